namespace Blockway.Engine;

/// <summary>Fog and ambient light of one engine; <see cref="RenderSettings"/> reaches the current engine's.</summary>
public sealed class RenderSettingsData
{
    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.68f, 0.78f);

    /// <summary>Ambient light from the horizon (surfaces facing sideways).</summary>
    public Color AmbientEquatorColor { get; set; } = new(0.45f, 0.46f, 0.5f);

    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.3f, 0.28f, 0.26f);
}
