namespace Blockway.Engine;

/// <summary>A look applied to the whole picture after the scene is drawn.</summary>
public sealed class PostProcessProfile
{
    public PostProcessProfile(string name = "Profile")
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>-100 (grey) to 100 (vivid); 0 leaves colours alone.</summary>
    public float Saturation { get; set; }

    /// <summary>-100 (flat) to 100 (punchy); 0 leaves the picture alone.</summary>
    public float Contrast { get; set; }

    /// <summary>Multiplies every pixel; white leaves the picture alone.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>0 (none) to 1 (strong) darkening towards the corners.</summary>
    public float Vignette { get; set; }

    /// <summary>Strength of the glow around pixels brighter than <see cref="BloomThreshold"/>; 0 turns it off.</summary>
    public float BloomIntensity { get; set; }

    public float BloomThreshold { get; set; } = 1f;

    public override string ToString() => Name;
}
