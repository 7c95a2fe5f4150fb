using System.Numerics;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The glow of what outshines the bloom threshold: a quarter-size copy weighted by the mask the
/// surfaces wrote into alpha, then a blur across into a picture half as wide and one down into a
/// picture half as tall again: the same blur as both directions at once, with 40 % fewer reads.
/// On a software driver the blurs are worked out on the processor from the quarter picture read
/// back, which the glow tiles need read back anyway.
/// </summary>
internal sealed class BloomPass : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;

    private readonly FullscreenTriangle _triangle;
    private readonly GlProgram _bright;
    private readonly GlProgram _blur;
    private GlProgram? _brightQuarter;
    private BrightVariables _bq;
    private RenderTarget? _small;
    private readonly BrightVariables _b;
    private readonly BlurVariables _bl;
    private RenderTarget? _quarter;
    private RenderTarget? _across;
    private RenderTarget? _result;
    private byte[] _readback = Array.Empty<byte>();
    private byte[] _quarterBytes = Array.Empty<byte>();
    private Vector4[] _brightCpu = Array.Empty<Vector4>();
    private Vector4[] _acrossCpu = Array.Empty<Vector4>();
    private bool _here;

    public BloomPass(FullscreenTriangle triangle)
    {
        _triangle = triangle;
        _bright = GlProgram.Compile("bloom", ShaderSources.FullscreenVertex, ShaderSources.BrightFragment);
        _blur = GlProgram.Compile("blur", ShaderSources.FullscreenVertex, ShaderSources.BlurFragment);
        _b = BrightVariables.Of(_bright);
        _bl = BlurVariables.Of(_blur);
    }

    /// <summary>The blurred glow, valid after <see cref="Draw"/>.</summary>
    public uint Texture => _result?.Color ?? 0;

    /// <summary>
    /// The blurred glow as read back this frame (RGBA, rows from the bottom), empty when it was not
    /// read back; its picture's size in <paramref name="width"/> and <paramref name="height"/>.
    /// </summary>
    public ReadOnlySpan<byte> ReadBack(out int width, out int height)
    {
        width = _here ? _result!.Width : 0;
        height = _here ? _result!.Height : 0;
        return _here ? _readback.AsSpan(0, width * height * 4) : ReadOnlySpan<byte>.Empty;
    }

    /// <summary>The blurred glow's picture, for a test to read.</summary>
    internal RenderTarget? Result => _result;

    /// <summary>The glow of a scene drawn into an off-screen picture.</summary>
    public void Draw(RenderTarget scene)
    {
        _here = false;
        Ensure(scene.Width, scene.Height);
        BrightFrom(scene);
        Blur();
    }

    private void BrightFrom(RenderTarget scene)
    {
        Rlgl.DisableColorBlend();
        _quarter!.Bind();
        _bright.Bind();
        GlProgram.SetTexture(_b.Source, 0, scene.Color);
        GlProgram.Set(_b.Texel, new Vector2(1f / scene.Width, 1f / scene.Height));
        _triangle.Draw();
    }

    /// <summary>
    /// The glow of a scene drawn straight into the window (bound, <paramref name="width"/> by
    /// <paramref name="height"/>, the mask in its alpha): a filtered copy straight to a quarter the
    /// size, which reads a window texel in four and nothing more, then the bright pass on that.
    /// </summary>
    public void DrawFromWindow(int width, int height)
    {
        _here = false;
        CopyQuarter(width, height);
        Rlgl.DisableColorBlend();
        _quarter!.Bind();
        _brightQuarter!.Bind();
        GlProgram.SetTexture(_bq.Source, 0, _small!.Color);
        _triangle.Draw();
        Blur();
    }

    /// <summary>
    /// As <see cref="DrawFromWindow"/> (<paramref name="scene"/> null) or <see cref="Draw"/>, for a
    /// software driver: the quarter-size picture read back and the blurs (and from the window the
    /// bright pass) worked out here, where small passes would each wake every drawing thread; the
    /// tiles are marked from the result as <see cref="MarkGlow"/> would, and nothing past the bright
    /// pass is done when nothing outshines the threshold. False when the picture cannot be read,
    /// and nothing is marked.
    /// </summary>
    public bool DrawHere(RenderTarget? scene, int width, int height, TileMask tiles, float intensity)
    {
        _here = false;
        if (!GlExtras.CanReadTextures)
        {
            return false;
        }

        RenderTarget source;
        if (scene is null)
        {
            CopyQuarter(width, height);
            source = _small!;
        }
        else
        {
            Ensure(scene.Width, scene.Height);
            BrightFrom(scene);
            Rlgl.EnableColorBlend();
            Rlgl.DisableFramebuffer();
            source = _quarter!;
        }

        var qw = source.Width;
        var qh = source.Height;
        if (_quarterBytes.Length < qw * qh * 4)
        {
            _quarterBytes = new byte[qw * qh * 4];
            _brightCpu = new Vector4[qw * qh];
        }

        if (!source.ReadColour(_quarterBytes))
        {
            return false;
        }

        var least = intensity > 0f ? (int)MathF.Ceiling(0.5f / intensity) / 255f : float.MaxValue;
        if (!Bright(_quarterBytes, _brightCpu, qw * qh, least, weigh: scene is null))
        {
            return true;
        }

        var w = _result!.Width;
        var h = _result.Height;
        if (_acrossCpu.Length < w * qh)
        {
            _acrossCpu = new Vector4[w * qh];
        }

        if (_readback.Length < w * h * 4)
        {
            _readback = new byte[w * h * 4];
        }

        BlurHere(_brightCpu, qw, qh, _acrossCpu, w, h, _readback);
        _result.Fill(_readback);

        Mark(_readback, w, h, tiles, intensity);
        _here = true;
        return true;
    }

    /// <summary>
    /// The bright pass as its program works it out from a quarter copy (<paramref name="weigh"/>),
    /// clamped as its 8-bit picture holds it, or its picture as it is; whether any texel reaches
    /// <paramref name="least"/>, below which the blur cannot lift anything.
    /// </summary>
    internal static bool Bright(ReadOnlySpan<byte> rgba, Span<Vector4> bright, int texels, float least, bool weigh)
    {
        var any = false;
        for (var i = 0; i < texels; i++)
        {
            var a = rgba[i * 4 + 3] / 255f;
            var c = new Vector4(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], 0f) * (weigh ? a * 2f / 255f : 1f / 255f);
            c = Vector4.Min(c, Vector4.One);
            c.W = a;
            bright[i] = c;
            any |= c.X >= least || c.Y >= least || c.Z >= least;
        }

        return any;
    }

    /// <summary>
    /// The two blur passes as their programs sample: every read halfway between two texels, so an
    /// even mean of both, edges clamped; the result as RGBA bytes, rows from the bottom.
    /// </summary>
    internal static void BlurHere(ReadOnlySpan<Vector4> source, int sw, int sh, Span<Vector4> across, int w, int h, Span<byte> result)
    {
        for (var y = 0; y < sh; y++)
        {
            var row = source.Slice(y * sw, sw);
            for (var x = 0; x < w; x++)
            {
                across[y * w + x] = Taps(row, 2 * x, 1, sw);
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = Vector4.Clamp(Taps(across[x..], 2 * y, w, sh), Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                var o = (y * w + x) * 4;
                result[o] = (byte)c.X;
                result[o + 1] = (byte)c.Y;
                result[o + 2] = (byte)c.Z;
                result[o + 3] = (byte)c.W;
            }
        }

        // Binomial 1 4 6 4 1, three texels apart, each read the mean of texels at and after its place.
        static Vector4 Taps(ReadOnlySpan<Vector4> line, int at, int stride, int count) =>
            (Pair(line, at - 6, stride, count) + Pair(line, at + 6, stride, count)) * 0.0625f
            + (Pair(line, at - 3, stride, count) + Pair(line, at + 3, stride, count)) * 0.25f
            + Pair(line, at, stride, count) * 0.375f;

        static Vector4 Pair(ReadOnlySpan<Vector4> line, int i, int stride, int count) =>
            (line[Math.Clamp(i, 0, count - 1) * stride] + line[Math.Clamp(i + 1, 0, count - 1) * stride]) * 0.5f;
    }

    // The window to a quarter the size, filtered.
    private void CopyQuarter(int width, int height)
    {
        Ensure(width, height);
        var qw = _quarter!.Width;
        var qh = _quarter.Height;
        if (_small is null || _small.Width != qw || _small.Height != qh)
        {
            _small?.Dispose();
            _small = RenderTarget.Create(qw, qh, hdr: false, depth: false);
        }

        if (_brightQuarter is null)
        {
            // On first use, not at start-up: a scaled scene never needs it.
            _brightQuarter = GlProgram.Compile("bloom from a quarter", ShaderSources.FullscreenVertex, ShaderSources.BrightQuarterFragment);
            _bq = BrightVariables.Of(_brightQuarter);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _small.Fbo);
        // Whole quarter texels only, so each filtered read lands on the middle of its four by four.
        GlExtras.BlitColourFiltered(qw * 4, qh * 4, qw, qh);
        Rlgl.DisableFramebuffer();
    }

    private void Ensure(int width, int height)
    {
        var qw = Math.Max(1, width / 4);
        var qh = Math.Max(1, height / 4);
        if (_quarter is null || _quarter.Width != qw || _quarter.Height != qh)
        {
            _quarter?.Dispose();
            _across?.Dispose();
            _result?.Dispose();
            _quarter = RenderTarget.Create(qw, qh, hdr: false, depth: false);

            // Half as wide, as tall as the quarter: its texels sit where the result's columns do,
            // so the pass down reads it with no filtering across.
            _across = RenderTarget.Create(Math.Max(1, qw / 2), qh, hdr: false, depth: false);
            _result = RenderTarget.Create(Math.Max(1, qw / 2), Math.Max(1, qh / 2), hdr: false, depth: false);
        }
    }

    private void Blur()
    {
        var qw = _quarter!.Width;
        var qh = _quarter.Height;
        _blur.Bind();
        _across!.Bind();
        GlProgram.SetTexture(_bl.Source, 0, _quarter.Color);
        GlProgram.Set(_bl.Direction, new Vector2(1f / qw, 0f));
        _triangle.Draw();

        _result!.Bind();
        GlProgram.SetTexture(_bl.Source, 0, _across.Color);
        GlProgram.Set(_bl.Direction, new Vector2(0f, 1f / qh));
        _triangle.Draw();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Marks the tiles of a window-sized mask where the glow adds a visible amount (half a colour
    /// step or more at <paramref name="intensity"/>), read back from the blurred picture; false when
    /// it cannot be read, and nothing is marked.
    /// </summary>
    public bool MarkGlow(TileMask tiles, float intensity)
    {
        if (_result is null || !GlExtras.CanReadTextures)
        {
            return false;
        }

        var w = _result.Width;
        var h = _result.Height;
        if (_readback.Length < w * h * 4)
        {
            _readback = new byte[w * h * 4];
        }

        if (!_result.ReadColour(_readback))
        {
            return false;
        }

        Mark(_readback, w, h, tiles, intensity);
        _here = true;
        return true;
    }

    /// <summary>
    /// Marks the mask's tiles under every texel of an RGBA glow picture (rows from the bottom) whose
    /// brightest channel, times <paramref name="intensity"/>, reaches half a colour step; with a
    /// texel's margin all round, which bilinear reads spread it over.
    /// </summary>
    internal static void Mark(ReadOnlySpan<byte> rgba, int w, int h, TileMask tiles, float intensity)
    {
        var least = intensity > 0f ? (int)MathF.Ceiling(0.5f / intensity) : int.MaxValue;
        var sx = tiles.Width / (float)w;
        var sy = tiles.Height / (float)h;
        for (var y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * w * 4, w * 4);
            var x = 0;
            while (x < w)
            {
                if (Math.Max(row[x * 4], Math.Max(row[x * 4 + 1], row[x * 4 + 2])) < least)
                {
                    x++;
                    continue;
                }

                // A run of glowing texels along the row is one rectangle.
                var end = x + 1;
                while (end < w && Math.Max(row[end * 4], Math.Max(row[end * 4 + 1], row[end * 4 + 2])) >= least)
                {
                    end++;
                }

                tiles.Mark((x - 1) * sx, (y - 1) * sy, (end + 1) * sx, (y + 2) * sy);
                x = end;
            }
        }
    }

    public void Dispose()
    {
        _small?.Dispose();
        _brightQuarter?.Dispose();
        _quarter?.Dispose();
        _across?.Dispose();
        _result?.Dispose();
        _bright.Dispose();
        _blur.Dispose();
    }

    private readonly record struct BrightVariables(int Source, int Texel)
    {
        public static BrightVariables Of(GlProgram p) => new(p.Loc("source"), p.Loc("texel"));
    }

    private readonly record struct BlurVariables(int Source, int Direction)
    {
        public static BlurVariables Of(GlProgram p) => new(p.Loc("source"), p.Loc("direction"));
    }
}
