using System.Numerics;
using System.Runtime.InteropServices;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// Draws a frame's snapshot: sky, shadow map, lit meshes batched by mesh with per-instance colour,
/// transparent meshes far to near, billboard particles, then bloom and the colour grade onto the window.
/// The 3D picture is drawn at most <see cref="MaxScenePixels"/> large and scaled up, which keeps big
/// windows inside the frame budget on software drivers.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public const int MaxScenePixels = 1280 * 720;
    private const int ShadowMapSize = 1024;
    private const float ShadowExtent = 46f;

    private readonly Dictionary<(int Kind, int Dirs, int Points, int Fog, bool Shadows), LitVariant> _litVariants = new();
    private readonly GlProgram _depth;
    private readonly int _depthViewProj;
    private readonly GlProgram _sky;
    private readonly GlProgram _particles;
    private readonly GlProgram _bright;
    private readonly GlProgram _blur;
    private readonly GlProgram _post;
    private readonly GpuMeshCache _meshes = new();
    private readonly GlBuffer _instanceBuffer = new(96 * 512);
    private readonly GlBuffer _particleBuffer = new(32 * 1024);
    private readonly List<Batch> _batches = new();
    private readonly uint _fullscreenVao;
    private readonly uint _fullscreenVbo;
    private readonly uint _quadVao;
    private readonly uint _quadVbo;
    private readonly uint _quadEbo;

    private Instance[] _instances = new Instance[512];
    private Visible[] _visible = new Visible[512];
    private float[] _visibleKeys = new float[512];
    private ParticleInstance[] _particleData = new ParticleInstance[1024];
    private readonly Vector3[] _dirDirections = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] _dirColors = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] _pointPositions = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] _pointRanges = new float[ShaderSources.MaxPointLights];
    private readonly Vector4[] _planes = new Vector4[6];

    private RenderTarget? _scene;
    private RenderTarget? _bloomA;
    private RenderTarget? _bloomB;
    private RenderTarget? _shadow;
    private int _frame;

    public SceneRenderer()
    {
        Lit(0, 1, 0, 3, false);
        _depth = GlProgram.Compile("shadow", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthViewProj = _depth.Loc("viewProj");
        _sky = GlProgram.Compile("sky", ShaderSources.FullscreenVertex, ShaderSources.SkyFragment);
        _particles = GlProgram.Compile("particle", ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        _bright = GlProgram.Compile("bloom", ShaderSources.FullscreenVertex, ShaderSources.BrightFragment);
        _blur = GlProgram.Compile("blur", ShaderSources.FullscreenVertex, ShaderSources.BlurFragment);
        _post = GlProgram.Compile("post", ShaderSources.FullscreenVertex, ShaderSources.PostFragment);

        var tri = stackalloc float[] { -1f, -1f, 3f, -1f, -1f, 3f };
        _fullscreenVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_fullscreenVao);
        _fullscreenVbo = Rlgl.LoadVertexBuffer(tri, 6 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, 8, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();

        var quad = stackalloc float[] { -1f, -1f, 1f, -1f, 1f, 1f, -1f, 1f };
        var quadIndices = stackalloc ushort[] { 0, 1, 2, 0, 2, 3 };
        _quadVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_quadVao);
        _quadVbo = Rlgl.LoadVertexBuffer(quad, 8 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, 8, 0);
        Rlgl.EnableVertexAttribute(0);
        _quadEbo = Rlgl.LoadVertexBufferElement(quadIndices, 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Whether a directional light casts a soft shadow map.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Instanced draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int SceneWidth => _scene?.Width ?? 0;

    public int SceneHeight => _scene?.Height ?? 0;

    public void Render(RenderSnapshot s, int windowWidth, int windowHeight)
    {
        _frame++;
        DrawCalls = 0;
        Rlgl.DrawRenderBatchActive();
        var (w, h) = SceneSize(windowWidth, windowHeight);
        EnsureTargets(w, h);
        var scene = _scene!;

        var aspect = w / (float)h;
        var view = ViewMatrix(s.CameraPosition, s.CameraRotation);
        var proj = Perspective(s.FieldOfView, aspect, MathF.Max(0.01f, s.NearClip), MathF.Max(s.NearClip + 0.01f, s.FarClip));
        var viewProj = view * proj;
        ExtractPlanes(viewProj);

        CollectOpaque(s);
        var shadowLight = Shadows && s.HasCamera ? FindShadowLight(s) : -1;
        var shadowViewProj = Matrix4x4.Identity;
        if (shadowLight >= 0 && _instanceCount > 0)
        {
            shadowViewProj = ShadowMatrix(s, s.Lights[shadowLight].Direction);
            DrawShadowMap(shadowViewProj);
        }
        else
        {
            shadowLight = -1;
        }

        scene.Bind();
        var bg = s.BackgroundColor;
        Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 0);
        Rlgl.ClearScreenBuffers();

        if (s.HasCamera)
        {
            DrawSky(s, viewProj);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0); // our front faces wind clockwise on screen
            Rlgl.DisableColorBlend();
            DrawOpaque(s, viewProj, shadowViewProj, shadowLight >= 0);
            Rlgl.EnableColorBlend();
            // Blend colour, keep the bloom mask the opaque pass wrote into alpha.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            Rlgl.DisableDepthMask();
            DrawTransparent(s, viewProj, shadowViewProj, shadowLight >= 0);
            Rlgl.DisableBackfaceCulling();
            DrawParticles(s, viewProj);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }

        var bloom = s.HasPostProcess && s.BloomIntensity > 0f;
        if (bloom)
        {
            DrawBloom();
        }

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        DrawPost(s, bloom, windowWidth / (float)Math.Max(1, windowHeight));
        Restore();

        if (_frame % 600 == 0)
        {
            _meshes.Collect();
        }
    }

    private static (int W, int H) SceneSize(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var pixels = (double)w * h;
        if (pixels <= MaxScenePixels)
        {
            return (w, h);
        }

        var k = Math.Sqrt(MaxScenePixels / pixels);
        return (Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
    }

    private void EnsureTargets(int w, int h)
    {
        if (_scene is not null && _scene.Width == w && _scene.Height == h)
        {
            return;
        }

        _scene?.Dispose();
        _bloomA?.Dispose();
        _bloomB?.Dispose();
                // 8-bit colour: half floats cost software drivers dearly; alpha carries the bloom mask instead.
        _scene = RenderTarget.Create(w, h, hdr: false, depth: true);
        _bloomA = RenderTarget.Create(Math.Max(1, w / 4), Math.Max(1, h / 4), hdr: false, depth: false);
        _bloomB = RenderTarget.Create(Math.Max(1, w / 4), Math.Max(1, h / 4), hdr: false, depth: false);
    }

    // --- Matrices --------------------------------------------------------------------------------

    private static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Perspective for camera space looking along +z (the engine's left-handed frame) into GL clip space.</summary>
    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    private static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0f, 0f, 0f,
        0f, 2f / height, 0f, 0f,
        0f, 0f, 2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);

    private void ExtractPlanes(Matrix4x4 m)
    {
        // Clip-space planes from the columns of a row-vector matrix.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 0f ? p / len : p;
        }
    }

    private bool InFrustum(Vector3 center, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }

    // --- Opaque batching -------------------------------------------------------------------------

    private int _instanceCount;

    private void CollectOpaque(RenderSnapshot s)
    {
        _batches.Clear();
        var items = s.Opaque;
        if (_visible.Length < items.Length)
        {
            var size = Math.Max(items.Length, _visible.Length * 2);
            Array.Resize(ref _visible, size);
            Array.Resize(ref _visibleKeys, size);
        }

        var eye = s.CameraPosition;
        var visibleCount = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var gpu = _meshes.Get(item.Mesh);
            if (gpu.ElementCount == 0)
            {
                continue;
            }

            var world = item.World;
            var center = Vector3.Transform(gpu.Center, world);
            var scale = MathF.Sqrt(MathF.Max(
                MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                    world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            var radius = gpu.BoundingRadius * scale;
            // A margin keeps casters just outside the view throwing their shadows into it.
            if (!InFrustum(center, radius + 3f))
            {
                continue;
            }

            _visibleKeys[visibleCount] = MathF.Max(0f, Vector3.Distance(center, eye) - radius);
            _visible[visibleCount++] = new Visible(i, gpu, KindOf(in item));
        }

        // Near to far: the depth test then rejects hidden pixels before they are shaded.
        Array.Sort(_visibleKeys, _visible, 0, visibleCount);
        for (var v = 0; v < visibleCount; v++)
        {
            var (_, gpu, kind) = _visible[v];
            if (gpu.Stamp[kind] != _frame)
            {
                gpu.Stamp[kind] = _frame;
                gpu.Count[kind] = 0;
                gpu.Written[kind] = 0;
                _batches.Add(new Batch(gpu, kind));
            }

            gpu.Count[kind]++;
        }

        var start = 0;
        foreach (var (gpu, kind) in _batches)
        {
            gpu.Start[kind] = start;
            start += gpu.Count[kind];
        }

        _instanceCount = start;
        if (_instances.Length < start)
        {
            Array.Resize(ref _instances, Math.Max(start, _instances.Length * 2));
        }

        for (var v = 0; v < visibleCount; v++)
        {
            var (index, gpu, kind) = _visible[v];
            _instances[gpu.Start[kind] + gpu.Written[kind]++] = Instance.From(in items[index]);
        }

        if (start > 0)
        {
            fixed (Instance* p = _instances)
            {
                _instanceBuffer.Upload(p, start * sizeof(Instance));
            }
        }
    }

    private static int KindOf(in DrawItem item) => item.Unlit ? 2 : item.Smoothness >= 0.5f ? 1 : 0;

    /// <summary>Draws every batch; with a bound program (the shadow pass) as it is, else with each kind's lit program.</summary>
    private void DrawBatches(RenderSnapshot? lit, Matrix4x4 viewProj, Matrix4x4 shadowViewProj, bool shadows)
    {
        var bound = -1;
        foreach (var (gpu, kind) in _batches)
        {
            if (lit is not null && kind != bound)
            {
                bound = kind;
                BindLit(lit, kind, viewProj, shadowViewProj, shadows, blended: false);
            }

            DrawInstanced(gpu, _instanceBuffer.Id, gpu.Start[kind], gpu.Count[kind]);
        }
    }

    private void DrawInstanced(GpuMesh gpu, uint buffer, int first, int count)
    {
        Rlgl.EnableVertexArray(gpu.Native.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        var stride = sizeof(Instance);
        var baseOffset = first * stride;
        for (uint a = 0; a < 6; a++)
        {
            Rlgl.SetVertexAttribute(10 + a, 4, Rlgl.FLOAT, false, stride, baseOffset + (int)a * 16);
            Rlgl.EnableVertexAttribute(10 + a);
            Rlgl.SetVertexAttributeDivisor(10 + a, 1);
        }

        if (gpu.Indexed)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.ElementCount, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, gpu.ElementCount, count);
        }

        DrawCalls++;
    }

    private void DrawOpaque(RenderSnapshot s, Matrix4x4 viewProj, Matrix4x4 shadowViewProj, bool shadows)
    {
        if (_instanceCount == 0)
        {
            return;
        }

        DrawBatches(s, viewProj, shadowViewProj, shadows);
        Rlgl.DisableVertexArray();
    }

    private Instance[] _single = new Instance[64];
    private readonly GlBuffer _transparentBuffer = new(96 * 64);

    private void DrawTransparent(RenderSnapshot s, Matrix4x4 viewProj, Matrix4x4 shadowViewProj, bool shadows)
    {
        var items = s.Transparent;
        if (items.Length == 0)
        {
            return;
        }

        if (_single.Length < items.Length)
        {
            Array.Resize(ref _single, Math.Max(items.Length, _single.Length * 2));
        }

        for (var i = 0; i < items.Length; i++)
        {
            _single[i] = Instance.From(in items[i]);
        }

        fixed (Instance* p = _single)
        {
            _transparentBuffer.Upload(p, items.Length * sizeof(Instance));
        }

        // Far to near, each item on its own: their order matters more than the draw calls.
        var bound = -1;
        for (var i = 0; i < items.Length; i++)
        {
            var gpu = _meshes.Get(items[i].Mesh);
            if (gpu.ElementCount == 0)
            {
                continue;
            }

            var kind = KindOf(in items[i]);
            if (kind != bound)
            {
                bound = kind;
                BindLit(s, kind, viewProj, shadowViewProj, shadows, blended: true);
            }

            DrawInstanced(gpu, _transparentBuffer.Id, i, 1);
        }

        Rlgl.DisableVertexArray();
    }

    private LitVariant Lit(int kind, int dirs, int points, int fog, bool shadows)
    {
        var key = (kind, dirs, points, fog, shadows);
        if (!_litVariants.TryGetValue(key, out var variant))
        {
            var (vs, fs) = ShaderSources.Lit(kind, dirs, points, fog, shadows);
            variant = new LitVariant(GlProgram.Compile($"lit (kind {kind}, {dirs} suns, {points} lamps)", vs, fs));
            _litVariants.Add(key, variant);
        }

        return variant;
    }

    private void BindLit(RenderSnapshot s, int kind, Matrix4x4 viewProj, Matrix4x4 shadowViewProj, bool shadows, bool blended)
    {
        var dirs = 0;
        var points = 0;
        foreach (ref readonly var light in s.Lights)
        {
            var c = Rgb(light.Color) * light.Intensity;
            if (light.Type == LightType.Directional && dirs < _dirDirections.Length)
            {
                _dirDirections[dirs] = light.Direction.LengthSquared() > 0f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
                _dirColors[dirs++] = c;
            }
            else if (light.Type == LightType.Point && points < _pointPositions.Length)
            {
                _pointPositions[points] = light.Position;
                _pointColors[points] = c;
                _pointRanges[points++] = light.Range;
            }
        }

        // Scenes lit "hot" (bright ambient plus a strong sun) would wash out to white: scale all the
        // light so an upward face of a white surface lands near full brightness.
        var exposure = Exposure(s, dirs > 0 ? _dirDirections[0] : -Vector3.UnitY, dirs > 0 ? _dirColors[0] : Vector3.Zero);
        if (exposure < 1f)
        {
            for (var i = 0; i < dirs; i++)
            {
                _dirColors[i] *= exposure;
            }

            for (var i = 0; i < points; i++)
            {
                _pointColors[i] *= exposure;
            }
        }

        var l = Lit(kind, dirs, points, FogModeOf(s), shadows);
        l.Program.Bind();
        GlProgram.SetMatrix(l.ViewProj, viewProj);
        GlProgram.SetMatrix(l.ShadowViewProj, shadowViewProj);
        GlProgram.Set(l.ViewPos, s.CameraPosition);
        GlProgram.Set(l.AmbientSky, Rgb(s.AmbientSkyColor) * exposure);
        GlProgram.Set(l.AmbientEquator, Rgb(s.AmbientEquatorColor) * exposure);
        GlProgram.Set(l.AmbientGround, Rgb(s.AmbientGroundColor) * exposure);
        GlProgram.Set(l.DirDirection, _dirDirections.AsSpan(0, dirs));
        GlProgram.Set(l.DirColor, _dirColors.AsSpan(0, dirs));
        GlProgram.Set(l.PointPosition, _pointPositions.AsSpan(0, points));
        GlProgram.Set(l.PointColor, _pointColors.AsSpan(0, points));
        GlProgram.Set(l.PointRange, _pointRanges.AsSpan(0, points));
        GlProgram.Set(l.FogParams, new Vector3(s.FogStartDistance, s.FogEndDistance, s.FogDensity));
        GlProgram.Set(l.FogColor, Rgb(s.FogColor));
        GlProgram.Set(l.BloomThreshold, s.HasPostProcess && s.BloomIntensity > 0f ? s.BloomThreshold : 1e6f);
        GlProgram.Set(l.Blended, blended ? 1 : 0);
        if (shadows)
        {
            GlProgram.SetTexture(l.ShadowMap, 1, _shadow!.Depth);
            GlProgram.Set(l.ShadowTexel, new Vector2(1f / _shadow.Width, 1f / _shadow.Height));
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private static float Exposure(RenderSnapshot s, Vector3 sunDirection, Vector3 sunColor)
    {
        static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
        var up = Math.Clamp((-sunDirection.Y + 0.2f) / 1.2f, 0f, 1f);
        var key = Luma(Rgb(s.AmbientSkyColor)) + Luma(sunColor) * up;
        return key > 1.2f ? 1.2f / key : 1f;
    }

    private static int FogModeOf(RenderSnapshot s) => !s.Fog ? 0 : s.FogMode switch
    {
        FogMode.Linear => 1,
        FogMode.Exponential => 2,
        _ => 3,
    };

    private static void SetFog(RenderSnapshot s, int mode, int parameters, int color)
    {
        GlProgram.Set(mode, FogModeOf(s));
        GlProgram.Set(parameters, new Vector3(s.FogStartDistance, s.FogEndDistance, s.FogDensity));
        GlProgram.Set(color, Rgb(s.FogColor));
    }

    // --- Shadows ---------------------------------------------------------------------------------

    private static int FindShadowLight(RenderSnapshot s)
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

    private static Matrix4x4 ShadowMatrix(RenderSnapshot s, Vector3 lightDirection)
    {
        var dir = lightDirection.LengthSquared() > 0f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var forward = Vector3.Transform(Vector3.UnitZ, s.CameraRotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Centre the shadowed area ahead of the camera, where the path is.
        var focus = s.CameraPosition + flat * (ShadowExtent * 0.4f) + new Vector3(0f, -4f, 0f);
        var rotation = Blockway.Engine.Transform.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var lightView = ViewMatrix(Vector3.Zero, rotation);
        // Snap the centre to whole shadow texels so the edges do not crawl as the camera moves.
        var texel = ShadowExtent / ShadowMapSize;
        var c = Vector3.Transform(focus, lightView);
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        var centred = lightView * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z);
        return centred * Orthographic(ShadowExtent, ShadowExtent, -80f, 80f);
    }

    private void DrawShadowMap(Matrix4x4 shadowViewProj)
    {
        _shadow ??= RenderTarget.Create(ShadowMapSize, ShadowMapSize, hdr: false, depth: true, depthTexture: true);
        _shadow.Bind();
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _depth.Bind();
        GlProgram.SetMatrix(_depthViewProj, shadowViewProj);
        DrawBatches(null, default, default, false);
        Rlgl.DisableVertexArray();
        Rlgl.ColorMask(true, true, true, true);
    }

    // --- Sky, particles, post --------------------------------------------------------------------

    private int _skyInvViewProj = -2;
    private int _skyViewPos;
    private int _skyHorizon;
    private int _skyZenith;
    private int _skyGround;
    private int _skySunDirection;
    private int _skySunColor;
    private int _skyOffset;
    private int _skyTime;

    private void DrawSky(RenderSnapshot s, Matrix4x4 viewProj)
    {
        if (_skyInvViewProj == -2)
        {
            _skyInvViewProj = _sky.Loc("invViewProj");
            _skyViewPos = _sky.Loc("viewPos");
            _skyHorizon = _sky.Loc("horizonColor");
            _skyZenith = _sky.Loc("zenithColor");
            _skyGround = _sky.Loc("groundColor");
            _skySunDirection = _sky.Loc("sunDirection");
            _skySunColor = _sky.Loc("sunColor");
            _skyOffset = _sky.Loc("skyOffset");
            _skyTime = _sky.Loc("time");
        }

        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        _sky.Bind();
        Matrix4x4.Invert(viewProj, out var inv);
        GlProgram.SetMatrix(_skyInvViewProj, inv);
        GlProgram.Set(_skyViewPos, s.CameraPosition);
        var horizon = Rgb(s.BackgroundColor);
        GlProgram.Set(_skyHorizon, horizon);
        GlProgram.Set(_skyZenith, Rgb(s.SkyColor));
        GlProgram.Set(_skyGround, horizon * 0.82f);
        GlProgram.Set(_skySunDirection, s.SunDirection);
        GlProgram.Set(_skySunColor, Rgb(s.SunColor));
        GlProgram.Set(_skyOffset, s.SkyOffset);
        GlProgram.Set(_skyTime, s.Time);
        DrawFullscreen();
        Rlgl.EnableColorBlend();
    }

    private int _pViewProj = -2;
    private int _pRight;
    private int _pUp;
    private int _pViewPos;
    private int _pFogMode;
    private int _pFogParams;
    private int _pFogColor;

    private void DrawParticles(RenderSnapshot s, Matrix4x4 viewProj)
    {
        var particles = s.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        if (_pViewProj == -2)
        {
            _pViewProj = _particles.Loc("viewProj");
            _pRight = _particles.Loc("cameraRight");
            _pUp = _particles.Loc("cameraUp");
            _pViewPos = _particles.Loc("viewPos");
            _pFogMode = _particles.Loc("fogMode");
            _pFogParams = _particles.Loc("fogParams");
            _pFogColor = _particles.Loc("fogColor");
        }

        if (_particleData.Length < particles.Length)
        {
            Array.Resize(ref _particleData, Math.Max(particles.Length, _particleData.Length * 2));
        }

        var n = 0;
        foreach (ref readonly var p in particles)
        {
            if (p.Size <= 0f || p.Color.A <= 0.003f || !InFrustum(p.Position, p.Size))
            {
                continue;
            }

            _particleData[n++] = new ParticleInstance(new Vector4(p.Position, p.Size), p.Color.ToVector4());
        }

        if (n == 0)
        {
            return;
        }

        fixed (ParticleInstance* ptr = _particleData)
        {
            _particleBuffer.Upload(ptr, n * sizeof(ParticleInstance));
        }

        _particles.Bind();
        GlProgram.SetMatrix(_pViewProj, viewProj);
        GlProgram.Set(_pRight, Vector3.Transform(Vector3.UnitX, s.CameraRotation));
        GlProgram.Set(_pUp, Vector3.Transform(Vector3.UnitY, s.CameraRotation));
        GlProgram.Set(_pViewPos, s.CameraPosition);
        SetFog(s, _pFogMode, _pFogParams, _pFogColor);
        Rlgl.EnableVertexArray(_quadVao);
        Rlgl.EnableVertexBuffer(_particleBuffer.Id);
        Rlgl.SetVertexAttribute(10, 4, Rlgl.FLOAT, false, sizeof(ParticleInstance), 0);
        Rlgl.EnableVertexAttribute(10);
        Rlgl.SetVertexAttributeDivisor(10, 1);
        Rlgl.SetVertexAttribute(11, 4, Rlgl.FLOAT, false, sizeof(ParticleInstance), 16);
        Rlgl.EnableVertexAttribute(11);
        Rlgl.SetVertexAttributeDivisor(11, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, n);
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }

    private int _bSource = -2;
    private int _bTexel;
    private int _blSource;
    private int _blDirection;

    private void DrawBloom()
    {
        if (_bSource == -2)
        {
            _bSource = _bright.Loc("source");
            _bTexel = _bright.Loc("texel");
            _blSource = _blur.Loc("source");
            _blDirection = _blur.Loc("direction");
        }

        var a = _bloomA!;
        var b = _bloomB!;
        Rlgl.DisableColorBlend();
        a.Bind();
        _bright.Bind();
        GlProgram.SetTexture(_bSource, 0, _scene!.Color);
        GlProgram.Set(_bTexel, new Vector2(1f / _scene.Width, 1f / _scene.Height));
        DrawFullscreen();

        _blur.Bind();
        for (var pass = 0; pass < 2; pass++)
        {
            b.Bind();
            GlProgram.SetTexture(_blSource, 0, a.Color);
            GlProgram.Set(_blDirection, new Vector2((1f + pass) / a.Width, 0f));
            DrawFullscreen();
            a.Bind();
            GlProgram.SetTexture(_blSource, 0, b.Color);
            GlProgram.Set(_blDirection, new Vector2(0f, (1f + pass) / a.Height));
            DrawFullscreen();
        }

        Rlgl.EnableColorBlend();
    }

    private int _poScene = -2;
    private int _poBloom;
    private int _poBloomIntensity;
    private int _poSaturation;
    private int _poContrast;
    private int _poTint;
    private int _poVignette;
    private int _poAspect;

    private void DrawPost(RenderSnapshot s, bool bloom, float aspect)
    {
        if (_poScene == -2)
        {
            _poScene = _post.Loc("scene");
            _poBloom = _post.Loc("bloom");
            _poBloomIntensity = _post.Loc("bloomIntensity");
            _poSaturation = _post.Loc("saturation");
            _poContrast = _post.Loc("contrast");
            _poTint = _post.Loc("tint");
            _poVignette = _post.Loc("vignette");
            _poAspect = _post.Loc("aspect");
        }

        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        _post.Bind();
        GlProgram.SetTexture(_poScene, 0, _scene!.Color);
        GlProgram.SetTexture(_poBloom, 1, _bloomA!.Color);
        var post = s.HasPostProcess;
        GlProgram.Set(_poBloomIntensity, bloom ? s.BloomIntensity : 0f);
        GlProgram.Set(_poSaturation, post ? Math.Clamp(s.Saturation, -100f, 100f) / 100f : 0f);
        GlProgram.Set(_poContrast, post ? Math.Clamp(s.Contrast, -100f, 100f) / 100f : 0f);
        GlProgram.Set(_poTint, post ? Rgb(s.Tint) : Vector3.One);
        GlProgram.Set(_poVignette, post ? Math.Clamp(s.Vignette, 0f, 1f) : 0f);
        GlProgram.Set(_poAspect, aspect);
        DrawFullscreen();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableColorBlend();
    }

    private void DrawFullscreen()
    {
        Rlgl.EnableVertexArray(_fullscreenVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
    }

    private static void Restore()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    private static Vector3 Rgb(Blockway.Engine.Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _scene?.Dispose();
        _bloomA?.Dispose();
        _bloomB?.Dispose();
        _shadow?.Dispose();
        _meshes.Dispose();
        _instanceBuffer.Dispose();
        _transparentBuffer.Dispose();
        _particleBuffer.Dispose();
        Rlgl.UnloadVertexArray(_fullscreenVao);
        Rlgl.UnloadVertexBuffer(_fullscreenVbo);
        Rlgl.UnloadVertexArray(_quadVao);
        Rlgl.UnloadVertexBuffer(_quadVbo);
        Rlgl.UnloadVertexBuffer(_quadEbo);
        foreach (var v in _litVariants.Values)
        {
            v.Program.Dispose();
        }

        _depth.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        _bright.Dispose();
        _blur.Dispose();
        _post.Dispose();
    }

    private readonly record struct Visible(int Index, GpuMesh Gpu, int Kind);

    private readonly record struct Batch(GpuMesh Gpu, int Kind);

    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 World;
        public Vector4 Color;
        public Vector4 Emission;

        public static Instance From(in DrawItem item)
        {
            var c = item.Color;
            var e = item.Emission;
            // w carries smoothness in its fraction; 20 added means "casts no shadow".
            var flags = item.CastShadows ? 0f : 20f;
            return new Instance
            {
                World = item.World,
                Color = new Vector4(c.R, c.G, c.B, c.A),
                Emission = new Vector4(e.R, e.G, e.B, Math.Clamp(item.Smoothness, 0f, 0.999f) + flags),
            };
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct ParticleInstance(Vector4 PositionSize, Vector4 Color);

    private sealed class LitVariant
    {
        public LitVariant(GlProgram p)
        {
            Program = p;
            ViewProj = p.Loc("viewProj");
            ShadowViewProj = p.Loc("shadowViewProj");
            ViewPos = p.Loc("viewPos");
            AmbientSky = p.Loc("ambientSky");
            AmbientEquator = p.Loc("ambientEquator");
            AmbientGround = p.Loc("ambientGround");
            DirDirection = p.Loc("dirDirection");
            DirColor = p.Loc("dirColor");
            PointPosition = p.Loc("pointPosition");
            PointColor = p.Loc("pointColor");
            PointRange = p.Loc("pointRange");
            FogParams = p.Loc("fogParams");
            FogColor = p.Loc("fogColor");
            BloomThreshold = p.Loc("bloomThreshold");
            Blended = p.Loc("blended");
            ShadowMap = p.Loc("shadowMap");
            ShadowTexel = p.Loc("shadowTexel");
        }

        public GlProgram Program { get; }

        public int ViewProj { get; }

        public int ShadowViewProj { get; }

        public int ViewPos { get; }

        public int AmbientSky { get; }

        public int AmbientEquator { get; }

        public int AmbientGround { get; }

        public int DirDirection { get; }

        public int DirColor { get; }

        public int PointPosition { get; }

        public int PointColor { get; }

        public int PointRange { get; }

        public int FogParams { get; }

        public int FogColor { get; }

        public int BloomThreshold { get; }

        public int Blended { get; }

        public int ShadowMap { get; }

        public int ShadowTexel { get; }
    }
}
