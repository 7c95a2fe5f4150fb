using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The sky: gradient, clouds and sun, worked out and graded into a picture a quarter of the scene's
/// size before the scene is drawn, then laid at the far plane after the opaque pass, so only the
/// pixels no geometry covers read it, and none pays for the noise or the grade, only the dither.
/// Kept between frames it would judder: the clouds drift with the camera by about a texel of the
/// picture a frame.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private const int Reduction = 4;

    private readonly FullscreenTriangle _triangle;
    private readonly GlProgram _program;
    private readonly GlProgram _lay;
    private readonly GlProgram _layPlain;
    private readonly int _plainSky;
    private readonly int _plainTexel;
    private readonly Variables _v;
    private readonly SceneGrade _grade;
    private readonly int _laySky;
    private readonly int _layTexel;
    private readonly int _layDither;
    private readonly SceneGrade.Locations _pictureGradeAt;
    private readonly SceneGrade _neutral = new();
    private RenderTarget? _picture;
    private int _width;
    private int _height;

    public SkyPass(FullscreenTriangle triangle, SceneGrade grade)
    {
        _triangle = triangle;
        _grade = grade;
        _program = GlProgram.Compile("sky", ShaderSources.FarPlaneVertex, ShaderSources.Graded(ShaderSources.SkyFragment));
        _v = Variables.Of(_program);
        _pictureGradeAt = SceneGrade.Locations.Of(_program);
        _lay = GlProgram.Compile("sky lay", ShaderSources.FarPlaneVertex, ShaderSources.SkyLay(graded: true, ditherOnly: true));
        _layDither = _lay.Loc("dither");
        _laySky = _lay.Loc("sky");
        _layTexel = _lay.Loc("texel");
        _layPlain = GlProgram.Compile("sky lay (ungraded)", ShaderSources.FarPlaneVertex, ShaderSources.SkyLay(graded: false, ditherOnly: false));
        _plainSky = _layPlain.Loc("sky");
        _plainTexel = _layPlain.Loc("texel");
    }

    /// <summary>
    /// Works the sky out for a scene of this size into the small picture, above the
    /// <paramref name="coveredRows"/> of the scene the ground fills (and a texel's filtering more);
    /// binds it, so bind the scene after.
    /// </summary>
    public void Prepare(RenderSnapshot s, CameraView view, int width, int height, int coveredRows = 0)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        var w = Math.Max(1, _width / Reduction);
        var h = Math.Max(1, _height / Reduction);
        if (_picture is null || _picture.Width != w || _picture.Height != h)
        {
            _picture?.Dispose();
            _picture = RenderTarget.Create(w, h, hdr: false, depth: false);
        }

        Matrix4x4.Invert(view.ViewProj, out var inverse);
        _picture.Bind();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        _program.Bind();
        GlProgram.SetMatrix(_v.InvViewProj, inverse);
        GlProgram.Set(_v.ViewPos, s.CameraPosition);
        var horizon = Matrices.Rgb(s.BackgroundColor);
        GlProgram.Set(_v.Horizon, horizon);
        GlProgram.Set(_v.Zenith, Matrices.Rgb(s.SkyColor));
        GlProgram.Set(_v.Ground, horizon * 0.82f);
        GlProgram.Set(_v.SunDirection, s.SunDirection);
        GlProgram.Set(_v.SunColor, Matrices.Rgb(s.SunColor));
        GlProgram.Set(_v.Offset, s.SkyOffset);
        GlProgram.Set(_v.Time, s.Time);
        if (_grade.Active)
        {
            // Graded here, a sixteenth of the pixels: every term of the grade but the dither is smooth across the screen.
            _grade.ApplyUndithered(_pictureGradeAt, w, h);
        }
        else
        {
            _neutral.Apply(_pictureGradeAt);
        }

        // Rows under the ground are never read: the lay starts at its covered rows, and its filtered read reaches a texel below.
        var skipped = Math.Clamp(coveredRows / Reduction - 2, 0, h);
        if (skipped > 0)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, skipped, w, h - skipped);
        }

        _triangle.Draw();
        if (skipped > 0)
        {
            Rlgl.DisableScissorTest();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Lays the sky behind what the opaque pass drew, into the bound scene target, above the
    /// <paramref name="coveredRows"/> at the bottom that the ground fills whole: the depth test
    /// would turn every pixel there away, but not for free.
    /// </summary>
    public void Lay(int coveredRows = 0)
    {
        if (_picture is null || coveredRows >= _height)
        {
            return;
        }

        if (coveredRows > 0)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, coveredRows, _width, _height - coveredRows);
        }

        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        // The opaque pass culls by its own winding; the triangle must not be culled with it.
        Rlgl.DisableBackfaceCulling();
        var texel = new Vector2(1f / _width, 1f / _height);
        if (_grade.Active)
        {
            _lay.Bind();
            GlProgram.SetTexture(_laySky, 0, _picture.Color);
            // The small picture spans the scene whatever its rounding: read it across the scene's own size.
            GlProgram.Set(_layTexel, texel);
            GlProgram.Set(_layDither, _grade.Dither / 255f);
        }
        else
        {
            _layPlain.Bind();
            GlProgram.SetTexture(_plainSky, 0, _picture.Color);
            GlProgram.Set(_plainTexel, texel);
        }

        _triangle.Draw();
        if (coveredRows > 0)
        {
            Rlgl.DisableScissorTest();
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        _picture?.Dispose();
        _lay.Dispose();
        _layPlain.Dispose();
        _program.Dispose();
    }

    private readonly record struct Variables(int InvViewProj, int ViewPos, int Horizon, int Zenith, int Ground, int SunDirection, int SunColor, int Offset, int Time)
    {
        public static Variables Of(GlProgram p) => new(
            p.Loc("invViewProj"), p.Loc("viewPos"), p.Loc("horizonColor"), p.Loc("zenithColor"), p.Loc("groundColor"),
            p.Loc("sunDirection"), p.Loc("sunColor"), p.Loc("skyOffset"), p.Loc("time"));
    }
}
