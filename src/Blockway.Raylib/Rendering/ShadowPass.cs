using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The sun's shadow map: a depth picture over a tight box around the path ahead of the camera,
/// holding only the casters inside that box. Casters that stand still are drawn once into a larger
/// map fixed in the world, rebuilt when the box walks off it or what it holds changes, and kept
/// clean in a copy. Each frame draws its moving casters straight into the map the lit shaders read
/// (its share of the larger one, at the same texels) and first puts back, from the clean copy, only
/// the rectangles the last frame's moving casters covered.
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
    private (Vector3 Center, float Radius)[] _bounds = new (Vector3, float)[256];
    private RenderTarget? _map;
    private RenderTarget? _clean;
    private int _stamp;
    private int _frame;
    private int _build;
    private int _builtAt;
    private bool _staticValid;
    private (long X, long Y) _staticCell;
    private (int X0, int Y0, int X1, int Y1)[] _dirty = new (int, int, int, int)[64];
    private int _dirtyCount;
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

    /// <summary>
    /// The rectangle of a picture of this size where the box can shadow anything between heights
    /// <paramref name="low"/> and <paramref name="high"/>, as the camera sees it, in pixels from the
    /// bottom left: the box cut to that slab (for the sea, a thin one). Empty when none of it lies in
    /// front of the camera.
    /// </summary>
    public (int X, int Y, int W, int H) ScreenRect(Matrix4x4 cameraViewProj, int width, int height, float low, float high) =>
        SlabRect(ViewProj, cameraViewProj, width, height, low, high);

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

        if (!any)
        {
            return (0, 0, 0, 0);
        }

        min = Vector2.Clamp(min, new Vector2(-1f), new Vector2(1f));
        max = Vector2.Clamp(max, new Vector2(-1f), new Vector2(1f));

        static void Grow(Vector4 clip, ref Vector2 min, ref Vector2 max)
        {
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }

        var x0 = Math.Clamp((int)MathF.Floor((min.X * 0.5f + 0.5f) * width) - 1, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor((min.Y * 0.5f + 0.5f) * height) - 1, 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling((max.X * 0.5f + 0.5f) * width) + 1, 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling((max.Y * 0.5f + 0.5f) * height) + 1, 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    public uint DepthTexture => _map?.Depth ?? 0;

    /// <summary>Texels across the map the lit shaders read.</summary>
    public int Size => MapSize * StaticScale;

    /// <summary>
    /// Scale (xy) and offset (zw) from the frame's box, 0..1 across, to where its share lies in the
    /// map the lit shaders read.
    /// </summary>
    public Vector4 Window { get; private set; }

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
        Collect(s);
        if (Casters == 0 && StillCasters == 0)
        {
            return false;
        }

        // The frame's share of the larger map: both grids sit on the same texel lattice.
        var x0 = (int)(cell.Item1 - _staticCell.X + reach);
        var y0 = (int)(cell.Item2 - _staticCell.Y + reach);
        const float share = 1f / StaticScale;
        Window = new Vector4(share, share, (float)x0 / Size, (float)y0 / Size);
        Restore();
        if (Casters > 0)
        {
            _map!.Bind();
            DrawCasters(_staticViewProj);
            MarkDirty();
        }

        return true;
    }

    private void EnsureMaps()
    {
        _map ??= CreateMap(Size, compare: true);
        _clean ??= CreateMap(Size, compare: false);
    }

    /// <summary>Puts back from the clean copy what the last frame's moving casters drew over.</summary>
    private void Restore()
    {
        if (_dirtyCount == 0)
        {
            return;
        }

        Rlgl.BindFramebuffer(ReadFramebuffer, _clean!.Fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _map!.Fbo);
        for (var i = 0; i < _dirtyCount; i++)
        {
            var (x0, y0, x1, y1) = _dirty[i];
            GlExtras.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, DepthBufferBit);
        }

        _dirtyCount = 0;
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// The rectangles of the larger map this frame's moving casters can have drawn on: each one's
    /// bounding sphere seen from the sun, a texel spare, overlapping ones joined.
    /// </summary>
    private void MarkDirty()
    {
        var texelsPerUnit = MapSize / Extent;
        for (var k = 0; k < Casters; k++)
        {
            var (center, radius) = _bounds[k];
            var p = Vector4.Transform(new Vector4(center, 1f), _staticViewProj);
            var cx = (p.X * 0.5f + 0.5f) * Size;
            var cy = (p.Y * 0.5f + 0.5f) * Size;
            var r = radius * texelsPerUnit + 2f;
            var rect = (Math.Clamp((int)MathF.Floor(cx - r), 0, Size), Math.Clamp((int)MathF.Floor(cy - r), 0, Size),
                Math.Clamp((int)MathF.Ceiling(cx + r), 0, Size), Math.Clamp((int)MathF.Ceiling(cy + r), 0, Size));
            if (rect.Item1 < rect.Item3 && rect.Item2 < rect.Item4)
            {
                AddDirty(rect);
            }
        }
    }

    private void AddDirty((int X0, int Y0, int X1, int Y1) rect)
    {
        for (var i = 0; i < _dirtyCount; i++)
        {
            var d = _dirty[i];
            if (rect.X0 <= d.X1 && d.X0 <= rect.X1 && rect.Y0 <= d.Y1 && d.Y0 <= rect.Y1)
            {
                // Joined, the rectangle may now reach others: take it out and add the union afresh.
                _dirty[i] = _dirty[--_dirtyCount];
                AddDirty((Math.Min(rect.X0, d.X0), Math.Min(rect.Y0, d.Y0), Math.Max(rect.X1, d.X1), Math.Max(rect.Y1, d.Y1)));
                return;
            }
        }

        if (_dirtyCount == _dirty.Length)
        {
            Array.Resize(ref _dirty, _dirty.Length * 2);
        }

        _dirty[_dirtyCount++] = rect;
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
        _clean!.Bind();
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        if (Casters > 0)
        {
            DrawCasters(_staticViewProj);
        }

        // The map the frame reads starts from the clean copy whole.
        Rlgl.BindFramebuffer(ReadFramebuffer, _clean.Fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _map!.Fbo);
        GlExtras.BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.DisableFramebuffer();
        _dirtyCount = 0;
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
        if (_casters.Length < items.Length)
        {
            Array.Resize(ref _casters, Math.Max(items.Length, _casters.Length * 2));
            Array.Resize(ref _bounds, _casters.Length);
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
            var center = Vector3.Transform(gpu.Center, item.World);
            if (gpu.ElementCount == 0 || !box.Contains(center, radius))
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
            _bounds[n] = (center, radius);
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
        _clean?.Dispose();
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
