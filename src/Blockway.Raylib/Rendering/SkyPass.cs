using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The sky: gradient, clouds and sun, laid at the far plane after the opaque pass, so only the
/// pixels no geometry covers pay for its noise.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly FullscreenTriangle _triangle;
    private readonly GlProgram _program;
    private readonly Variables _v;
    private readonly SceneGrade _grade;
    private readonly SceneGrade.Locations _gradeAt;

    public SkyPass(FullscreenTriangle triangle, SceneGrade grade)
    {
        _triangle = triangle;
        _grade = grade;
        _program = GlProgram.Compile("sky", ShaderSources.FarPlaneVertex, ShaderSources.Graded(ShaderSources.SkyFragment));
        _v = Variables.Of(_program);
        _gradeAt = SceneGrade.Locations.Of(_program);
    }

    /// <summary>Lays the sky behind what the opaque pass drew, into the bound scene target.</summary>
    public void Lay(RenderSnapshot s, CameraView view)
    {
        Matrix4x4.Invert(view.ViewProj, out var inverse);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        // The opaque pass culls by its own winding; the triangle must not be culled with it.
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
        _grade.Apply(_gradeAt);
        _triangle.Draw();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => _program.Dispose();

    private readonly record struct Variables(int InvViewProj, int ViewPos, int Horizon, int Zenith, int Ground, int SunDirection, int SunColor, int Offset, int Time)
    {
        public static Variables Of(GlProgram p) => new(
            p.Loc("invViewProj"), p.Loc("viewPos"), p.Loc("horizonColor"), p.Loc("zenithColor"), p.Loc("groundColor"),
            p.Loc("sunDirection"), p.Loc("sunColor"), p.Loc("skyOffset"), p.Loc("time"));
    }
}
