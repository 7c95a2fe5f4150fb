using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The scene picture onto the window: bloom added, then tint, saturation, contrast and vignette; then
/// the interface's kept picture over it. Drawn as tiles, each with the program its content needs:
/// only tiles under the glow read the bloom, only tiles under the interface read its picture, only
/// tiles the vignette reaches work it out.
/// </summary>
internal sealed unsafe class PostPass : IDisposable
{
    private const int Kinds = 8;
    private const int GlowBit = 1;
    private const int InterfaceBit = 2;
    private const int EdgeBit = 4;

    private readonly Variables?[] _programs = new Variables?[Kinds * 2];
    private readonly Variables?[] _graded = new Variables?[Kinds];
    private readonly Variables?[] _lay = new Variables?[2];
    private readonly int[] _first = new int[Kinds];
    private readonly int[] _count = new int[Kinds];
    private readonly uint _vao;
    private uint _vbo;
    private int _capacity;
    private Vector2[] _vertices = Array.Empty<Vector2>();
    private bool[] _edge = Array.Empty<bool>();
    private bool[] _lit = Array.Empty<bool>();
    private int _used;
    private int _glowCount;

    public PostPass()
    {
        _vao = Rlgl.LoadVertexArray();
        // The common program up front: a failing driver shows at start-up, not mid-level.
        Program(GlowBit | EdgeBit, fetch: true);
    }

    /// <summary>
    /// Draws into the bound window. <paramref name="glowTiles"/> and <paramref name="interfaceTiles"/>
    /// say where the bloom and the interface picture hold anything; both cover the window's pixels.
    /// </summary>
    public void Draw(RenderSnapshot s, RenderTarget scene, uint bloom, TileMask glowTiles, uint interfacePicture, TileMask interfaceTiles, float aspect)
    {
        var width = glowTiles.Width;
        var height = glowTiles.Height;
        var fetch = scene.Width == width && scene.Height == height;
        var post = s.HasPostProcess;
        var vignette = post ? Math.Clamp(s.Vignette, 0f, 1f) : 0f;
        BeginTiles(glowTiles, vignette, aspect, bloom != 0, interfaceTiles, interfacePicture != 0);
        for (var kind = 0; kind < Kinds; kind++)
        {
            if (_count[kind] == 0)
            {
                continue;
            }

            var v = Program(kind, fetch);
            v.Program.Bind();
            GlProgram.SetTexture(v.Scene, 0, scene.Color);
            if ((kind & GlowBit) != 0)
            {
                GlProgram.SetTexture(v.Bloom, 1, bloom);
                GlProgram.Set(v.BloomIntensity, s.BloomIntensity);
            }

            if ((kind & InterfaceBit) != 0)
            {
                GlProgram.SetTexture(v.Interface, 2, interfacePicture);
            }

            GlProgram.Set(v.Saturation, post ? Math.Clamp(s.Saturation, -100f, 100f) / 100f : 0f);
            GlProgram.Set(v.Contrast, post ? Math.Clamp(s.Contrast, -100f, 100f) / 100f : 0f);
            GlProgram.Set(v.Tint, post ? Matrices.Rgb(s.Tint) : Vector3.One);
            GlProgram.Set(v.Vignette, vignette);
            GlProgram.Set(v.Aspect, aspect);
            Rlgl.DrawVertexArray(_first[kind], _count[kind]);
        }

        EndTiles();
    }

    /// <summary>
    /// Copies a scene the window's size that its passes graded already into the bound window: only
    /// tiles under the glow or the interface read more than the scene. <paramref name="glowOffset"/>
    /// is the grade's contrast, which a glow taken from a graded scene carries times its mask.
    /// </summary>
    public void DrawGraded(RenderSnapshot s, RenderTarget scene, uint bloom, TileMask glowTiles, uint interfacePicture, TileMask interfaceTiles, float glowOffset)
    {
        BeginTiles(glowTiles, 0f, 1f, bloom != 0, interfaceTiles, interfacePicture != 0);
        for (var kind = 0; kind < Kinds; kind++)
        {
            if (_count[kind] == 0)
            {
                continue;
            }

            var v = Graded(kind);
            v.Program.Bind();
            GlProgram.SetTexture(v.Scene, 0, scene.Color);
            if ((kind & GlowBit) != 0)
            {
                GlProgram.SetTexture(v.Bloom, 1, bloom);
                GlProgram.Set(v.BloomIntensity, s.BloomIntensity);
                GlProgram.Set(v.GlowOffset, glowOffset);
            }

            if ((kind & InterfaceBit) != 0)
            {
                GlProgram.SetTexture(v.Interface, 2, interfacePicture);
            }

            Rlgl.DrawVertexArray(_first[kind], _count[kind]);
        }

        EndTiles();
    }

    /// <summary>
    /// Lays the glow and the interface onto a scene its passes drew and graded straight into the
    /// bound window, blended, in their tiles alone: the rest of the window is not touched at all.
    /// </summary>
    /// <remarks>
    /// With the glow's picture read back (<paramref name="glowHere"/>, <paramref name="glowWidth"/> by
    /// <paramref name="glowHeight"/>), the glow is laid in the smaller squares of <see cref="GlowRuns"/>,
    /// not in whole tiles, and the interface's runs are not split where the glow's tiles end.
    /// </remarks>
    public void DrawOnto(RenderSnapshot s, uint bloom, TileMask glowTiles, uint interfacePicture, TileMask interfaceTiles, float glowOffset,
        ReadOnlySpan<byte> glowHere = default, int glowWidth = 0, int glowHeight = 0)
    {
        if (bloom == 0 && interfacePicture == 0)
        {
            return;
        }

        var cells = bloom != 0 && glowWidth > 0 && glowHeight > 0 && glowHere.Length >= glowWidth * glowHeight * 4;
        MarkEdges(glowTiles, 0f, 1f);
        Build(glowTiles, bloom != 0 && !cells, interfaceTiles, interfacePicture != 0);
        if (cells)
        {
            var most = (glowTiles.Width / GlowBlock + 1) * (glowTiles.Height / GlowBlock + 1) * 6;
            if (_vertices.Length < _used + most)
            {
                Array.Resize(ref _vertices, _used + most);
            }

            _glowCount = GlowRuns(glowHere, glowWidth, glowHeight, glowTiles.Width, glowTiles.Height, s.BloomIntensity, glowOffset, ref _lit, _vertices.AsSpan(_used));
        }

        Upload(_used + _glowCount);
        SetTileState();

        Rlgl.EnableColorBlend();
        if (_count[GlowBit] + _count[GlowBit | InterfaceBit] + _glowCount > 0)
        {
            // Added; the window's channels clip at white as the copy's min did. Alpha leaves the mask behind.
            // Blend first: rlgl flushes its batch on a change of blend, which unbinds the program and the vertex array.
            Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE, Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            var v = Lay(glow: true);
            Rlgl.EnableVertexArray(_vao);
            v.Program.Bind();
            GlProgram.SetTexture(v.Bloom, 1, bloom);
            GlProgram.Set(v.BloomIntensity, s.BloomIntensity);
            GlProgram.Set(v.GlowOffset, glowOffset);
            DrawKind(GlowBit);
            DrawKind(GlowBit | InterfaceBit);
            if (_glowCount > 0)
            {
                Rlgl.DrawVertexArray(_used, _glowCount);
            }
        }

        if (_count[InterfaceBit] + _count[GlowBit | InterfaceBit] > 0)
        {
            // After the glow, as the copy laid it: premultiplied over.
            Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            var v = Lay(glow: false);
            Rlgl.EnableVertexArray(_vao);
            v.Program.Bind();
            GlProgram.SetTexture(v.Interface, 2, interfacePicture);
            DrawKind(InterfaceBit);
            DrawKind(GlowBit | InterfaceBit);
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        EndTiles();

        void DrawKind(int kind)
        {
            if (_count[kind] > 0)
            {
                Rlgl.DrawVertexArray(_first[kind], _count[kind]);
            }
        }
    }

    // Lays out this frame's tiles and sets the state every tile program draws with.
    private void BeginTiles(TileMask glow, float vignette, float aspect, bool hasGlow, TileMask ui, bool hasInterface)
    {
        MarkEdges(glow, vignette, aspect);
        Build(glow, hasGlow, ui, hasInterface);
        Upload(_used);
        SetTileState();
    }

    // The state every tile program draws with.
    private void SetTileState()
    {
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_vao);
    }

    // Puts back the state the tile draws changed, for the passes after this one.
    private static void EndTiles()
    {
        Rlgl.DisableVertexArray();
        for (var slot = 2; slot >= 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Runs of tiles of one kind along each row, as two triangles each, grouped by kind.</summary>
    private void Build(TileMask glow, bool hasGlow, TileMask ui, bool hasInterface)
    {
        var columns = glow.Columns;
        var rows = glow.Rows;
        var most = columns * rows * 6;
        if (_vertices.Length < most)
        {
            _vertices = new Vector2[most];
        }

        Array.Clear(_count);
        // Count first, so each kind's runs land together.
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                var start = 0;
                for (var k = 0; k < Kinds; k++)
                {
                    _first[k] = start;
                    start += _count[k];
                    _count[k] = 0;
                }
            }

            for (var r = 0; r < rows; r++)
            {
                var c = 0;
                while (c < columns)
                {
                    var kind = KindAt(c, r);
                    var end = c + 1;
                    while (end < columns && KindAt(end, r) == kind)
                    {
                        end++;
                    }

                    if (pass == 1)
                    {
                        Quad(_first[kind] + _count[kind], c, r, end, glow);
                    }

                    _count[kind] += 6;
                    c = end;
                }
            }
        }

        _used = _first[Kinds - 1] + _count[Kinds - 1];
        _glowCount = 0;

        int KindAt(int c, int r) => (hasGlow && glow[c, r] ? GlowBit : 0) | (hasInterface && ui[c, r] ? InterfaceBit : 0)
            | (_edge[r * columns + c] ? EdgeBit : 0);
    }

    /// <summary>The side of the squares the glow is laid in when its picture is read back: a whole rasterizer block.</summary>
    internal const int GlowBlock = 16;

    /// <summary>
    /// The least light, in colour steps, a texel's glow must add to be laid: its faintest fringe,
    /// which moves a pixel one level at most, costs as much to lay as the rest.
    /// </summary>
    internal const float GlowLeast = 1.5f;

    /// <summary>
    /// Runs along each row of the <see cref="GlowBlock"/> squares of a <paramref name="width"/> by
    /// <paramref name="height"/> window that a filtered read of a glow picture (RGBA, rows from the
    /// bottom, <paramref name="gw"/> by <paramref name="gh"/>, stretched over the window) lifts by a
    /// colour step anywhere, as two triangles each in <paramref name="vertices"/>: a texel reaches half
    /// a texel past its neighbours' middles, and one adding less than <see cref="GlowLeast"/> is left
    /// out. Returns how many vertices it wrote.
    /// </summary>
    internal static int GlowRuns(ReadOnlySpan<byte> glow, int gw, int gh, int width, int height, float intensity, float offset, ref bool[] lit, Span<Vector2> vertices)
    {
        var bw = (width + GlowBlock - 1) / GlowBlock;
        var bh = (height + GlowBlock - 1) / GlowBlock;
        if (lit.Length < bw * bh)
        {
            lit = new bool[bw * bh];
        }
        else
        {
            Array.Clear(lit, 0, bw * bh);
        }

        var sx = width / (float)gw;
        var sy = height / (float)gh;
        var any = false;
        for (var j = 0; j < gh; j++)
        {
            for (var i = 0; i < gw; i++)
            {
                var t = (j * gw + i) * 4;
                var most = Math.Max(glow[t], Math.Max(glow[t + 1], glow[t + 2])) + glow[t + 3] * offset;
                if (most * intensity < GlowLeast)
                {
                    continue;
                }

                // Pixels whose middles lie between the middles of this texel's neighbours; the edge texels hold out to the edges.
                var c0 = Math.Max(0, (int)MathF.Floor((i - 0.5f) * sx / GlowBlock));
                var c1 = Math.Min(bw - 1, (int)MathF.Ceiling((i + 1.5f) * sx / GlowBlock) - 1);
                var r0 = Math.Max(0, (int)MathF.Floor((j - 0.5f) * sy / GlowBlock));
                var r1 = Math.Min(bh - 1, (int)MathF.Ceiling((j + 1.5f) * sy / GlowBlock) - 1);
                for (var r = r0; r <= r1; r++)
                {
                    Array.Fill(lit, true, r * bw + c0, c1 - c0 + 1);
                }

                any = true;
            }
        }

        if (!any)
        {
            return 0;
        }

        var n = 0;
        for (var r = 0; r < bh; r++)
        {
            var y0 = Ndc(r * GlowBlock, height);
            var y1 = Ndc((r + 1) * GlowBlock, height);
            var c = 0;
            while (c < bw)
            {
                if (!lit[r * bw + c])
                {
                    c++;
                    continue;
                }

                var end = c + 1;
                while (end < bw && lit[r * bw + end])
                {
                    end++;
                }

                var x0 = Ndc(c * GlowBlock, width);
                var x1 = Ndc(end * GlowBlock, width);
                vertices[n] = new Vector2(x0, y0);
                vertices[n + 1] = new Vector2(x1, y0);
                vertices[n + 2] = new Vector2(x1, y1);
                vertices[n + 3] = new Vector2(x0, y0);
                vertices[n + 4] = new Vector2(x1, y1);
                vertices[n + 5] = new Vector2(x0, y1);
                n += 6;
                c = end;
            }
        }

        return n;

        static float Ndc(int pixel, int size) => Math.Min(pixel, size) * 2f / size - 1f;
    }

    /// <summary>
    /// Which tiles the vignette darkens at all: its squared distance from the middle, largest at one
    /// of a tile's corners, passes where it starts.
    /// </summary>
    private void MarkEdges(TileMask grid, float vignette, float aspect)
    {
        var n = grid.Columns * grid.Rows;
        if (_edge.Length < n)
        {
            _edge = new bool[n];
        }

        var scale = new Vector2(MathF.Min(aspect, 1f), MathF.Min(1f / aspect, 1f)) * 1.6f;
        for (var r = 0; r < grid.Rows; r++)
        {
            for (var c = 0; c < grid.Columns; c++)
            {
                var far = 0f;
                if (vignette > 0f)
                {
                    for (var corner = 0; corner < 4; corner++)
                    {
                        var px = Math.Min((c + (corner & 1)) * TileMask.TileSize, grid.Width);
                        var py = Math.Min((r + (corner >> 1)) * TileMask.TileSize, grid.Height);
                        var d = (new Vector2(px / (float)grid.Width, py / (float)grid.Height) - new Vector2(0.5f)) * scale;
                        far = MathF.Max(far, d.LengthSquared());
                    }
                }

                _edge[r * grid.Columns + c] = vignette > 0f && far > ShaderSources.VignetteStart * 0.999f;
            }
        }
    }

    private void Quad(int at, int c0, int r, int c1, TileMask grid)
    {
        var x0 = ToNdc(c0 * TileMask.TileSize, grid.Width);
        var x1 = ToNdc(c1 * TileMask.TileSize, grid.Width);
        var y0 = ToNdc(r * TileMask.TileSize, grid.Height);
        var y1 = ToNdc((r + 1) * TileMask.TileSize, grid.Height);
        _vertices[at] = new Vector2(x0, y0);
        _vertices[at + 1] = new Vector2(x1, y0);
        _vertices[at + 2] = new Vector2(x1, y1);
        _vertices[at + 3] = new Vector2(x0, y0);
        _vertices[at + 4] = new Vector2(x1, y1);
        _vertices[at + 5] = new Vector2(x0, y1);

        static float ToNdc(int pixel, int size) => Math.Min(pixel, size) * 2f / size - 1f;
    }

    private void Upload(int vertices)
    {
        var bytes = Math.Max(1, vertices) * sizeof(Vector2);
        if (bytes > _capacity)
        {
            if (_vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(_vbo);
            }

            _capacity = Math.Max(bytes, _vertices.Length * sizeof(Vector2));
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity, true);
            Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, sizeof(Vector2), 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.DisableVertexArray();
        }

        fixed (Vector2* p = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, p, vertices * sizeof(Vector2), 0);
        }
    }

    private Variables Program(int kind, bool fetch)
    {
        var slot = kind * 2 + (fetch ? 1 : 0);
        if (_programs[slot] is not { } v)
        {
            var name = $"post ({((kind & GlowBit) != 0 ? "glow" : "no glow")}, {((kind & InterfaceBit) != 0 ? "interface" : "no interface")}, {((kind & EdgeBit) != 0 ? "vignette" : "no vignette")})";
            v = Variables.Of(GlProgram.Compile(name, ShaderSources.FullscreenVertex, ShaderSources.Post((kind & GlowBit) != 0, (kind & InterfaceBit) != 0, (kind & EdgeBit) != 0, fetch)));
            _programs[slot] = v;
        }

        return v;
    }

    private Variables Graded(int kind)
    {
        if (_graded[kind] is not { } v)
        {
            var name = $"post graded ({((kind & GlowBit) != 0 ? "glow" : "no glow")}, {((kind & InterfaceBit) != 0 ? "interface" : "no interface")})";
            v = Variables.Of(GlProgram.Compile(name, ShaderSources.FullscreenVertex, ShaderSources.Post((kind & GlowBit) != 0, (kind & InterfaceBit) != 0, false, true, graded: true)));
            _graded[kind] = v;
        }

        return v;
    }

    private Variables Lay(bool glow)
    {
        var slot = glow ? 1 : 0;
        if (_lay[slot] is not { } v)
        {
            v = Variables.Of(GlProgram.Compile(glow ? "lay glow" : "lay interface", ShaderSources.FullscreenVertex, ShaderSources.Lay(glow)));
            _lay[slot] = v;
        }

        return v;
    }

    public void Dispose()
    {
        foreach (var v in _lay)
        {
            v?.Program.Dispose();
        }

        foreach (var v in _programs)
        {
            v?.Program.Dispose();
        }

        foreach (var v in _graded)
        {
            v?.Program.Dispose();
        }

        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
        }

        Rlgl.UnloadVertexArray(_vao);
    }

    private sealed record Variables(GlProgram Program, int Scene, int Bloom, int BloomIntensity, int Saturation, int Contrast, int Tint, int Vignette, int Aspect, int Interface, int GlowOffset)
    {
        public static Variables Of(GlProgram p) => new(
            p, p.Loc("scene"), p.Loc("bloom"), p.Loc("bloomIntensity"), p.Loc("saturation"), p.Loc("contrast"), p.Loc("tint"),
            p.Loc("vignette"), p.Loc("aspect"), p.Loc("interfacePicture"), p.Loc("glowOffset"));
    }
}
