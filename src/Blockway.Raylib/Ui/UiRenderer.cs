using Blockway.Engine;

namespace Blockway.Raylib.Ui;

/// <summary>Draws the engine's UI draw list over the 3D picture.</summary>
internal sealed class UiRenderer : IDisposable
{
    public UiRenderer(GpuTextures textures, LogSystem log)
    {
        _ = textures;
        _ = log;
    }

    public void Collect(GameEngine engine) => _ = engine;

    public void Draw(int width, int height)
    {
        _ = width;
        _ = height;
    }

    public void Dispose()
    {
    }
}
