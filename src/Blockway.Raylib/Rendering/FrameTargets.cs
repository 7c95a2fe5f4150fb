namespace Blockway.Raylib.Rendering;

/// <summary>
/// The off-screen picture the 3D passes draw into: the window's size, at most
/// <see cref="MaxScenePixels"/> large and then scaled up, which keeps big windows inside the frame
/// budget on software drivers. 8-bit colour (half floats cost software drivers dearly); alpha
/// carries the bloom mask.
/// </summary>
internal sealed class FrameTargets : IDisposable
{
    public const int MaxScenePixels = 1280 * 720;

    public RenderTarget? Scene { get; private set; }

    public static (int W, int H) SceneSize(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var pixels = (double)w * h;
        if (pixels <= MaxScenePixels)
        {
            return (w, h);
        }

        var k = Math.Sqrt(MaxScenePixels / pixels);
        return (Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
    }

    public RenderTarget Ensure(int windowWidth, int windowHeight)
    {
        var (w, h) = SceneSize(windowWidth, windowHeight);
        if (Scene is null || Scene.Width != w || Scene.Height != h)
        {
            Scene?.Dispose();
            Scene = RenderTarget.Create(w, h, hdr: false, depth: true);
        }

        return Scene;
    }

    public void Dispose()
    {
        Scene?.Dispose();
        Scene = null;
    }
}
