using System.Numerics;
using Blockway.Raylib.Rendering;
using EngineTransform = Blockway.Engine.Transform;

namespace Blockway.Desktop.Tests;

/// <summary>
/// What decides where the renderer's passes read their pictures: the tiles a rectangle touches, the
/// tiles the glow reaches, and the screen rectangles the sun's shadow box and its casters' shadows
/// cover at the sea's height.
/// Plain arithmetic, no window.
/// </summary>
public class RenderTileTests
{
    private const int Tile = TileMask.TileSize;

    public static TheoryData<float, float, float, float, int[]> Rectangles => new()
    {
        // Inside one tile, touching its last pixel only.
        { 1f, 1f, Tile, 2f, new[] { 0 } },
        // Starting exactly on a tile's edge does not reach back into the tile before it.
        { Tile, 0f, Tile + 1f, 1f, new[] { 1 } },
        // A hair past an edge reaches the next tile.
        { Tile - 0.5f, 0f, Tile + 0.5f, 1f, new[] { 0, 1 } },
        // Clamped to the picture: a rectangle hanging off its corner marks the corner tile.
        { -50f, -50f, 3f, 3f, new[] { 0 } },
        // Wholly outside, or empty, marks nothing.
        { 200f, 10f, 300f, 20f, Array.Empty<int>() },
        { 10f, 10f, 10f, 40f, Array.Empty<int>() },
        // Two rows, the right column of the last partial tile included.
        { 60f, 20f, 100f, 40f, new[] { 1, 2, 3, 5, 6, 7 } },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void A_rectangle_marks_every_tile_it_touches_and_no_other(float x0, float y0, float x1, float y1, int[] expected)
    {
        // 100 x 40 pixels: four columns (the last 4 pixels wide), two rows.
        var mask = new TileMask();
        mask.Reset(100, 40);
        Assert.Equal((4, 2), (mask.Columns, mask.Rows));
        mask.Mark(x0, y0, x1, y1);
        Assert.Equal(expected, Marked(mask));

        mask.Reset(100, 40);
        Assert.Empty(Marked(mask));
        mask.MarkAll();
        Assert.Equal(8, Marked(mask).Length);
    }

    [Fact]
    public void The_glow_marks_tiles_only_where_it_adds_half_a_colour_step_with_a_texel_of_margin()
    {
        // A glow picture of 8 x 4 texels over a window of 256 x 128: each texel covers 32 x 32 pixels, one tile.
        const int w = 8, h = 4;
        var rgba = new byte[w * h * 4];
        void Set(int x, int y, byte value) => rgba[(y * w + x) * 4 + 1] = value;
        Set(4, 2, 3);   // 3 x 0.18 = 0.54 of a step: visible
        Set(0, 0, 2);   // 2 x 0.18 = 0.36 of a step: rounds away
        var tiles = new TileMask();
        tiles.Reset(256, 128);

        BloomPass.Mark(rgba, w, h, tiles, intensity: 0.18f);
        // Texel (4, 2) and its neighbours, which its bilinear spread reaches.
        var expected = new List<int>();
        for (var y = 1; y <= 3; y++)
        {
            for (var x = 3; x <= 5; x++)
            {
                expected.Add(y * 8 + x);
            }
        }

        Assert.Equal(expected, Marked(tiles));

        tiles.Reset(256, 128);
        BloomPass.Mark(rgba, w, h, tiles, intensity: 0f);
        Assert.Empty(Marked(tiles));
    }

    public static TheoryData<string, int, int, int, int, float, float, (int X, int Y, byte Value, byte Alpha)[]> Glows => new()
    {
        // One texel in the middle, each covering 8 x 8 pixels.
        { "middle", 12, 8, 96, 64, 1f, 0f, [(5, 4, 40, 0)] },
        // In a corner: its light reaches the window's edges, where a filtered read holds it.
        { "corner", 12, 8, 96, 64, 1f, 0f, [(0, 0, 9, 0), (11, 7, 9, 0)] },
        // Faint light: one texel stays under the least laid at this intensity, its neighbour does not.
        { "faint", 12, 8, 96, 64, 0.18f, 0f, [(3, 3, 8, 0), (8, 3, 9, 0)] },
        // The grade's offset takes light off where the mask is: enough to leave one texel dark.
        { "offset", 12, 8, 96, 64, 1f, -0.1f, [(3, 3, 10, 200), (8, 5, 30, 200)] },
        // A glow picture that does not divide the window: texels of 7.7 by 5.6 pixels, a run along a row.
        { "stretched", 13, 9, 100, 50, 0.5f, 0f, [(4, 4, 60, 0), (5, 4, 2, 0), (6, 4, 60, 0), (12, 8, 5, 0)] },
        // Nothing to add.
        { "none", 12, 8, 96, 64, 1f, 0f, [] },
    };

    [Theory]
    [MemberData(nameof(Glows))]
    public void The_glow_is_laid_once_over_every_pixel_it_lifts_past_its_least_and_within_its_tiles(
        string name, int gw, int gh, int width, int height, float intensity, float offset, (int X, int Y, byte Value, byte Alpha)[] texels)
    {
        var rgba = new byte[gw * gh * 4];
        foreach (var (x, y, value, alpha) in texels)
        {
            var o = (y * gw + x) * 4;
            rgba[o] = value;
            rgba[o + 1] = (byte)(value / 2);
            rgba[o + 3] = alpha;
        }

        var lit = Array.Empty<bool>();
        var vertices = new Vector2[(gw + 1) * (gh + 1) * 6];
        var n = PostPass.GlowRuns(rgba, gw, gh, width, height, intensity, offset, ref lit, vertices);

        var least = PostPass.GlowLeast;
        // How often each pixel's middle falls inside a laid triangle pair (ends excluded, as GL fills shared edges once).
        var covered = new int[width * height];
        for (var i = 0; i < n; i += 6)
        {
            var lo = (vertices[i] + Vector2.One) * 0.5f * new Vector2(width, height);
            var hi = (vertices[i + 2] + Vector2.One) * 0.5f * new Vector2(width, height);
            for (var py = 0; py < height; py++)
            {
                for (var px = 0; px < width; px++)
                {
                    if (px + 0.5f >= lo.X && px + 0.5f < hi.X && py + 0.5f >= lo.Y && py + 0.5f < hi.Y)
                    {
                        covered[py * width + px]++;
                    }
                }
            }
        }

        var tiles = new TileMask();
        tiles.Reset(width, height);
        BloomPass.Mark(rgba, gw, gh, tiles, intensity);
        var lifted = 0;
        var laid = 0;
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                var c = covered[py * width + px];
                Assert.True(c <= 1, $"{name}: pixel {px}, {py} laid {c} times");
                laid += c;
                if (Lift(rgba, gw, gh, (px + 0.5f) / width * gw - 0.5f, (py + 0.5f) / height * gh - 0.5f, offset) * intensity >= least)
                {
                    lifted++;
                    Assert.True(c == 1, $"{name}: pixel {px}, {py} is lifted but not laid");
                }
            }
        }

        Assert.True(laid <= tiles.Share() * width * height + 1f, $"{name}: {laid} pixels laid, more than the tiles hold");
        // Nothing is laid only when no texel adds the least of its own.
        Assert.Equal(texels.Any(t => (t.Value + offset * t.Alpha) * intensity >= least), n > 0);
        Assert.True(lifted <= laid, name);
    }

    // The brightest channel a filtered read of the glow adds, edges held, before the intensity.
    private static float Lift(byte[] rgba, int gw, int gh, float u, float v, float offset)
    {
        u = Math.Clamp(u, 0f, gw - 1);
        v = Math.Clamp(v, 0f, gh - 1);
        int x0 = (int)u, y0 = (int)v, x1 = Math.Min(x0 + 1, gw - 1), y1 = Math.Min(y0 + 1, gh - 1);
        float fx = u - x0, fy = v - y0;
        var most = 0f;
        for (var ch = 0; ch < 3; ch++)
        {
            float At(int x, int y, int k) => rgba[(y * gw + x) * 4 + k];
            float Mix(int k) => (At(x0, y0, k) * (1 - fx) + At(x1, y0, k) * fx) * (1 - fy) + (At(x0, y1, k) * (1 - fx) + At(x1, y1, k) * fx) * fy;
            most = MathF.Max(most, Mix(ch) + offset * Mix(3));
        }

        return most;
    }

    [Fact]
    public void The_shadow_rectangle_covers_the_box_at_the_sea_and_is_empty_when_the_sea_is_behind_the_camera()
    {
        // The sun straight overhead; its box 10 wide around the origin, 40 deep. A camera 10 above
        // the origin looks straight down with a 60 degree view: the box's cut at height 0 is the
        // square of side 10, which fills the middle 87 % of the picture each way.
        var sunRotation = EngineTransform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var box = Matrices.View(Vector3.Zero, sunRotation) * Matrices.Orthographic(10f, 10f, -20f, 20f);
        var down = EngineTransform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = Matrices.View(new Vector3(0f, 10f, 0f), down) * Matrices.Perspective(60f, 1f, 0.3f, 100f);

        var (x, y, rw, rh) = ShadowPass.SlabRect(box, camera, 1000, 1000, -0.01f, 0.01f);
        var half = 5f / MathF.Tan(MathF.PI / 6f) / 10f * 500f;
        Assert.InRange(x, 500 - half - 3, 500 - half);
        Assert.InRange(y, 500 - half - 3, 500 - half);
        Assert.InRange(x + rw, 500 + half, 500 + half + 3);
        Assert.InRange(y + rh, 500 + half, 500 + half + 3);

        // The whole slab under a camera that looks up, away from it.
        var up = EngineTransform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var away = Matrices.View(new Vector3(0f, 10f, 0f), up) * Matrices.Perspective(60f, 1f, 0.3f, 100f);
        Assert.Equal((0, 0, 0, 0), ShadowPass.SlabRect(box, away, 1000, 1000, -0.01f, 0.01f));

        // A camera standing on the slab, looking along it: part of the cut lies behind the eye, and
        // what is in front still reaches the bottom edge of the picture.
        var level = EngineTransform.LookRotation(new Vector3(0f, -0.3f, 1f), Vector3.UnitY);
        var low = Matrices.View(new Vector3(0f, 1f, 0f), level) * Matrices.Perspective(60f, 1f, 0.3f, 100f);
        var (_, ly, lw, lh) = ShadowPass.SlabRect(box, low, 1000, 1000, -0.01f, 0.01f);
        Assert.Equal(0, ly);
        Assert.True(lw > 0 && lh > 0 && lh < 1000, $"{lw} x {lh}");
    }

    [Fact]
    public void The_sea_takes_shadow_look_ups_only_where_a_caster_s_shadow_falls_on_it()
    {
        // A camera 10 above the origin looks straight down, 60 degrees across 1000 pixels: at the
        // sea, a unit is 1000 / (20 tan 30 degrees) = 86.6 pixels.
        var down = EngineTransform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = Matrices.View(new Vector3(0f, 10f, 0f), down) * Matrices.Perspective(60f, 1f, 0.3f, 100f);
        var perUnit = 500f / (10f * MathF.Tan(MathF.PI / 6f));
        (int X, int Y, int W, int H) Rect((Vector3, float)[] casters, Vector3 sun) =>
            ShadowPass.FootprintRect(casters, Vector3.Normalize(sun), camera, 1000, 1000, -0.01f, 0.01f);

        // Straight overhead, a ball of radius 0.5 at height 3 shades a square a unit across below it,
        // two units off the middle; from 45 degrees, one at the middle shades three units off, wider.
        var overhead = Rect([(new Vector3(2f, 3f, 0f), 0.5f)], -Vector3.UnitY);
        Assert.InRange(overhead.W, perUnit, perUnit + 4);
        Assert.InRange(overhead.H, perUnit, perUnit + 4);
        var offMiddle = new Vector2(overhead.X + overhead.W * 0.5f - 500f, overhead.Y + overhead.H * 0.5f - 500f);
        Assert.InRange(offMiddle.Length(), 2f * perUnit - 3, 2f * perUnit + 3);
        var slanted = Rect([(new Vector3(0f, 3f, 0f), 0.5f)], new Vector3(1f, -1f, 0f));
        Assert.InRange(slanted.W, MathF.Sqrt(2f) * perUnit, MathF.Sqrt(2f) * perUnit + 6);
        var slantedOff = new Vector2(slanted.X + slanted.W * 0.5f - 500f, slanted.Y + slanted.H * 0.5f - 500f);
        Assert.InRange(slantedOff.Length(), 3f * perUnit - 3, 3f * perUnit + 3);

        // Two casters: one rectangle around both shadows.
        var both = Rect([(new Vector3(2f, 3f, 0f), 0.5f), (new Vector3(-2f, 3f, 0f), 0.5f)], -Vector3.UnitY);
        Assert.True(both.W * both.H > 4 * overhead.W * overhead.H, $"{both}");

        // Nothing cast, a caster wholly under the sea, a shadow behind the camera: no look-ups. A sun
        // at the horizon casts without end: the whole picture.
        Assert.Equal((0, 0, 0, 0), Rect([], -Vector3.UnitY));
        Assert.Equal((0, 0, 0, 0), Rect([(new Vector3(0f, -2f, 0f), 0.5f)], -Vector3.UnitY));
        Assert.Equal((0, 0, 0, 0), ShadowPass.FootprintRect([(new Vector3(0f, 3f, 0f), 0.5f)], -Vector3.UnitY,
            Matrices.View(new Vector3(0f, 10f, 0f), EngineTransform.LookRotation(Vector3.UnitY, Vector3.UnitZ)) * Matrices.Perspective(60f, 1f, 0.3f, 100f),
            1000, 1000, -0.01f, 0.01f));
        Assert.Equal((0, 0, 1000, 1000), Rect([(new Vector3(0f, 3f, 0f), 0.5f)], Vector3.UnitX));
    }

    private static int[] Marked(TileMask mask)
    {
        var marked = new List<int>();
        for (var r = 0; r < mask.Rows; r++)
        {
            for (var c = 0; c < mask.Columns; c++)
            {
                if (mask[c, r])
                {
                    marked.Add(r * mask.Columns + c);
                }
            }
        }

        return marked.ToArray();
    }
}
