using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Rendering;

/// <summary>The scene picture onto the window: bloom added, then tint, saturation, contrast and vignette; then the interface's kept picture over it.</summary>
internal sealed class PostPass : IDisposable
{
    private readonly FullscreenTriangle _triangle;
    private readonly GlProgram _program;
    private readonly Variables _v;

    public PostPass(FullscreenTriangle triangle)
    {
        _triangle = triangle;
        _program = GlProgram.Compile("post", ShaderSources.FullscreenVertex, ShaderSources.PostFragment);
        _v = Variables.Of(_program);
    }

    public void Draw(RenderSnapshot s, RenderTarget scene, uint bloom, uint interfacePicture, float aspect)
    {
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        _program.Bind();
        GlProgram.SetTexture(_v.Scene, 0, scene.Color);
        GlProgram.SetTexture(_v.Bloom, 1, bloom);
        var post = s.HasPostProcess;
        GlProgram.Set(_v.BloomIntensity, bloom != 0 ? s.BloomIntensity : 0f);
        GlProgram.Set(_v.Saturation, post ? Math.Clamp(s.Saturation, -100f, 100f) / 100f : 0f);
        GlProgram.Set(_v.Contrast, post ? Math.Clamp(s.Contrast, -100f, 100f) / 100f : 0f);
        GlProgram.Set(_v.Tint, post ? Matrices.Rgb(s.Tint) : Vector3.One);
        GlProgram.Set(_v.Vignette, post ? Math.Clamp(s.Vignette, 0f, 1f) : 0f);
        GlProgram.Set(_v.Aspect, aspect);
        GlProgram.Set(_v.HasInterface, interfacePicture != 0 ? 1 : 0);
        if (interfacePicture != 0)
        {
            GlProgram.SetTexture(_v.Interface, 2, interfacePicture);
        }

        _triangle.Draw();
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => _program.Dispose();

    private readonly record struct Variables(int Scene, int Bloom, int BloomIntensity, int Saturation, int Contrast, int Tint, int Vignette, int Aspect, int Interface, int HasInterface)
    {
        public static Variables Of(GlProgram p) => new(
            p.Loc("scene"), p.Loc("bloom"), p.Loc("bloomIntensity"), p.Loc("saturation"), p.Loc("contrast"), p.Loc("tint"),
            p.Loc("vignette"), p.Loc("aspect"), p.Loc("interfacePicture"), p.Loc("hasInterface"));
    }
}
