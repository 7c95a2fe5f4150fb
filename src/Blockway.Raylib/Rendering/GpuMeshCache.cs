using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Blockway.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Blockway.Raylib.Rendering;

/// <summary>The GPU copy of an engine mesh, uploaded once and again only when the mesh's version changes.</summary>
internal sealed class GpuMesh
{
    public RlMesh Native;
    public int Version;
    public int ElementCount;
    public bool Indexed;
    public float BoundingRadius;
    public System.Numerics.Vector3 Center;
    public System.Numerics.Vector3 Size;

    /// <summary>Whether every vertex has the same normal and colour (a plane of one colour): its lit program need not interpolate them.</summary>
    public bool Flat;

    /// <summary>Whether the mesh is a flat rectangle its triangles fill whole (a ground plane): it hides everything behind its bounds.</summary>
    public bool FillsBounds;

    /// <summary>
    /// The batch slot of the shadow casters, after one per surface kind for meshes that take the
    /// sun's shadow and one per kind for meshes the shadow cannot reach.
    /// </summary>
    public const int ShadowSlot = SurfaceKinds.Count * 2;

    // Per-frame batch bookkeeping by slot, reset by the passes that batch.
    public readonly int[] Stamp = Enumerable.Repeat(-1, ShadowSlot + 1).ToArray();
    public readonly int[] Count = new int[ShadowSlot + 1];
    public readonly int[] Start = new int[ShadowSlot + 1];
    public readonly int[] Written = new int[ShadowSlot + 1];
}

/// <summary>Uploads engine meshes on first use, keyed by the mesh object, and frees them when asked.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly ConditionalWeakTable<EngineMesh, GpuMesh> _byMesh = new();
    private readonly List<(WeakReference<EngineMesh> Mesh, GpuMesh Gpu)> _all = new();
    private EngineMesh? _lastMesh;
    private GpuMesh? _lastGpu;

    public int Count => _all.Count;

    public GpuMesh Get(EngineMesh mesh)
    {
        // Blocks come in runs of one mesh: skip the table for a repeat.
        if (ReferenceEquals(mesh, _lastMesh) && _lastGpu!.Version == mesh.Version)
        {
            return _lastGpu;
        }

        _lastMesh = mesh;
        _lastGpu = GetSlow(mesh);
        return _lastGpu;
    }

    /// <summary>
    /// Uploads <paramref name="meshes"/> and their coarser stand-ins now (the meshes a level's
    /// renderers took as it was built), so no frame of play uploads one when it first comes into view.
    /// </summary>
    public void Prepare(IReadOnlyList<EngineMesh> meshes)
    {
        for (var i = 0; i < meshes.Count; i++)
        {
            for (var m = meshes[i]; m is not null; m = m.Coarser)
            {
                if (m.VertexCount > 0)
                {
                    Get(m);
                }
            }
        }
    }

    /// <summary>Frees the GPU copies of meshes nobody holds any more.</summary>
    public void Collect()
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (!_all[i].Mesh.TryGetTarget(out _))
            {
                Raylib_cs.Raylib.UnloadMesh(_all[i].Gpu.Native);
                _all.RemoveAt(i);
            }
        }
    }

    private GpuMesh GetSlow(EngineMesh mesh)
    {
        if (_byMesh.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                return gpu;
            }

            Raylib_cs.Raylib.UnloadMesh(gpu.Native);
            Upload(mesh, gpu);
            return gpu;
        }

        gpu = new GpuMesh();
        Upload(mesh, gpu);
        _byMesh.Add(mesh, gpu);
        _all.Add((new WeakReference<EngineMesh>(mesh), gpu));
        return gpu;
    }

    private static void Upload(EngineMesh mesh, GpuMesh gpu)
    {
        var src = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.UVs;
        var indices = mesh.Indices;
        // raylib draws 16-bit indices; bigger meshes are drawn as plain triangle lists.
        var indexed = src.Length <= ushort.MaxValue;
        var count = indexed ? src.Length : indices.Length;

        var native = new RlMesh { VertexCount = count, TriangleCount = indices.Length / 3 };
        native.AllocVertices();
        native.AllocNormals();
        native.AllocColors();
        native.AllocTexCoords();
        var pv = native.VerticesAs<System.Numerics.Vector3>();
        var pn = native.NormalsAs<System.Numerics.Vector3>();
        var pc = native.ColorsAs<Color>();
        var pt = native.TexCoordsAs<System.Numerics.Vector2>();
        for (var i = 0; i < count; i++)
        {
            var s = indexed ? i : indices[i];
            pv[i] = src[s];
            pn[i] = normals[s];
            var c = colors is null ? Blockway.Engine.Color.White : colors[s];
            pc[i] = new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            pt[i] = uvs is null ? default : uvs[s];
        }

        if (indexed)
        {
            native.AllocIndices();
            var pi = native.IndicesAs<ushort>();
            for (var i = 0; i < indices.Length; i++)
            {
                pi[i] = (ushort)indices[i];
            }
        }

        Raylib_cs.Raylib.UploadMesh(ref native, false);
        gpu.Native = native;
        gpu.Version = mesh.Version;
        gpu.Indexed = indexed;
        gpu.ElementCount = indexed ? indices.Length : count;
        gpu.Center = mesh.Center;
        gpu.Size = mesh.Size;
        gpu.BoundingRadius = mesh.Size.Length() * 0.5f;
        gpu.Flat = normals.Length > 0 && AllSame<System.Numerics.Vector3>(normals) && (colors is null || AllSame<Blockway.Engine.Color>(colors));
        gpu.FillsBounds = gpu.Flat && FillsItsBounds(src, indices, mesh.Size);
    }

    private static bool AllSame<T>(ReadOnlySpan<T> values) where T : IEquatable<T> =>
        values.IsEmpty || values.IndexOfAnyExcept(values[0]) < 0;

    /// <summary>Whether the triangles lie in one face of their bounds and their areas add up to that face's.</summary>
    internal static bool FillsItsBounds(System.Numerics.Vector3[] vertices, int[] indices, System.Numerics.Vector3 size)
    {
        var longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (longest <= 0f || MathF.Min(size.X, MathF.Min(size.Y, size.Z)) > longest * 1e-4f)
        {
            return false;
        }

        var face = size.X * size.Y + size.Y * size.Z + size.Z * size.X;
        var area = 0.0;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            area += 0.5 * System.Numerics.Vector3.Cross(vertices[indices[t + 1]] - a, vertices[indices[t + 2]] - a).Length();
        }

        return Math.Abs(area - face) <= face * 1e-3;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (_, gpu) in _all)
        {
            Raylib_cs.Raylib.UnloadMesh(gpu.Native);
        }

        _all.Clear();
        _byMesh.Clear();
        _lastMesh = null;
        _lastGpu = null;
    }
}
