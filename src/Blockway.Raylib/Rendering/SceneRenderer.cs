using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// Draws a frame's snapshot, one pass after another: the shadow map, lit meshes batched by mesh,
/// the sky behind them, transparent meshes far to near, particles, then
/// bloom and the colour grade onto the window. A scene the window's size is graded by the passes
/// that draw it, straight into the window where its framebuffer keeps alpha for the bloom mask: the
/// bloom then reads the window at a quarter size, and only the glow's and the interface's tiles
/// are blended onto it. Otherwise the scene goes to a picture of its own that the last pass copies.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly FrameTargets _targets = new();
    private readonly CameraView _view = new();
    private readonly FullscreenTriangle _triangle = new();
    private readonly LitPrograms _lit;
    private readonly OpaquePass _opaque;
    private readonly TransparentPass _transparent;
    private readonly ShadowPass _shadow;
    private readonly SkyPass _sky;
    private readonly ParticlePass _particles;
    private readonly BloomPass _bloom;
    private readonly PostPass _post;
    private readonly TileMask _glowTiles = new();
    private readonly TileMask _noTiles = new();
    private readonly SceneGrade _grade = new();
    private bool _wideGlow;
    private readonly bool _software;
    private bool? _windowFit;
    private int _frame;

    /// <summary>Shares of the window's tiles under glow past which the last pass grades the scene, and under which the passes do again.</summary>
    private const float WideGlowOn = 0.3f;
    private const float WideGlowOff = 0.2f;

    public SceneRenderer()
    {
        _lit = new LitPrograms(_grade);
        _opaque = new OpaquePass(_meshes);
        _transparent = new TransparentPass(_meshes);
        _shadow = new ShadowPass(_meshes);
        _sky = new SkyPass(_triangle, _grade);
        _particles = new ParticlePass(_grade);
        _bloom = new BloomPass(_triangle);
        _post = new PostPass();
        _software = GlExtras.IsSoftwareRenderer();
    }

    /// <summary>Whether a directional light casts a soft shadow map.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Whether a scene the window's size is graded by its own passes (else by the last pass, as a scaled scene is).</summary>
    public bool GradeInPasses { get; set; } = true;

    /// <summary>
    /// Whether a scene graded in its passes is drawn straight into the window (where the window's
    /// framebuffer keeps alpha for the bloom mask, and depth), so no pass copies it there.
    /// </summary>
    public bool DrawIntoWindow { get; set; } = true;

    /// <summary>Whether the last frame's scene was drawn straight into the window.</summary>
    public bool DrewIntoWindow { get; private set; }

    /// <summary>Passes a measuring run leaves out of the next frames.</summary>
    public RenderPasses LeaveOut { get; set; }

    /// <summary>Draw calls of the 3D passes in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int SceneWidth => _targets.Scene?.Width ?? 0;

    public int SceneHeight => _targets.Scene?.Height ?? 0;

    /// <summary>
    /// Draws the frame; <paramref name="interfacePicture"/>, when not 0, is laid over it in the last
    /// pass, read only in the tiles of <paramref name="interfaceTiles"/> (all of them when not given).
    /// </summary>
    public void Render(RenderSnapshot s, int windowWidth, int windowHeight, uint interfacePicture = 0, TileMask? interfaceTiles = null)
    {
        _frame++;
        _meshes.Prepare(s.NewMeshes);
        Rlgl.DrawRenderBatchActive();
        var scene = _targets.Ensure(windowWidth, windowHeight);
        _view.Update(s, scene.Width / (float)scene.Height, scene.Height);

        var skip = LeaveOut;
        // The copy reads the scene texel for texel; a scene with no camera is its clear colour alone, left to the full grade.
        // So does a scene that glowed over much of the window last frame: the glow must be added before
        // the grade, or it lifts channels the grade had clipped to black (a lava sea turns pink).
        var graded = GradeInPasses && !_wideGlow && s.HasCamera && scene.Width == windowWidth && scene.Height == windowHeight;
        if (graded)
        {
            _grade.From(s, windowWidth, windowHeight);
        }
        else
        {
            _grade.Neutral();
        }

        var direct = graded && DrawIntoWindow && WindowFits();
        DrewIntoWindow = direct;
        var shadow = Shadows && s.HasCamera && (skip & RenderPasses.Shadow) == 0 && _shadow.Render(s, _view) ? _shadow : null;
        if (s.HasCamera)
        {
            _opaque.Collect(s, _view, shadow, scene.Height);
            _lit.BeginFrame(s);
        }

        // The sky is worked out and laid only above the rows the ground fills.
        var covered = s.HasCamera && (skip & RenderPasses.Opaque) == 0 ? _opaque.CoveredRows : 0;
        var sky = s.HasCamera && (skip & RenderPasses.Sky) == 0;
        if (sky)
        {
            _sky.Prepare(s, _view, scene.Width, scene.Height, covered);
        }

        if (direct)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        }
        else
        {
            scene.Bind();
        }

        var bg = s.BackgroundColor;
        Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 0);
        Rlgl.ClearScreenBuffers();

        if (s.HasCamera)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0); // our front faces wind clockwise on screen
            Rlgl.DisableColorBlend();
            if ((skip & RenderPasses.Opaque) == 0)
            {
                _opaque.Draw(s, _lit, _view, shadow, scene.Width, scene.Height);
            }

            if (sky)
            {
                _sky.Lay(covered);
            }

            Rlgl.EnableColorBlend();
            // Blend colour, keep the bloom mask the opaque pass wrote into alpha.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            if ((skip & RenderPasses.Transparent) == 0)
            {
                _transparent.Draw(s, _lit, _view, shadow);
            }

            Rlgl.DisableBackfaceCulling();
            if ((skip & RenderPasses.Particles) == 0)
            {
                _particles.Draw(s, _view);
            }

            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            DrawCalls = _opaque.DrawCalls + _transparent.DrawCalls + _particles.DrawCalls;
        }

        var bloom = s.HasPostProcess && s.BloomIntensity > 0f && (skip & RenderPasses.Bloom) == 0;
        if (!bloom)
        {
            _wideGlow = false;
        }

        _glowTiles.Reset(windowWidth, windowHeight);
        if (bloom)
        {
            // Reading the glow back stalls a graphics card's pipeline; a software driver has none to stall.
            var marked = _software && _bloom.DrawHere(direct ? null : scene, windowWidth, windowHeight, _glowTiles, s.BloomIntensity);
            if (!marked)
            {
                if (direct)
                {
                    _bloom.DrawFromWindow(windowWidth, windowHeight);
                }
                else
                {
                    _bloom.Draw(scene);
                }

                marked = _software && _bloom.MarkGlow(_glowTiles, s.BloomIntensity);
            }

            if (!marked)
            {
                _glowTiles.MarkAll();
            }

            // Two thresholds, so a glow near one does not switch the grade's place every frame.
            var share = _glowTiles.Share();
            _wideGlow = share > (_wideGlow ? WideGlowOff : WideGlowOn);
        }

        if (interfaceTiles is null)
        {
            _noTiles.Reset(windowWidth, windowHeight);
            _noTiles.MarkAll();
            interfaceTiles = _noTiles;
        }

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if (direct && (skip & RenderPasses.Post) == 0)
        {
            var here = _bloom.ReadBack(out var gw, out var gh);
            _post.DrawOnto(s, bloom ? _bloom.Texture : 0, _glowTiles, interfacePicture, interfaceTiles, _grade.Contrast, here, gw, gh);
        }
        else if (graded && (skip & RenderPasses.Post) == 0)
        {
            _post.DrawGraded(s, scene, bloom ? _bloom.Texture : 0, _glowTiles, interfacePicture, interfaceTiles, _grade.Contrast);
        }
        else if ((skip & RenderPasses.Post) == 0)
        {
            _post.Draw(s, scene, bloom ? _bloom.Texture : 0, _glowTiles, interfacePicture, interfaceTiles, windowWidth / (float)Math.Max(1, windowHeight));
        }

        Restore();

        if (_frame % 600 == 0)
        {
            _meshes.Collect();
        }
    }

    /// <summary>Whether the window's own framebuffer can stand in for the scene picture: 8 bits of alpha for the bloom mask, and depth.</summary>
    private bool WindowFits()
    {
        if (_windowFit is { } fit)
        {
            return fit;
        }

        Rlgl.DisableFramebuffer();
        var (alpha, depth) = GlExtras.WindowBits();
        _windowFit = GlExtras.CanBlitFiltered && alpha >= 8 && depth >= 16 && GlExtras.WindowAlphaStaysInside();
        return _windowFit.Value;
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

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _post.Dispose();
        _bloom.Dispose();
        _particles.Dispose();
        _sky.Dispose();
        _shadow.Dispose();
        _transparent.Dispose();
        _opaque.Dispose();
        _lit.Dispose();
        _triangle.Dispose();
        _targets.Dispose();
        _meshes.Dispose();
    }
}
