using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// Opaque meshes: culled to the view, sorted near to far so the depth test rejects hidden pixels
/// before they are shaded, then batched by surface kind and mesh into one instance buffer. Meshes
/// the sun's shadow box cannot reach are drawn without shadow look-ups, and a mesh far larger than
/// the box (the sea) takes them only inside the box's rectangle on screen: software drivers pay for
/// each look-up, needed or not.
/// </summary>
internal sealed unsafe class OpaquePass : IDisposable
{
    private readonly GpuMeshCache _meshes;
    private readonly GlBuffer _buffer = new(sizeof(DrawInstance) * 512);
    private readonly List<Batch> _batches = new();
    private readonly List<(int Instance, GpuMesh Gpu, int Kind, bool Shadowed, float Low, float High)> _split = new();
    private DrawInstance[] _instances = new DrawInstance[512];
    private Visible[] _visible = new Visible[512];
    private float[] _keys = new float[512];
    private int _stamp;

    public OpaquePass(GpuMeshCache meshes)
    {
        _meshes = meshes;
    }

    public int InstanceCount { get; private set; }

    /// <summary>
    /// Rows from the bottom of the scene that a ground collected by the last <see cref="Collect"/>
    /// fills whole, nearer than the sky's far plane: once it is drawn, the sky need not be worked
    /// out or laid there.
    /// </summary>
    public int CoveredRows { get; private set; }

    /// <summary>Instanced draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Culls, sorts and batches the frame's opaque meshes for a scene <paramref name="height"/> rows
    /// high; <paramref name="shadow"/> is the frame's shadow map, if any.
    /// </summary>
    public void Collect(RenderSnapshot s, CameraView view, ShadowPass? shadow, int height)
    {
        _stamp++;
        CoveredRows = 0;
        _batches.Clear();
        _split.Clear();
        var items = s.Opaque;
        if (_visible.Length < s.OpaqueCapacity)
        {
            // Every instance comes from a visible item: one size holds them all.
            var size = s.OpaqueCapacity;
            Array.Resize(ref _visible, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _instances, Math.Max(size, _instances.Length));
        }

        var eye = s.CameraPosition;
        var count = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var gpu = _meshes.Get(item.Mesh);
            if (gpu.ElementCount == 0)
            {
                continue;
            }

            var center = Vector3.Transform(gpu.Center, item.World);
            var radius = gpu.BoundingRadius * Matrices.MaxScale(item.World);
            if (!view.Frustum.Contains(center, radius))
            {
                continue;
            }

            if (item.Mesh.Coarser is not null)
            {
                // Small on screen: a stand-in with fewer, larger triangles.
                gpu = _meshes.Get(item.Mesh.ForPixels(view.PixelsAcross(center, radius)));
            }

            var kind = (int)SurfaceKinds.Of(in item);
            var slot = kind;
            var shadowed = kind != (int)SurfaceKind.Unlit && shadow is not null && shadow.Box.Contains(center, radius);
            if (radius > SplitRadius)
            {
                if (gpu.FillsBounds)
                {
                    CoveredRows = Math.Max(CoveredRows, RowsCovered(gpu, item.World, view.ViewProj, height, SkyDepth));
                }

                // Wide meshes go last, each on its own, with fog per pixel: their faces are too large to take it from their corners.
                slot = shadowed ? -1 - kind : -1 - kind - SurfaceKinds.Count;
            }
            else if (kind != (int)SurfaceKind.Unlit && !shadowed)
            {
                slot += SurfaceKinds.Count;
            }

            _keys[count] = MathF.Max(0f, Vector3.Distance(center, eye) - radius);
            _visible[count++] = new Visible(i, gpu, slot);
        }

        Array.Sort(_keys, _visible, 0, count);
        for (var v = 0; v < count; v++)
        {
            var (_, gpu, kind) = _visible[v];
            if (kind < 0)
            {
                continue;
            }

            if (gpu.Stamp[kind] != _stamp)
            {
                gpu.Stamp[kind] = _stamp;
                gpu.Count[kind] = 0;
                gpu.Written[kind] = 0;
                _batches.Add(new Batch(gpu, kind));
            }

            gpu.Count[kind]++;
        }

        // Grouped by kind to save program switches; within a kind, in order of the nearest member.
        var start = 0;
        for (var k = 0; k < Slots; k++)
        {
            foreach (var (gpu, kind) in _batches)
            {
                if (kind == k)
                {
                    gpu.Start[kind] = start;
                    start += gpu.Count[kind];
                }
            }
        }

        if (_instances.Length < start)
        {
            Array.Resize(ref _instances, Math.Max(start, _instances.Length * 2));
        }

        for (var v = 0; v < count; v++)
        {
            var (index, gpu, kind) = _visible[v];
            if (kind < 0)
            {
                var (low, high) = HeightRange(gpu, items[index].World);
                var k = -1 - kind;
                _split.Add((index, gpu, k % SurfaceKinds.Count, k < SurfaceKinds.Count, low, high));
                continue;
            }

            _instances[gpu.Start[kind] + gpu.Written[kind]++] = DrawInstance.From(in items[index]);
        }

        // The split meshes go last, after everything in front of them has filled the depth buffer.
        if (_instances.Length < start + _split.Count)
        {
            Array.Resize(ref _instances, start + _split.Count);
        }

        for (var i = 0; i < _split.Count; i++)
        {
            var (index, gpu, kind, shadowed, low, high) = _split[i];
            _instances[start + i] = DrawInstance.From(in items[index]);
            _split[i] = (start + i, gpu, kind, shadowed, low, high);
        }

        start += _split.Count;
        InstanceCount = start;
        if (start > 0)
        {
            fixed (DrawInstance* p = _instances)
            {
                _buffer.Upload(p, start * sizeof(DrawInstance));
            }
        }
    }

    public void Draw(RenderSnapshot s, LitPrograms lit, CameraView view, ShadowPass? shadow, int width, int height)
    {
        DrawCalls = 0;
        if (InstanceCount == 0)
        {
            return;
        }

        for (var k = 0; k < Slots; k++)
        {
            var bound = false;
            foreach (var (gpu, kind) in _batches)
            {
                if (kind != k)
                {
                    continue;
                }

                if (!bound)
                {
                    bound = true;
                    lit.Bind(s, (SurfaceKind)(kind % SurfaceKinds.Count), view.ViewProj, kind < SurfaceKinds.Count ? shadow : null, blended: false);
                }

                Instancing.Draw(gpu, _buffer.Id, 6, gpu.Start[kind], gpu.Count[kind]);
                DrawCalls++;
            }
        }

        if (_split.Count > 0)
        {
            DrawSplit(s, lit, view, shadow, width, height);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Each wide mesh the shadow reaches in bands of rows: with shadow look-ups where casters'
    /// shadows can fall on it, without them on either side. Its few triangles cost far less than the
    /// pixels they save. A wide mesh the shadow does not reach is drawn once, without.
    /// </summary>
    private void DrawSplit(RenderSnapshot s, LitPrograms lit, CameraView view, ShadowPass? shadow, int width, int height)
    {
        Span<(int X0, int X1)> spans = stackalloc (int, int)[MaxBands];
        Rlgl.EnableScissorTest();
        foreach (var (instance, gpu, kind, shadowed, low, high) in _split)
        {
            if (!shadowed)
            {
                Rlgl.DisableScissorTest();
                lit.Bind(s, (SurfaceKind)kind, view.ViewProj, null, blended: false, gpu.Flat, wide: true);
                Instancing.Draw(gpu, _buffer.Id, 6, instance, 1);
                DrawCalls++;
                Rlgl.EnableScissorTest();
                continue;
            }

            var bands = shadow!.ShadeSpans(view.ViewProj, width, height, low, high, spans);
            for (var pass = 0; pass < 2; pass++)
            {
                var bound = false;
                for (var b = 0; b < bands;)
                {
                    // Bands alike are drawn as one.
                    var end = b + 1;
                    while (end < bands && spans[end] == spans[b])
                    {
                        end++;
                    }

                    var y = b * ShadowPass.Band;
                    var h = (end == bands ? height : Math.Min(end * ShadowPass.Band, height)) - y;
                    var (x0, x1) = spans[b];
                    b = end;
                    if (x1 <= x0)
                    {
                        (x0, x1) = (width, width);
                    }

                    for (var side = 0; side < (pass == 0 ? 1 : 2); side++)
                    {
                        var (rx, rw) = pass == 0 ? (x0, x1 - x0) : side == 0 ? (0, x0) : (x1, width - x1);
                        if (rw <= 0 || h <= 0)
                        {
                            continue;
                        }

                        if (!bound)
                        {
                            bound = true;
                            lit.Bind(s, (SurfaceKind)kind, view.ViewProj, pass == 0 ? shadow : null, blended: false, gpu.Flat, wide: true);
                        }

                        Rlgl.Scissor(rx, y, rw, h);
                        Instancing.Draw(gpu, _buffer.Id, 6, instance, 1);
                        DrawCalls++;
                    }
                }
            }
        }

        Rlgl.DisableScissorTest();
    }

    public void Dispose() => _buffer.Dispose();

    /// <summary>The depth, in normalised device units, at which the sky is laid (see <see cref="ShaderSources.FarPlaneVertex"/>).</summary>
    public const float SkyDepth = 0.9999f;

    /// <summary>Rows from the bottom a mesh filling its flat bounds covers whole on screen, nearer than <paramref name="depth"/>.</summary>
    internal static int RowsCovered(GpuMesh gpu, Matrix4x4 world, Matrix4x4 viewProj, int height, float depth)
    {
        // The face of the bounds the mesh fills: the thin axis dropped, its corners in order around.
        var half = gpu.Size * 0.5f;
        var thin = half.X <= half.Y && half.X <= half.Z ? 0 : half.Y <= half.Z ? 1 : 2;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            var u = i is 1 or 2 ? 1f : -1f;
            var v = i >= 2 ? 1f : -1f;
            var c = thin switch { 0 => new Vector3(0f, u * half.Y, v * half.Z), 1 => new Vector3(u * half.X, 0f, v * half.Z), _ => new Vector3(u * half.X, v * half.Y, 0f) };
            quad[i] = Vector3.Transform(gpu.Center + c, world);
        }

        return RowsCovered(quad, viewProj, height, depth);
    }

    /// <summary>
    /// Rows from the bottom of a picture <paramref name="height"/> rows high that a convex world-space
    /// polygon covers from edge to edge, counting only its part in front of the eye and nearer than
    /// <paramref name="depth"/>; two rows are held back for rounding and the rasteriser's edge rule.
    /// </summary>
    internal static int RowsCovered(ReadOnlySpan<Vector3> polygon, Matrix4x4 viewProj, int height, float depth)
    {
        Span<Vector4> a = stackalloc Vector4[polygon.Length + 2];
        Span<Vector4> b = stackalloc Vector4[polygon.Length + 2];
        for (var i = 0; i < polygon.Length; i++)
        {
            a[i] = Vector4.Transform(new Vector4(polygon[i], 1f), viewProj);
        }

        var n = Clip(a, polygon.Length, b, new Vector4(0f, 0f, 0f, 1f), -1e-3f);
        n = Clip(b, n, a, new Vector4(0f, 0f, -1f, depth), 0f);
        if (n < 3)
        {
            return 0;
        }

        Span<Vector2> p = stackalloc Vector2[n];
        var twiceArea = 0f;
        for (var i = 0; i < n; i++)
        {
            p[i] = new Vector2(a[i].X / a[i].W, a[i].Y / a[i].W);
        }

        for (var i = 0; i < n; i++)
        {
            var q = p[(i + 1) % n];
            twiceArea += p[i].X * q.Y - q.X * p[i].Y;
        }

        if (MathF.Abs(twiceArea) < 1e-9f || !Inside(p, twiceArea, -1f))
        {
            return 0;
        }

        // Convex: the band from the bottom up to a row is inside when its four corners are.
        var low = -1f;
        var high = 1f;
        if (Inside(p, twiceArea, 1f))
        {
            return height;
        }

        for (var step = 0; step < 24; step++)
        {
            var mid = 0.5f * (low + high);
            if (Inside(p, twiceArea, mid))
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        return Math.Clamp((int)MathF.Floor((low * 0.5f + 0.5f) * height) - 2, 0, height);

        static bool Inside(ReadOnlySpan<Vector2> p, float twiceArea, float y) =>
            Contains(p, twiceArea, new Vector2(-1f, y)) && Contains(p, twiceArea, new Vector2(1f, y));

        static bool Contains(ReadOnlySpan<Vector2> p, float twiceArea, Vector2 point)
        {
            for (var i = 0; i < p.Length; i++)
            {
                var e = p[(i + 1) % p.Length] - p[i];
                var d = point - p[i];
                if ((e.X * d.Y - e.Y * d.X) * twiceArea < 0f)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The part of a clip-space polygon where dot(plane, p) + offset is not below zero.</summary>
    private static int Clip(ReadOnlySpan<Vector4> from, int count, Span<Vector4> into, Vector4 plane, float offset)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % count];
            var fp = Vector4.Dot(plane, p) + offset;
            var fq = Vector4.Dot(plane, q) + offset;
            if (fp >= 0f)
            {
                into[n++] = p;
            }

            if ((fp >= 0f) != (fq >= 0f))
            {
                into[n++] = Vector4.Lerp(p, q, fp / (fp - fq));
            }
        }

        return n;
    }

    /// <summary>The lowest and highest world height of a mesh's bounds under a world matrix.</summary>
    private static (float Low, float High) HeightRange(GpuMesh gpu, Matrix4x4 world)
    {
        var low = float.MaxValue;
        var high = float.MinValue;
        var half = gpu.Size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var corner = gpu.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var y = Vector3.Transform(corner, world).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        // A flat sea still needs a slab with some thickness.
        return (low - 0.01f, high + 0.01f);
    }

    /// <summary>Batch slots: one per surface kind with shadow look-ups, then one per kind without.</summary>
    private const int Slots = SurfaceKinds.Count * 2;

    /// <summary>Bands of rows a split mesh is drawn in, at most: pictures up to this many bands high.</summary>
    private const int MaxBands = 128;

    /// <summary>Meshes with bounds this wide (the ground) are drawn last, fogged per pixel, and drawn in bands around where shadows fall.</summary>
    private const float SplitRadius = 60f;

    /// <summary>A visible mesh: its batch slot, or for a wide mesh -1 - its kind, less the kind count more when the shadow does not reach it.</summary>
    private readonly record struct Visible(int Index, GpuMesh Gpu, int Kind);

    private readonly record struct Batch(GpuMesh Gpu, int Kind);
}
