/*
 * Runs the same picture through two routes of one BloomPass and compares the glow and the share of
 * tiles each marks. A test opens a Window for the GL context, fills a target from Pattern, then
 * calls Glow once for each route; AssertSame judges the two results. Both routes leave their glow
 * in the pass's Result, so Glow copies the bytes out before the next route runs. The last test
 * checks the opposite case, a picture whose mask is zero throughout, which must mark nothing.
 */
using Blockway.Engine;
using Blockway.Game;
using Blockway.Game.Tests;
using Blockway.Raylib;
using Blockway.Raylib.Rendering;
using Raylib_cs;

namespace Blockway.Desktop.Tests;

/// <summary>
/// On a software driver the bloom's bright pass and blurs are worked out on the processor; a
/// graphics card runs their programs. Both must give the same glow from the same picture, edges and
/// odd sizes included, and mark the same tiles.
/// </summary>
[Collection("Window")]
public class BloomHereTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    [SkippableFact]
    public void The_blurs_worked_out_here_match_their_programs()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        using var gl = new Window();
        var bloom = gl.Bloom;

        // Off-screen, a quarter 50 x 30 and a result 25 x 15: odd, with glow against every edge.
        using (var scene = RenderTarget.Create(200, 120, hdr: false, depth: false))
        {
            scene.Fill(Pattern(200, 120));
            var (byPrograms, tilesByPrograms) = Glow(bloom, () => bloom.Draw(scene), tiles => bloom.MarkGlow(tiles, 0.5f), 200, 120);
            // No draw action here, because DrawHere makes the glow and marks the tiles in one
            // call. The 0.5 matches the one given to MarkGlow above, so the two shares can be
            // compared.
            var (here, tilesHere) = Glow(bloom, null, tiles => bloom.DrawHere(scene, 200, 120, tiles, 0.5f), 200, 120);
            AssertSame(byPrograms, here, tilesByPrograms, tilesHere, "off-screen");
        }

        // From the window: the same picture laid into it first.
        var w = Raylib_cs.Raylib.GetRenderWidth();
        var h = Raylib_cs.Raylib.GetRenderHeight();
        using (var picture = RenderTarget.Create(w, h, hdr: false, depth: false))
        {
            picture.Fill(Pattern(w, h));
            void Lay()
            {
                // The picture's framebuffer is the source and framebuffer 0, the window, the
                // destination, so the blit copies the picture into the window at its own size.
                Rlgl.BindFramebuffer(0x8CA8, picture.Fbo);
                Rlgl.BindFramebuffer(0x8CA9, 0);
                GlExtras.BlitColourFiltered(w, h, w, h);
                Rlgl.DisableFramebuffer();
            }

            var (byPrograms, tilesByPrograms) = Glow(bloom, () => { Lay(); bloom.DrawFromWindow(w, h); }, tiles => bloom.MarkGlow(tiles, 0.5f), w, h);
            // Laid again so that the second route starts from the same picture, whatever the first
            // left in the window.
            Lay();
            // With null in place of a scene, the picture is taken from the window.
            var (here, tilesHere) = Glow(bloom, null, tiles => bloom.DrawHere(null, w, h, tiles, 0.5f), w, h);
            AssertSame(byPrograms, here, tilesByPrograms, tilesHere, "from the window");
        }
    }

    [SkippableFact]
    public void Nothing_bright_marks_no_tile()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        using var gl = new Window();
        var bloom = gl.Bloom;
        using var scene = RenderTarget.Create(200, 120, hdr: false, depth: false);
        // White everywhere, masked nowhere: nothing glows.
        var dark = new byte[200 * 120 * 4];
        for (var i = 0; i < 200 * 120; i++)
        {
            // Only the three colour bytes are set; the fourth, the mask, keeps the zero of a new
            // array.
            dark[i * 4] = dark[i * 4 + 1] = dark[i * 4 + 2] = 255;
        }

        scene.Fill(dark);
        var tiles = new TileMask();
        tiles.Reset(200, 120);
        // Finding nothing bright still counts as success: the call returns true and only the share
        // is zero.
        Assert.True(bloom.DrawHere(scene, 200, 120, tiles, 1f));
        Assert.Equal(0f, tiles.Share());
    }

    /// <summary>A window for its GL context, and a bloom pass in it.</summary>
    private sealed class Window : IDisposable
    {
        /// <summary>
        /// Owns the engine that the desktop window is built on, so it is created first and disposed
        /// last.
        /// </summary>
        private readonly HeadlessHost _host = GameHost.Create(new GameLaunchOptions { Mute = true });
        private readonly DesktopHost _window;
        private readonly FullscreenTriangle _triangle;

        public Window()
        {
            _window = new DesktopHost(_host.Engine, new DesktopHostOptions { Width = 240, Height = 320, Audio = false });
            // The window has to be open before the triangle and the bloom pass are made, since
            // both need its GL context.
            Assert.True(_window.Open(out var error), error);
            _triangle = new FullscreenTriangle();
            Bloom = new BloomPass(_triangle);
        }

        public BloomPass Bloom { get; }

        public void Dispose()
        {
            // Reverse order of creation: the pass uses the triangle, both need the window's
            // context, and the window runs on the host's engine.
            Bloom.Dispose();
            _triangle.Dispose();
            _window.Dispose();
            _host.Dispose();
        }
    }

    /// <summary>
    /// Runs one route and returns its glow as bytes with the share of tiles marked. Pass a draw
    /// action when mark only reads a finished glow, or null when mark also makes it.
    /// </summary>
    private static (byte[] Glow, float Share) Glow(BloomPass bloom, Action? draw, Func<TileMask, bool> mark, int w, int h)
    {
        draw?.Invoke();
        var tiles = new TileMask();
        tiles.Reset(w, h);
        Assert.True(mark(tiles), "the glow could not be read back");
        // Fetched only after mark, which on the route without a draw action is what produces the
        // result.
        var result = bloom.Result!;
        // Sized from the result, not from w and h, because the glow is smaller than the picture:
        // 25 x 15 at four bytes a pixel is 1500 bytes for a 200 x 120 scene.
        var bytes = new byte[result.Width * result.Height * 4];
        Assert.True(result.ReadColour(bytes));
        return (bytes, tiles.Share());
    }

    /// <summary>
    /// Allows one level of difference in any byte, for rounding, and just under 0.02 in the share
    /// of tiles.
    /// </summary>
    private static void AssertSame(byte[] a, byte[] b, float tilesA, float tilesB, string where)
    {
        var worst = 0;
        for (var i = 0; i < a.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        }

        Assert.True(worst <= 1, $"{where}: the glow differs by {worst} levels");
        Assert.True(Math.Abs(tilesA - tilesB) < 0.02f, $"{where}: {tilesA:0.000} of the tiles marked by the programs' glow, {tilesB:0.000} by this one's");
        // Guards the comparison itself: two routes that both marked nothing, or everything, would
        // agree without proving much. Checking one share is enough, as the other was just shown to
        // be close to it.
        Assert.True(tilesA is > 0.05f and < 0.95f, $"{where}: the pattern marks {tilesA:0.000} of the tiles, too few or too many to show a fault");
    }

    /// <summary>Soft colour everywhere, masked only in a few bright spots, one in each corner, with seeded noise in their mask.</summary>
    private static byte[] Pattern(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // A fixed seed repeats the same noise on every run, so a failure can be reproduced.
        var random = new Random(5);
        (int X, int Y)[] spots = [(0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1), (w / 2, h / 3)];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                // A spot reaches 5 pixels sideways and 4 up or down, so the inner one is 11 x 9
                // and those in the corners are cut by the edges to 6 x 5.
                var near = spots.Any(s => Math.Abs(s.X - x) < 6 && Math.Abs(s.Y - y) < 5);
                rgba[o] = (byte)(near ? 250 : x * 255 / w);
                rgba[o + 1] = (byte)(near ? 240 : y * 255 / h);
                rgba[o + 2] = (byte)(near ? 200 : 90);
                // Next(106) gives 0 to 105, so the mask runs from 150 to 255 and never overflows
                // the byte.
                rgba[o + 3] = (byte)(near ? 150 + random.Next(106) : 0);
            }
        }

        return rgba;
    }
}
