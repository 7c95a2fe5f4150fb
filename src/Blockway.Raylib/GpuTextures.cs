using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Blockway.Raylib;

/// <summary>
/// The GPU pictures of engine <see cref="Blockway.Engine.Texture"/>s, for the UI's raw images.
/// Whoever fills a texture on the GPU (the video player's render target, a loaded picture)
/// registers it here; the UI drawer looks it up every frame. <c>flipY</c> marks a render target,
/// whose rows raylib keeps bottom-up, so the drawer shows it the right way up.
/// </summary>
public sealed class GpuTextures
{
    private readonly ConditionalWeakTable<Blockway.Engine.Texture, Entry> _entries = new();

    public void Register(Blockway.Engine.Texture texture, Texture2D gpu, bool flipY = false)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _entries.AddOrUpdate(texture, new Entry(gpu, flipY));
    }

    public void Unregister(Blockway.Engine.Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _entries.Remove(texture);
    }

    public bool TryGet(Blockway.Engine.Texture texture, out Texture2D gpu, out bool flipY)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_entries.TryGetValue(texture, out var e))
        {
            gpu = e.Gpu;
            flipY = e.FlipY;
            return true;
        }

        gpu = default;
        flipY = false;
        return false;
    }

    public bool TryGet(Blockway.Engine.Texture texture, out Texture2D gpu) => TryGet(texture, out gpu, out _);

    private sealed record Entry(Texture2D Gpu, bool FlipY);
}
