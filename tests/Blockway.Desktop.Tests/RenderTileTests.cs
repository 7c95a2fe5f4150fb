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
