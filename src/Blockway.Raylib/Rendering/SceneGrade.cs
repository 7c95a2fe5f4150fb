using System.Numerics;
using Blockway.Engine;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The colour grade (tint, saturation, contrast, vignette) and the dither, worked out by each pass
/// that writes the scene, at the end of its fragment program (<see cref="ShaderSources.GradeFunctions"/>),
/// so the last pass only copies the scene; neutral when the last pass grades the picture itself (a
/// scene scaled up to the window, or no camera).
/// </summary>
internal sealed class SceneGrade
{
    private Vector3 _tint = Vector3.One;
    private Vector4 _params;
    private Vector4 _frame = new(1f, 1f, 0f, 0f);

    /// <summary>Contrast as a fraction: the grade adds half its negative to every colour, which the glow must take back out.</summary>
    public float Contrast => _params.Y;

    /// <summary>Whether the passes grade this frame; programs without the grade compiled in then serve.</summary>
    public bool Active { get; private set; }

    /// <summary>Passes the colours through, clamped, as an 8-bit target stores them.</summary>
    public void Neutral()
    {
        Active = false;
        _tint = Vector3.One;
        _params = Vector4.Zero;
    }

    /// <summary>The snapshot's grade for a picture of this size, as the post pass would apply it.</summary>
    public void From(RenderSnapshot s, int width, int height)
    {
        Active = true;
        if (!s.HasPostProcess)
        {
            _tint = Vector3.One;
            _params = new Vector4(0f, 0f, 0f, 1f);
        }
        else
        {
            _tint = Matrices.Rgb(s.Tint);
            _params = new Vector4(Math.Clamp(s.Saturation, -100f, 100f) / 100f, Math.Clamp(s.Contrast, -100f, 100f) / 100f, Math.Clamp(s.Vignette, 0f, 1f), 1f);
        }

        var aspect = width / (float)Math.Max(1, height);
        _frame = new Vector4(1f / Math.Max(1, width), 1f / Math.Max(1, height), MathF.Min(aspect, 1f) * 1.6f, MathF.Min(1f / aspect, 1f) * 1.6f);
    }

    /// <summary>The dither's size in colour steps (0 when the passes do not grade).</summary>
    public float Dither => _params.W;

    /// <summary>
    /// The grade without its dither, for a smaller picture spanning the same screen (the sky's): the
    /// vignette falls where it falls on the scene, and the dither is left to whatever lays the picture.
    /// </summary>
    public void ApplyUndithered(in Locations at, int width, int height)
    {
        GlProgram.Set(at.Tint, _tint);
        GlProgram.Set(at.Params, _params with { W = 0f });
        GlProgram.Set(at.Frame, _frame with { X = 1f / Math.Max(1, width), Y = 1f / Math.Max(1, height) });
    }

    public void Apply(in Locations at)
    {
        GlProgram.Set(at.Tint, _tint);
        GlProgram.Set(at.Params, _params);
        GlProgram.Set(at.Frame, _frame);
    }

    public readonly record struct Locations(int Tint, int Params, int Frame)
    {
        public static Locations Of(GlProgram p) => new(p.Loc("gradeTint"), p.Loc("gradeParams"), p.Loc("gradeFrame"));
    }
}
