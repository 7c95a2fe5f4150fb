/*
 * Copies the snapshot's transparent items into one instance buffer, then issues a separate draw
 * per item that reads only its own slot. The lit program is bound again only when the surface kind
 * differs from the last one drawn, so the items are never regrouped by kind.
 */
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>Blended meshes, far to near as the snapshot orders them, each on its own: their order matters more than the draw calls.</summary>
internal sealed unsafe class TransparentPass : IDisposable
{
    private readonly GpuMeshCache _meshes;
    private readonly GlBuffer _buffer = new(sizeof(DrawInstance) * 64);
    private DrawInstance[] _instances = new DrawInstance[64];

    public TransparentPass(GpuMeshCache meshes)
    {
        _meshes = meshes;
    }

    public int DrawCalls { get; private set; }

    public void Draw(RenderSnapshot s, LitPrograms lit, CameraView view, ShadowPass? shadow)
    {
        DrawCalls = 0;
        var items = s.Transparent;
        // Grown to the snapshot's capacity rather than its count, so a count that varies below it
        // causes no new allocation.
        if (_instances.Length < s.TransparentCapacity)
        {
            Array.Resize(ref _instances, s.TransparentCapacity);
        }

        if (items.Length == 0)
        {
            return;
        }

        for (var i = 0; i < items.Length; i++)
        {
            _instances[i] = DrawInstance.From(in items[i]);
        }

        fixed (DrawInstance* p = _instances)
        {
            _buffer.Upload(p, items.Length * sizeof(DrawInstance));
        }

        // Matches no kind, so the first mesh drawn always binds its program.
        var bound = (SurfaceKind)(-1);
        for (var i = 0; i < items.Length; i++)
        {
            var gpu = _meshes.Get(items[i].Mesh);
            if (gpu.ElementCount == 0)
            {
                continue;
            }

            var kind = SurfaceKinds.Of(in items[i]);
            if (kind != bound)
            {
                bound = kind;
                lit.Bind(s, kind, view.ViewProj, shadow, blended: true);
            }

            // Slot i is the item's place in the upload; skipped empty meshes keep theirs, so later
            // items still match.
            Instancing.Draw(gpu, _buffer.Id, 6, i, 1);
            DrawCalls++;
        }

        Rlgl.DisableVertexArray();
    }

    public void Dispose() => _buffer.Dispose();
}
