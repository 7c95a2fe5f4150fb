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
    private readonly List<(int Instance, GpuMesh Gpu, int Kind, float Low, float High)> _split = new();
    private DrawInstance[] _instances = new DrawInstance[512];
    private Visible[] _visible = new Visible[512];
    private float[] _keys = new float[512];
    private int _stamp;

    public OpaquePass(GpuMeshCache meshes)
    {
        _meshes = meshes;
    }

    public int InstanceCount { get; private set; }

    /// <summary>Instanced draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Culls, sorts and batches the frame's opaque meshes; <paramref name="shadow"/> is the frame's shadow map, if any.</summary>
    public void Collect(RenderSnapshot s, CameraView view, ShadowPass? shadow)
    {
        _stamp++;
        _batches.Clear();
        _split.Clear();
        var items = s.Opaque;
        if (_visible.Length < items.Length)
        {
            var size = Math.Max(items.Length, _visible.Length * 2);
            Array.Resize(ref _visible, size);
            Array.Resize(ref _keys, size);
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
            if (kind != (int)SurfaceKind.Unlit && (shadow is null || !shadow.Box.Contains(center, radius)))
            {
                slot += SurfaceKinds.Count;
            }
            else if (kind != (int)SurfaceKind.Unlit && radius > SplitRadius)
            {
                slot = -1 - kind;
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
                _split.Add((index, gpu, -1 - kind, low, high));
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
            var (index, gpu, kind, low, high) = _split[i];
            _instances[start + i] = DrawInstance.From(in items[index]);
            _split[i] = (start + i, gpu, kind, low, high);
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
    /// Each split mesh in bands of rows: with shadow look-ups where casters' shadows can fall on it,
    /// without them on either side. Its few triangles cost far less than the pixels they save.
    /// </summary>
    private void DrawSplit(RenderSnapshot s, LitPrograms lit, CameraView view, ShadowPass? shadow, int width, int height)
    {
        Span<(int X0, int X1)> spans = stackalloc (int, int)[MaxBands];
        Rlgl.EnableScissorTest();
        foreach (var (instance, gpu, kind, low, high) in _split)
        {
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
                            lit.Bind(s, (SurfaceKind)kind, view.ViewProj, pass == 0 ? shadow : null, blended: false);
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

    /// <summary>Meshes whose bounds are this much larger than the shadow box are split on screen around it.</summary>
    private const float SplitRadius = 60f;

    /// <summary>A visible mesh: its batch slot, or for a mesh split around the shadow box, -1 - its kind.</summary>
    private readonly record struct Visible(int Index, GpuMesh Gpu, int Kind);

    private readonly record struct Batch(GpuMesh Gpu, int Kind);
}
