using Raylib_cs;

namespace Blockway.Raylib.Ui;

/// <summary>
/// The game's typeface as signed-distance glyphs in one atlas texture (regular and bold faces), so
/// text stays crisp at any size and takes outlines and weight in the shader.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 64;

    /// <summary>Distance in atlas pixels the field covers on each side of an outline.</summary>
    public const int Spread = 8;

    private const int AtlasWidth = 1024;

    private readonly Dictionary<int, int>[] _lookup = { new(), new() };
    private readonly int[][] _ascii = { new int[256], new int[256] };
    private readonly List<Glyph> _glyphs = new();

    private SdfFont()
    {
        Array.Fill(_ascii[0], -1);
        Array.Fill(_ascii[1], -1);
    }

    public uint TextureId { get; private set; }

    public int AtlasHeight { get; private set; }

    /// <summary>Distance from the top of a line box to the baseline, at <see cref="BaseSize"/>.</summary>
    public float Ascent { get; private set; } = BaseSize * 0.8f;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>The fonts' distance fields, made on the CPU (any thread); <see cref="Upload"/> puts them on the GPU.</summary>
    public sealed class Prepared
    {
        internal Prepared(SdfFont? font, byte[]? atlas, int height, string? problem)
        {
            Font = font;
            Atlas = atlas;
            Height = height;
            Problem = problem;
        }

        internal SdfFont? Font { get; }

        internal byte[]? Atlas { get; }

        internal int Height { get; }

        public string? Problem { get; }
    }

    /// <summary>Starts building the fields of the game's two faces in the background.</summary>
    public static OwnThread<Prepared> PrepareAsync(string regularPath, string boldPath) =>
        // A thread of its own: the pool's first use costs the caller, the window's opening, its set-up.
        new("text atlas", () => Prepare(regularPath, boldPath));

    /// <summary>Puts prepared glyphs on the GPU (with the GL context current); null with the reason when there are none.</summary>
    public static SdfFont? Upload(Prepared prepared, out string? problem)
    {
        problem = prepared.Problem;
        if (prepared.Font is not { } font || prepared.Atlas is not { } atlas)
        {
            return null;
        }

        fixed (byte* p = atlas)
        {
            font.TextureId = Rlgl.LoadTexture(p, AtlasWidth, prepared.Height, PixelFormat.UncompressedGrayscale, 1);
        }

        Rlgl.TextureParameters(font.TextureId, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(font.TextureId, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        return font;
    }

    private static Prepared Prepare(string regularPath, string boldPath)
    {
        var font = new SdfFont();
        var codepoints = Codepoints();
        var bitmaps = new List<(int Face, int Codepoint, int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Field)>();
        foreach (var (face, path) in new[] { (0, regularPath), (1, boldPath) })
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return new Prepared(null, null, 0, $"The font '{path}' cannot be read: {ex.Message}");
            }

            GlyphInfo* glyphs;
            fixed (byte* p = data)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib_cs.Raylib.LoadFontData(p, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                return new Prepared(null, null, 0, $"The font '{path}' is not a TrueType font raylib can read.");
            }

            var fields = new byte[codepoints.Length][];
            var faceGlyphs = glyphs;
            Parallel.For(0, codepoints.Length, i =>
            {
                var g = faceGlyphs[i];
                fields[i] = DistanceField((byte*)g.Image.Data, g.Image.Width, g.Image.Height);
            });
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                bitmaps.Add((face, g.Value, g.Image.Width, g.Image.Height, g.OffsetX, g.OffsetY, g.AdvanceX, fields[i]));
            }

            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }

        // Shelf packing, tallest first.
        var order = Enumerable.Range(0, bitmaps.Count).OrderByDescending(i => bitmaps[i].Height + 2 * Spread).ToArray();
        var placed = new (int X, int Y)[bitmaps.Count];
        int x = 1, y = 1, shelf = 0;
        foreach (var i in order)
        {
            var w = bitmaps[i].Width + 2 * Spread;
            var h = bitmaps[i].Height + 2 * Spread;
            if (x + w + 1 > AtlasWidth)
            {
                x = 1;
                y += shelf + 1;
                shelf = 0;
            }

            placed[i] = (x, y);
            x += w + 1;
            shelf = Math.Max(shelf, h);
        }

        var height = 1;
        while (height < y + shelf + 1)
        {
            height *= 2;
        }

        var atlas = new byte[AtlasWidth * height];
        for (var i = 0; i < bitmaps.Count; i++)
        {
            var b = bitmaps[i];
            var (px, py) = placed[i];
            var fw = b.Width + 2 * Spread;
            var fh = b.Height + 2 * Spread;
            for (var row = 0; row < fh; row++)
            {
                Array.Copy(b.Field, row * fw, atlas, (py + row) * AtlasWidth + px, fw);
            }

            var index = font._glyphs.Count;
            font._glyphs.Add(new Glyph(
                (px) / (float)AtlasWidth, py / (float)height, fw / (float)AtlasWidth, fh / (float)height,
                b.OffsetX - Spread, b.OffsetY - Spread, fw, fh, b.Advance > 0 ? b.Advance : b.Width));
            if (b.Codepoint is >= 0 and < 256)
            {
                font._ascii[b.Face][b.Codepoint] = index;
            }
            else
            {
                font._lookup[b.Face][b.Codepoint] = index;
            }
        }

        font.AtlasHeight = height;
        var capital = font.Find('H', bold: false);
        if (capital >= 0)
        {
            // The baseline sits where a capital's bottom is.
            var g = font._glyphs[capital];
            font.Ascent = g.OffsetY + g.Height - Spread;
        }

        return new Prepared(font, atlas, height, null);
    }

    /// <summary>The glyph of a character, falling back to '?' for characters the atlas lacks.</summary>
    public int Find(int codepoint, bool bold)
    {
        var face = bold ? 1 : 0;
        var index = codepoint is >= 0 and < 256 ? _ascii[face][codepoint] : _lookup[face].GetValueOrDefault(codepoint, -1);
        return index >= 0 ? index : _ascii[face]['?'];
    }

    public ref readonly Glyph this[int index] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs)[index];

    /// <summary>
    /// Signed distance from the glyph's outline, in pixels, mapped to 0..255 with 128 on the
    /// outline (inside brighter). Exact Euclidean distances (two passes of the 1D transform).
    /// </summary>
    private static byte[] DistanceField(byte* coverage, int w, int h)
    {
        var fw = w + 2 * Spread;
        var fh = h + 2 * Spread;
        var inside = new float[fw * fh];
        var outside = new float[fw * fh];
        const float Far = 1e20f;
        for (var yy = 0; yy < fh; yy++)
        {
            for (var xx = 0; xx < fw; xx++)
            {
                var gx = xx - Spread;
                var gy = yy - Spread;
                var c = gx >= 0 && gy >= 0 && gx < w && gy < h ? coverage[gy * w + gx] : 0;
                var i = yy * fw + xx;
                var isIn = c >= 128;
                outside[i] = isIn ? 0f : Far; // distance to the nearest inside pixel
                inside[i] = isIn ? Far : 0f; // distance to the nearest outside pixel
            }
        }

        Transform2D(outside, fw, fh);
        Transform2D(inside, fw, fh);
        var field = new byte[fw * fh];
        for (var yy = 0; yy < fh; yy++)
        {
            for (var xx = 0; xx < fw; xx++)
            {
                var i = yy * fw + xx;
                var gx = xx - Spread;
                var gy = yy - Spread;
                var c = gx >= 0 && gy >= 0 && gx < w && gy < h ? coverage[gy * w + gx] / 255f : 0f;
                // Half a pixel either side of the edge, refined by the antialiased coverage.
                var d = inside[i] > 0f ? MathF.Sqrt(inside[i]) - 0.5f : 0.5f - MathF.Sqrt(outside[i]);
                if (c > 0f && c < 1f)
                {
                    d = c - 0.5f;
                }

                field[i] = (byte)Math.Clamp((int)MathF.Round(128f + d / Spread * 127f), 0, 255);
            }
        }

        return field;
    }

    private static void Transform2D(float[] grid, int w, int h)
    {
        var n = Math.Max(w, h);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                f[y] = grid[y * w + x];
            }

            Transform1D(f, h, d, v, z);
            for (var y = 0; y < h; y++)
            {
                grid[y * w + x] = d[y];
            }
        }

        for (var y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, f, 0, w);
            Transform1D(f, w, d, v, z);
            Array.Copy(d, 0, grid, y * w, w);
        }
    }

    /// <summary>Squared distance transform of a sampled function (Felzenszwalb and Huttenlocher).</summary>
    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            var dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    public void Dispose()
    {
        if (TextureId != 0)
        {
            Rlgl.UnloadTexture(TextureId);
            TextureId = 0;
        }
    }

    /// <summary>A glyph's atlas rectangle (0..1) and its placement at <see cref="BaseSize"/>, spread included.</summary>
    public readonly record struct Glyph(float U, float V, float UWidth, float VHeight, int OffsetX, int OffsetY, int Width, int Height, int Advance);
}
