using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The sun's shadow map: a small depth picture over a tight box around the path ahead of the camera,
/// holding only the casters inside that box. Casters that stand still are drawn once into a larger
/// map fixed in the world, rebuilt when the box walks off it or what it holds changes; each frame
/// copies its share of that map and draws only the moving casters over the copy.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    public const int MapSize = 512;
    private const float Extent = 34f;
    private const float Depth = 80f;

    /// <summary>The still casters' map is this many times the frame's map across, at the same texel size.</summary>
    private const int StaticScale = 2;

    /// <summary>Frames a caster must keep its place before it counts as still.</summary>
    private const int SettleFrames = 20;

    /// <summary>Casters followed without growing the tables: a level's share in and around the view.</summary>
    private const int Tracked = 512;

    /// <summary>Frames at least between two rebuilds that only take in newly still casters.</summary>
    private const int RebuildGap = 30;

    private readonly GpuMeshCache _meshes;
    private readonly GlProgram _program;
    private readonly int _viewProjLoc;
    private readonly Frustum _box = new();
    private readonly Frustum _staticBox = new();
    private readonly Dictionary<MeshRenderer, Caster> _tracked = new(Tracked, ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _stale = new(Tracked);
    private readonly Stack<Caster> _spare = new(Tracked);
    private readonly GlBuffer _buffer = new(sizeof(Matrix4x4) * 256);
    private readonly List<GpuMesh> _batches = new();
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private (GpuMesh Gpu, int Index)[] _casters = new (GpuMesh, int)[256];
    private (Vector3 Center, float Radius)[] _shading = new (Vector3, float)[Tracked];
    private int _shadingCount;
    private Vector3 _dir;
    private RenderTarget? _map;
    private RenderTarget? _static;
    private int _stamp;
    private int _frame;
    private int _build;
    private int _builtAt;
    private bool _staticValid;
    private (long X, long Y) _staticCell;
    private float _staticZ;
    private Vector3 _staticLight;
    private Matrix4x4 _staticViewProj;

    public ShadowPass(GpuMeshCache meshes)
    {
        _meshes = meshes;
        _program = GlProgram.Compile("shadow", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _viewProjLoc = _program.Loc("viewProj");
        // Made up front, so following casters costs no memory from frame to frame.
        for (var i = 0; i < Tracked; i++)
        {
            _spare.Push(new Caster());
        }
    }

    public Matrix4x4 ViewProj { get; private set; }

    /// <summary>The box the map covers, for tests of what its shadow can reach.</summary>
    public Frustum Box => _box;

    /// <summary>Rows of pixels, from the bottom, over which <see cref="ShadeSpans"/> gives one span each.</summary>
    public const int Band = 64;

    /// <summary>
    /// Where, in a picture of this size, a large receiver between heights <paramref name="low"/> and
    /// <paramref name="high"/> (the sea) can lie in a caster's shadow: for each band of
    /// <see cref="Band"/> rows from the bottom, the columns from X0 to X1 (none where X1 is not past
    /// X0). Each caster's shadow on the slab, cut to the box. Gives the number of bands.
    /// </summary>
    public int ShadeSpans(Matrix4x4 cameraViewProj, int width, int height, float low, float high, Span<(int X0, int X1)> spans)
    {
        var bands = Math.Min(spans.Length, (height + Band - 1) / Band);
        spans[..bands].Fill((width, 0));
        var box = SlabRect(ViewProj, cameraViewProj, width, height, low, high);
        for (var i = 0; i < _shadingCount; i++)
        {
            var r = FootprintRect(_shading.AsSpan(i, 1), _dir, cameraViewProj, width, height, low, high);
            var x0 = Math.Max(box.X, r.X);
            var x1 = Math.Min(box.X + box.W, r.X + r.W);
            var y0 = Math.Max(box.Y, r.Y);
            var y1 = Math.Min(box.Y + box.H, r.Y + r.H);
            if (x1 <= x0 || y1 <= y0)
            {
                continue;
            }

            for (var b = Math.Min(y0 / Band, bands - 1); b < bands && (b * Band < y1 || b == bands - 1); b++)
            {
                spans[b] = (Math.Min(spans[b].X0, x0), Math.Max(spans[b].X1, x1));
            }
        }

        return bands;
    }

    /// <summary>
    /// The rectangle of a picture of this size where any of these casters' shadows, cast along
    /// <paramref name="dir"/>, can fall on the slab between heights <paramref name="low"/> and
    /// <paramref name="high"/>: each sphere's shadow on the slab's two planes, bounded by a square.
    /// Empty when none falls in front of the camera.
    /// </summary>
    internal static (int X, int Y, int W, int H) FootprintRect(ReadOnlySpan<(Vector3 Center, float Radius)> casters, Vector3 dir,
        Matrix4x4 cameraViewProj, int width, int height, float low, float high)
    {
        if (dir.Y > -1e-3f)
        {
            // A sun at the horizon casts shadows without end.
            return casters.Length > 0 ? (0, 0, width, height) : (0, 0, 0, 0);
        }

        const float near = 1e-3f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector4> points = stackalloc Vector4[8];
        foreach (var (center, radius) in casters)
        {
            if (center.Y + radius < low)
            {
                // Wholly below the slab: its shadow goes further down.
                continue;
            }

            var spread = radius / -dir.Y;
            for (var side = 0; side < 2; side++)
            {
                var plane = side == 0 ? low : high;
                // Along the sun from the centre to the plane; from a caster that reaches into the slab, no further than its centre.
                var foot = center + dir * MathF.Max(0f, (plane - center.Y) / dir.Y);
                foot.Y = plane;
                for (var k = 0; k < 4; k++)
                {
                    var corner = foot + new Vector3((k & 1) == 0 ? -spread : spread, 0f, (k & 2) == 0 ? -spread : spread);
                    points[side * 4 + k] = Vector4.Transform(new Vector4(corner, 1f), cameraViewProj);
                }
            }

            // Points behind the eye bound the part in front where the segments to those before it cross the cut.
            for (var i = 0; i < 8; i++)
            {
                var p = points[i];
                if (p.W > near)
                {
                    Grow(p, ref min, ref max);
                    continue;
                }

                for (var j = 0; j < 8; j++)
                {
                    var q = points[j];
                    if (q.W > near)
                    {
                        Grow(Vector4.Lerp(p, q, (near - p.W) / (q.W - p.W)), ref min, ref max);
                    }
                }
            }
        }

        return PixelRect(min, max, width, height);
    }

    /// <summary><see cref="ScreenRect"/> for a box given by its view-projection.</summary>
    internal static (int X, int Y, int W, int H) SlabRect(Matrix4x4 boxViewProj, Matrix4x4 cameraViewProj, int width, int height, float low, float high)
    {
        if (!Matrix4x4.Invert(boxViewProj, out var toWorld))
        {
            return (0, 0, width, height);
        }

        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var w = Vector4.Transform(new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f, 1f), toWorld);
            corners[i] = new Vector3(w.X, w.Y, w.Z) / w.W;
        }

        // The slab's share of the box: corners inside it, and where the box's edges cross its two planes.
        Span<Vector4> points = stackalloc Vector4[8 + 24];
        var n = 0;
        for (var i = 0; i < 8; i++)
        {
            if (corners[i].Y >= low && corners[i].Y <= high)
            {
                points[n++] = Vector4.Transform(new Vector4(corners[i], 1f), cameraViewProj);
            }

            for (var bit = 1; bit < 8; bit <<= 1)
            {
                var j = i | bit;
                if (j == i)
                {
                    continue;
                }

                var a = corners[i];
                var b = corners[j];
                for (var side = 0; side < 2; side++)
                {
                    var plane = side == 0 ? low : high;
                    if ((a.Y - plane) * (b.Y - plane) < 0f)
                    {
                        points[n++] = Vector4.Transform(new Vector4(Vector3.Lerp(a, b, (plane - a.Y) / (b.Y - a.Y)), 1f), cameraViewProj);
                    }
                }
            }
        }

        // Cut at a plane just in front of the eye: what lies behind it is off screen, and where a
        // segment between two of the points crosses it bounds the part in front.
        const float near = 1e-3f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            if (p.W > near)
            {
                Grow(p, ref min, ref max);
                any = true;
                continue;
            }

            for (var j = 0; j < n; j++)
            {
                var q = points[j];
                if (q.W > near)
                {
                    Grow(Vector4.Lerp(p, q, (near - p.W) / (q.W - p.W)), ref min, ref max);
                }
            }
        }

        return any ? PixelRect(min, max, width, height) : (0, 0, 0, 0);
    }

    private static void Grow(Vector4 clip, ref Vector2 min, ref Vector2 max)
    {
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        min = Vector2.Min(min, ndc);
        max = Vector2.Max(max, ndc);
    }

    /// <summary>Pixels from the bottom left covering a rectangle in normalised device coordinates, a pixel spare; empty when min passes max.</summary>
    private static (int X, int Y, int W, int H) PixelRect(Vector2 min, Vector2 max, int width, int height)
    {
        if (min.X > max.X || min.Y > max.Y)
        {
            return (0, 0, 0, 0);
        }

        min = Vector2.Clamp(min, new Vector2(-1f), new Vector2(1f));
        max = Vector2.Clamp(max, new Vector2(-1f), new Vector2(1f));
        var x0 = Math.Clamp((int)MathF.Floor((min.X * 0.5f + 0.5f) * width) - 1, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor((min.Y * 0.5f + 0.5f) * height) - 1, 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling((max.X * 0.5f + 0.5f) * width) + 1, 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling((max.Y * 0.5f + 0.5f) * height) + 1, 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    public uint DepthTexture => _map?.Depth ?? 0;

    public int Size => MapSize;

    /// <summary>Casters drawn into the frame's map by the last <see cref="Render"/> (the moving ones).</summary>
    public int Casters { get; private set; }

    /// <summary>Casters held in the still casters' map.</summary>
    public int StillCasters { get; private set; }

    /// <summary>Times the still casters' map was drawn.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Renders the map for the frame; false when no sun casts shadows.</summary>
    public bool Render(RenderSnapshot s, CameraView view)
    {
        var light = FindLight(s);
        if (light < 0)
        {
            return false;
        }

        _frame++;
        var dir = s.Lights[light].Direction;
        dir = dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        var lightView = LightView(dir);
        var focus = Vector3.Transform(Focus(s), lightView);
        var texel = Extent / MapSize;
        var cell = ((long)MathF.Floor(focus.X / texel), (long)MathF.Floor(focus.Y / texel));
        const long reach = (long)MapSize * (StaticScale - 1) / 2;
        var changed = Track(s, view);
        var rebuild = !_staticValid || changed.Invalid || dir != _staticLight
            || Math.Abs(cell.Item1 - _staticCell.X) > reach || Math.Abs(cell.Item2 - _staticCell.Y) > reach
            || MathF.Abs(focus.Z - _staticZ) > Depth * 0.25f
            || (changed.NewlyStill && _frame - _builtAt >= RebuildGap);
        EnsureMaps();
        if (rebuild)
        {
            _staticCell = cell;
            _staticZ = focus.Z;
            _staticLight = dir;
            _staticViewProj = BoxMatrix(lightView, _staticCell, _staticZ, Extent * StaticScale);
            _staticBox.Set(_staticViewProj);
            BuildStatic(s);
        }

        ViewProj = BoxMatrix(lightView, cell, _staticZ, Extent);
        _box.Set(ViewProj);
        _dir = dir;
        Collect(s);
        GatherShading();
        if (Casters == 0 && StillCasters == 0)
        {
            return false;
        }

        // The frame's share of the still casters' map, texel for texel: both grids sit on the same texel lattice.
        var x0 = (int)(cell.Item1 - _staticCell.X + reach);
        var y0 = (int)(cell.Item2 - _staticCell.Y + reach);
        Rlgl.BindFramebuffer(ReadFramebuffer, _static!.Fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _map!.Fbo);
        GlExtras.BlitFramebuffer(x0, y0, x0 + MapSize, y0 + MapSize, 0, 0, MapSize, MapSize, DepthBufferBit);
        _map.Bind();
        if (Casters > 0)
        {
            DrawCasters(ViewProj);
        }

        return true;
    }

    /// <summary>Every caster whose shadow the frame's map holds: those the larger map keeps, and the moving ones.</summary>
    private void GatherShading()
    {
        var n = 0;
        foreach (var c in _tracked.Values)
        {
            if ((c.Seen == _frame || c.Build == _build) && _box.Contains(c.Center, c.Radius))
            {
                if (n == _shading.Length)
                {
                    Array.Resize(ref _shading, n * 2);
                }

                _shading[n++] = (c.Center, c.Radius);
            }
        }

        _shadingCount = n;
    }

    private void EnsureMaps()
    {
        _map ??= CreateMap(MapSize, compare: true);
        _static ??= CreateMap(MapSize * StaticScale, compare: false);
    }

    private static RenderTarget CreateMap(int size, bool compare)
    {
        // Depth alone where the driver allows: the map's pixels then skip the colour stage.
        var map = RenderTarget.CreateDepthOnly(size, size) ?? RenderTarget.Create(size, size, hdr: false, depth: true, depthTexture: true);
        if (compare && GlExtras.HasDepthCompare)
        {
            Rlgl.EnableTexture(map.Depth);
            Rlgl.TextureParameters(map.Depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(map.Depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            GlExtras.EnableDepthCompare();
            Rlgl.DisableTexture();
        }

        return map;
    }

    /// <summary>
    /// Follows every caster from frame to frame: how long it has kept its place, and whether one the
    /// still casters' map holds has moved, or gone from where the camera still looks.
    /// </summary>
    private (bool Invalid, bool NewlyStill) Track(RenderSnapshot s, CameraView view)
    {
        var invalid = false;
        var newlyStill = false;
        foreach (ref readonly var item in s.Opaque)
        {
            if (!item.CastShadows || item.Mesh.VertexCount == 0)
            {
                continue;
            }

            if (!_tracked.TryGetValue(item.Renderer, out var c))
            {
                c = _spare.Count > 0 ? _spare.Pop() : new Caster();
                c.Build = 0;
                _tracked.Add(item.Renderer, c);
                c.Place(in item);
            }
            else if (c.World != item.World || !ReferenceEquals(c.Mesh, item.Mesh) || c.Version != item.Mesh.Version)
            {
                invalid |= c.Build == _build && _staticValid;
                c.Place(in item);
            }
            else if (c.Still < SettleFrames)
            {
                c.Still++;
            }

            c.Seen = _frame;
            var gpu = _meshes.Get(item.Mesh);
            c.Center = Vector3.Transform(gpu.Center, item.World);
            c.Radius = gpu.BoundingRadius * Matrices.MaxScale(item.World);
            newlyStill |= c.Still >= SettleFrames && c.Build != _build && _staticBox.Contains(c.Center, c.Radius);
        }

        _stale.Clear();
        foreach (var (renderer, c) in _tracked)
        {
            if (c.Seen == _frame)
            {
                continue;
            }

            // Left the snapshot while the camera still looks where it stood: hidden or destroyed, not
            // culled. A culled one stays held: should it come back elsewhere, its move is seen then.
            invalid |= c.Build == _build && _staticValid && view.Frustum.Contains(c.Center, c.Radius);
            if (_frame - c.Seen > 300)
            {
                _stale.Add(renderer);
            }
        }

        foreach (var r in _stale)
        {
            if (_tracked.Remove(r, out var gone))
            {
                gone.Mesh = null;
                _spare.Push(gone);
            }
        }

        return (invalid, newlyStill);
    }

    /// <summary>Draws every still caster inside the larger box into the still casters' map.</summary>
    private void BuildStatic(RenderSnapshot s)
    {
        _build++;
        _builtAt = _frame;
        _staticValid = true;
        Rebuilds++;
        var still = 0;
        foreach (ref readonly var item in s.Opaque)
        {
            if (item.CastShadows && _tracked.TryGetValue(item.Renderer, out var c) && c.Still >= SettleFrames
                && _staticBox.Contains(c.Center, c.Radius))
            {
                c.Build = _build;
                still++;
            }
        }

        StillCasters = still;
        Gather(s, _staticBox, Extent * StaticScale, MapSize * StaticScale, inStatic: true);
        _static!.Bind();
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        if (Casters > 0)
        {
            DrawCasters(_staticViewProj);
        }
    }

    private void DrawCasters(Matrix4x4 viewProj)
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _program.Bind();
        GlProgram.SetMatrix(_viewProjLoc, viewProj);
        foreach (var gpu in _batches)
        {
            Instancing.Draw(gpu, _buffer.Id, 4, gpu.Start[GpuMesh.ShadowSlot], gpu.Count[GpuMesh.ShadowSlot]);
        }

        Rlgl.DisableVertexArray();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The frame's moving casters: those inside its box that the still casters' map does not hold.</summary>
    private void Collect(RenderSnapshot s) => Gather(s, _box, Extent, MapSize, inStatic: false);

    private void Gather(RenderSnapshot s, Frustum box, float extent, int size, bool inStatic)
    {
        const int slot = GpuMesh.ShadowSlot;
        _stamp++;
        _batches.Clear();
        var items = s.Opaque;
        if (_casters.Length < s.OpaqueCapacity)
        {
            // Sized with the snapshot: every caster is one of its opaque items, every matrix one caster's.
            Array.Resize(ref _casters, s.OpaqueCapacity);
            Array.Resize(ref _matrices, Math.Max(_matrices.Length, _casters.Length));
        }

        var n = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.CastShadows)
            {
                continue;
            }

            var held = _tracked.TryGetValue(item.Renderer, out var c) && c.Build == _build;
            if (held != inStatic)
            {
                continue;
            }

            var gpu = _meshes.Get(item.Mesh);
            var radius = gpu.BoundingRadius * Matrices.MaxScale(item.World);
            if (gpu.ElementCount == 0 || !box.Contains(Vector3.Transform(gpu.Center, item.World), radius))
            {
                continue;
            }

            if (item.Mesh.Coarser is not null)
            {
                // In the map, size is counted in its texels.
                gpu = _meshes.Get(item.Mesh.ForPixels(2f * radius * size / extent));
            }

            if (gpu.Stamp[slot] != _stamp)
            {
                gpu.Stamp[slot] = _stamp;
                gpu.Count[slot] = 0;
                gpu.Written[slot] = 0;
                _batches.Add(gpu);
            }

            gpu.Count[slot]++;
            _casters[n++] = (gpu, i);
        }

        var start = 0;
        foreach (var gpu in _batches)
        {
            gpu.Start[slot] = start;
            start += gpu.Count[slot];
        }

        if (_matrices.Length < n)
        {
            Array.Resize(ref _matrices, Math.Max(n, _matrices.Length * 2));
        }

        for (var k = 0; k < n; k++)
        {
            var (gpu, index) = _casters[k];
            _matrices[gpu.Start[slot] + gpu.Written[slot]++] = items[index].World;
        }

        Casters = n;
        if (n > 0)
        {
            fixed (Matrix4x4* p = _matrices)
            {
                _buffer.Upload(p, n * sizeof(Matrix4x4));
            }
        }
    }

    private static int FindLight(RenderSnapshot s)
    {
        var lights = s.Lights;
        for (var i = 0; i < lights.Length; i++)
        {
            if (lights[i].Type == LightType.Directional && lights[i].Shadows && lights[i].Intensity > 0f)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The runner and the next blocks stand ahead of the camera: the box is centred there.</summary>
    private static Vector3 Focus(RenderSnapshot s)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, s.CameraRotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return s.CameraPosition + flat * (Extent * 0.42f) + new Vector3(0f, -4f, 0f);
    }

    private static Matrix4x4 LightView(Vector3 dir)
    {
        var rotation = Blockway.Engine.Transform.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return Matrices.View(Vector3.Zero, rotation);
    }

    /// <summary>
    /// A box seen from the sun, <paramref name="extent"/> across, centred on a whole texel so its
    /// edges do not crawl as the camera moves, at depth <paramref name="z"/> in the sun's view.
    /// </summary>
    private static Matrix4x4 BoxMatrix(Matrix4x4 lightView, (long X, long Y) cell, float z, float extent)
    {
        var texel = Extent / MapSize;
        var centred = lightView * Matrix4x4.CreateTranslation(-cell.X * texel, -cell.Y * texel, -z);
        return centred * Matrices.Orthographic(extent, extent, -Depth, Depth);
    }

    public void Dispose()
    {
        _static?.Dispose();
        _map?.Dispose();
        _buffer.Dispose();
        _program.Dispose();
    }

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    /// <summary>What is known of one caster between frames.</summary>
    private sealed class Caster
    {
        public Matrix4x4 World;
        public Blockway.Engine.Mesh? Mesh;
        public int Version;
        public int Still;
        public int Seen;
        public int Build;
        public Vector3 Center;
        public float Radius;

        public void Place(in DrawItem item)
        {
            World = item.World;
            Mesh = item.Mesh;
            Version = item.Mesh.Version;
            Still = 0;
        }
    }
}
