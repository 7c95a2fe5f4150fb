using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A world's colour grade: the post-processing values its profile is made from.</summary>
internal sealed record WorldGrade(float Saturation, float Contrast, Color Tint, float Vignette, float BloomIntensity, float BloomThreshold)
{
    /// <summary>A fresh profile with these values (a scene's volume may have its profile swapped, so each scene makes its own).</summary>
    public PostProcessProfile ToProfile(string name) => new(name)
    {
        Saturation = Saturation,
        Contrast = Contrast,
        Tint = Tint,
        Vignette = Vignette,
        BloomIntensity = BloomIntensity,
        BloomThreshold = BloomThreshold,
    };
}
