using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The sky: its gradient and clouds shaded into a small picture, then laid at the far plane after
/// the opaque pass, so only pixels no geometry covers pay for it; the sun's disc is added there
/// at full resolution.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    /// <summary>The small picture is this many times smaller than the scene on each side.</summary>
    public const int Reduction = 4;

    private readonly FullscreenTriangle _triangle;
    private readonly GlProgram _shade;
    private readonly GlProgram _lay;
    private readonly ShadeVariables _s;
    private readonly LayVariables _l;
    private RenderTarget? _small;

    public SkyPass(FullscreenTriangle triangle)
    {
        _triangle = triangle;
        _shade = GlProgram.Compile("sky", ShaderSources.FullscreenVertex, ShaderSources.SkyFragment);
        _lay = GlProgram.Compile("sky layer", ShaderSources.FarPlaneVertex, ShaderSources.SkyLayerFragment);
        _s = ShadeVariables.Of(_shade);
        _l = LayVariables.Of(_lay);
    }

    /// <summary>Shades the small sky picture; call before the scene target is bound.</summary>
    public void Shade(RenderSnapshot s, CameraView view, int sceneWidth, int sceneHeight, out Matrix4x4 inverse)
    {
        var w = Math.Max(1, sceneWidth / Reduction);
        var h = Math.Max(1, sceneHeight / Reduction);
        if (_small is null || _small.Width != w || _small.Height != h)
        {
            _small?.Dispose();
            _small = RenderTarget.Create(w, h, hdr: false, depth: false);
        }

        Matrix4x4.Invert(view.ViewProj, out inverse);
        _small.Bind();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        _shade.Bind();
        GlProgram.SetMatrix(_s.InvViewProj, inverse);
        GlProgram.Set(_s.ViewPos, s.CameraPosition);
        var horizon = Matrices.Rgb(s.BackgroundColor);
        GlProgram.Set(_s.Horizon, horizon);
        GlProgram.Set(_s.Zenith, Matrices.Rgb(s.SkyColor));
        GlProgram.Set(_s.Ground, horizon * 0.82f);
        GlProgram.Set(_s.SunDirection, s.SunDirection);
        GlProgram.Set(_s.SunColor, Matrices.Rgb(s.SunColor));
        GlProgram.Set(_s.Offset, s.SkyOffset);
        GlProgram.Set(_s.Time, s.Time);
        _triangle.Draw();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Lays the sky behind what the opaque pass drew, into the bound scene target.</summary>
    public void Lay(RenderSnapshot s, Matrix4x4 inverse)
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        _lay.Bind();
        GlProgram.SetTexture(_l.Sky, 0, _small!.Color);
        GlProgram.SetMatrix(_l.InvViewProj, inverse);
        GlProgram.Set(_l.ViewPos, s.CameraPosition);
        GlProgram.Set(_l.SunDirection, s.SunDirection);
        GlProgram.Set(_l.SunColor, Matrices.Rgb(s.SunColor));
        _triangle.Draw();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        _small?.Dispose();
        _shade.Dispose();
        _lay.Dispose();
    }

    private readonly record struct ShadeVariables(int InvViewProj, int ViewPos, int Horizon, int Zenith, int Ground, int SunDirection, int SunColor, int Offset, int Time)
    {
        public static ShadeVariables Of(GlProgram p) => new(
            p.Loc("invViewProj"), p.Loc("viewPos"), p.Loc("horizonColor"), p.Loc("zenithColor"), p.Loc("groundColor"),
            p.Loc("sunDirection"), p.Loc("sunColor"), p.Loc("skyOffset"), p.Loc("time"));
    }

    private readonly record struct LayVariables(int Sky, int InvViewProj, int ViewPos, int SunDirection, int SunColor)
    {
        public static LayVariables Of(GlProgram p) => new(p.Loc("sky"), p.Loc("invViewProj"), p.Loc("viewPos"), p.Loc("sunDirection"), p.Loc("sunColor"));
    }
}
