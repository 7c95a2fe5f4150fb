using Blockway.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blockway.Raylib.Video;

/// <summary>
/// Paints the engine's video clips into GPU textures. Call <see cref="Update"/> each frame with the
/// GL context current, before the UI is drawn: every prepared player gets a render texture of its
/// clip's size, repainted whenever its time moves. Clips are painted upside down into the render
/// texture, which cancels OpenGL's bottom-up rows, so the result draws like any loaded texture.
/// </summary>
public sealed class RaylibVideo : IDisposable
{
    private readonly LogSystem _log;
    private readonly RaylibCanvas _canvas = new();
    private readonly Dictionary<VideoPlayer, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Texture2D> _byTexture = new();
    private readonly List<VideoPlayer> _gone = new();
    private bool _disposed;

    public RaylibVideo(LogSystem log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Fires when a video texture is made, so a texture registry can take it.</summary>
    public event Action<Blockway.Engine.Texture, Texture2D>? TextureCreated;

    /// <summary>Fires just before a video texture is unloaded.</summary>
    public event Action<Blockway.Engine.Texture>? TextureReleased;

    /// <summary>Draws text with <paramref name="font"/> instead of Raylib's built-in font.</summary>
    public void SetFont(Font font) => _canvas.SetFont(font);

    /// <summary>Has the font for captions loaded when a clip is first painted.</summary>
    public void SetFont(Func<Font?> load) => _canvas.SetFont(load);

    /// <summary>The GPU picture of a player's output texture, once it has been painted.</summary>
    public bool TryGetTexture(Blockway.Engine.Texture texture, out Texture2D gpu)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return _byTexture.TryGetValue(texture.Id, out gpu);
    }

    public void Update(VideoSystem video)
    {
        ArgumentNullException.ThrowIfNull(video);
        if (_disposed || !RL.IsWindowReady())
        {
            return;
        }

        var players = video.Players;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player is not { IsPrepared: true, Texture: { } texture, Clip: { } clip })
            {
                continue;
            }

            var target = TargetFor(player, texture);
            if (target is null || target.Faulted)
            {
                continue;
            }

            if (target.DrawnTime == player.Time && ReferenceEquals(target.DrawnClip, clip))
            {
                continue;
            }

            Paint(player, clip, target);
        }

        ReleaseDestroyed();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var target in _targets.Values)
        {
            Free(target);
        }

        _targets.Clear();
        _byTexture.Clear();
    }

    private Target? TargetFor(VideoPlayer player, Blockway.Engine.Texture texture)
    {
        if (_targets.TryGetValue(player, out var target))
        {
            if (ReferenceEquals(target.Texture, texture))
            {
                return target;
            }

            // A new clip of another size brought a new texture.
            Free(target);
            _targets.Remove(player);
        }

        var rt = RL.LoadRenderTexture(texture.Width, texture.Height);
        target = new Target(texture, rt);
        if (!RL.IsRenderTextureValid(rt))
        {
            _log.Error($"Video '{texture.Name}': no {texture.Width}x{texture.Height} render texture; the video stays blank.");
            target.Faulted = true;
        }
        else
        {
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _byTexture[texture.Id] = rt.Texture;
            TextureCreated?.Invoke(texture, rt.Texture);
        }

        _targets[player] = target;
        return target;
    }

    private void Paint(VideoPlayer player, VideoClip clip, Target target)
    {
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        _canvas.EnsureFont();
        RL.BeginTextureMode(target.RenderTexture);
        // Mirrored drawing reverses every shape's winding; without culling both windings show.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, height, 0f);
        Rlgl.Scalef(1f, -1f, 1f);
        try
        {
            _canvas.Begin(width, height);
            player.DrawFrame(_canvas);
            target.DrawnTime = player.Time;
            target.DrawnClip = clip;
        }
        catch (Exception ex)
        {
            // A faulty clip must not take the frame down: report it once and keep its last picture.
            _log.Error($"Video clip '{clip.Name}' failed to draw at {player.Time:0.###} s: {ex.GetType().Name}: {ex.Message}");
            target.Faulted = true;
        }
        finally
        {
            Rlgl.PopMatrix();
            RL.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
        }

        target.Texture.MarkChanged();
    }

    private void ReleaseDestroyed()
    {
        foreach (var (player, target) in _targets)
        {
            // A disabled player's picture may still be on show; only a destroyed one lets it go.
            if (player.IsDestroyed || !ReferenceEquals(player.Texture, target.Texture))
            {
                _gone.Add(player);
            }
        }

        foreach (var player in _gone)
        {
            if (_targets.Remove(player, out var target))
            {
                Free(target);
            }
        }

        _gone.Clear();
    }

    private void Free(Target target)
    {
        if (_byTexture.Remove(target.Texture.Id))
        {
            TextureReleased?.Invoke(target.Texture);
        }

        if (RL.IsRenderTextureValid(target.RenderTexture))
        {
            RL.UnloadRenderTexture(target.RenderTexture);
        }
    }

    private sealed class Target(Blockway.Engine.Texture texture, RenderTexture2D renderTexture)
    {
        public Blockway.Engine.Texture Texture { get; } = texture;

        public RenderTexture2D RenderTexture { get; } = renderTexture;

        public double DrawnTime { get; set; } = double.NaN;

        public VideoClip? DrawnClip { get; set; }

        public bool Faulted { get; set; }
    }
}
