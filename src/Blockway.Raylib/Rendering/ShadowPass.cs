using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The sun's shadow map: a small depth picture over a tight box around the path ahead of the camera,
/// holding only the casters inside that box.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    public const int MapSize = 512;
    private const float Extent = 34f;
    private const float Depth = 80f;

    private readonly GpuMeshCache _meshes;
    private readonly GlProgram _program;
    private readonly int _viewProjLoc;
    private readonly Frustum _box = new();
    private readonly GlBuffer _buffer = new(sizeof(Matrix4x4) * 256);
    private readonly List<GpuMesh> _batches = new();
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private (GpuMesh Gpu, int Index)[] _casters = new (GpuMesh, int)[256];
    private RenderTarget? _map;
    private int _stamp;

    public ShadowPass(GpuMeshCache meshes)
    {
        _meshes = meshes;
        _program = GlProgram.Compile("shadow", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _viewProjLoc = _program.Loc("viewProj");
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

    public int Size => MapSize;

    /// <summary>Casters drawn into the map by the last <see cref="Render"/>.</summary>
    public int Casters { get; private set; }

    /// <summary>Renders the map for the frame; false when no sun casts shadows.</summary>
    public bool Render(RenderSnapshot s)
    {
        var light = FindLight(s);
        if (light < 0)
        {
            return false;
        }

        ViewProj = BoxAround(s, s.Lights[light].Direction);
        _box.Set(ViewProj);
        Collect(s);
        if (Casters == 0)
        {
            return false;
        }

        if (_map is null)
        {
            // Depth alone where the driver allows: the map's pixels then skip the colour stage.
            _map = RenderTarget.CreateDepthOnly(MapSize, MapSize) ?? RenderTarget.Create(MapSize, MapSize, hdr: false, depth: true, depthTexture: true);
            if (GlExtras.HasDepthCompare)
            {
                Rlgl.EnableTexture(_map.Depth);
                Rlgl.TextureParameters(_map.Depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.TextureParameters(_map.Depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                GlExtras.EnableDepthCompare();
                Rlgl.DisableTexture();
            }
        }

        _map.Bind();
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _program.Bind();
        GlProgram.SetMatrix(_viewProjLoc, ViewProj);
        foreach (var gpu in _batches)
        {
            Instancing.Draw(gpu, _buffer.Id, 4, gpu.Start[GpuMesh.ShadowSlot], gpu.Count[GpuMesh.ShadowSlot]);
        }

        Rlgl.DisableVertexArray();
        Rlgl.ColorMask(true, true, true, true);
        return true;
    }

    private void Collect(RenderSnapshot s)
    {
        const int slot = GpuMesh.ShadowSlot;
        _stamp++;
        _batches.Clear();
        var items = s.Opaque;
        if (_casters.Length < items.Length)
        {
            Array.Resize(ref _casters, Math.Max(items.Length, _casters.Length * 2));
        }

        var n = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.CastShadows)
            {
                continue;
            }

            var gpu = _meshes.Get(item.Mesh);
            if (gpu.ElementCount == 0
                || !_box.Contains(Vector3.Transform(gpu.Center, item.World), gpu.BoundingRadius * Matrices.MaxScale(item.World)))
            {
                continue;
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

        for (var c = 0; c < n; c++)
        {
            var (gpu, index) = _casters[c];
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

    private static Matrix4x4 BoxAround(RenderSnapshot s, Vector3 lightDirection)
    {
        var dir = lightDirection.LengthSquared() > 0f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var forward = Vector3.Transform(Vector3.UnitZ, s.CameraRotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // The runner and the next blocks stand ahead of the camera: centre the box there.
        var focus = s.CameraPosition + flat * (Extent * 0.42f) + new Vector3(0f, -4f, 0f);
        var rotation = Blockway.Engine.Transform.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var lightView = Matrices.View(Vector3.Zero, rotation);
        // Snap the centre to whole texels so the edges do not crawl as the camera moves.
        var texel = Extent / MapSize;
        var c = Vector3.Transform(focus, lightView);
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        var centred = lightView * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z);
        return centred * Matrices.Orthographic(Extent, Extent, -Depth, Depth);
    }

    public void Dispose()
    {
        _map?.Dispose();
        _buffer.Dispose();
        _program.Dispose();
    }
}
