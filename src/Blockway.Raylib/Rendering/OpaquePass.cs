using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// Opaque meshes: culled to the view, sorted near to far so the depth test rejects hidden pixels
/// before they are shaded, then batched by surface kind and mesh into one instance buffer.
/// </summary>
internal sealed unsafe class OpaquePass : IDisposable
{
    private readonly GpuMeshCache _meshes;
    private readonly GlBuffer _buffer = new(sizeof(DrawInstance) * 512);
    private readonly List<Batch> _batches = new();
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

    public void Collect(RenderSnapshot s, CameraView view)
    {
        _stamp++;
        _batches.Clear();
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

            _keys[count] = MathF.Max(0f, Vector3.Distance(center, eye) - radius);
            _visible[count++] = new Visible(i, gpu, (int)SurfaceKinds.Of(in item));
        }

        Array.Sort(_keys, _visible, 0, count);
        for (var v = 0; v < count; v++)
        {
            var (_, gpu, kind) = _visible[v];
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
        for (var k = 0; k < SurfaceKinds.Count; k++)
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

        InstanceCount = start;
        if (_instances.Length < start)
        {
            Array.Resize(ref _instances, Math.Max(start, _instances.Length * 2));
        }

        for (var v = 0; v < count; v++)
        {
            var (index, gpu, kind) = _visible[v];
            _instances[gpu.Start[kind] + gpu.Written[kind]++] = DrawInstance.From(in items[index]);
        }

        if (start > 0)
        {
            fixed (DrawInstance* p = _instances)
            {
                _buffer.Upload(p, start * sizeof(DrawInstance));
            }
        }
    }

    public void Draw(RenderSnapshot s, LitPrograms lit, CameraView view, ShadowPass? shadow)
    {
        DrawCalls = 0;
        if (InstanceCount == 0)
        {
            return;
        }

        for (var k = 0; k < SurfaceKinds.Count; k++)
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
                    lit.Bind(s, (SurfaceKind)kind, view.ViewProj, shadow, blended: false);
                }

                Instancing.Draw(gpu, _buffer.Id, 6, gpu.Start[kind], gpu.Count[kind]);
                DrawCalls++;
            }
        }

        Rlgl.DisableVertexArray();
    }

    public void Dispose() => _buffer.Dispose();

    private readonly record struct Visible(int Index, GpuMesh Gpu, int Kind);

    private readonly record struct Batch(GpuMesh Gpu, int Kind);
}
