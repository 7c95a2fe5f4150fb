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

    /// <summary>
    /// How far from the camera the fog leaves less than 1/256 of a surface's own colour, so that
    /// nothing there can be told from the fog; infinite without fog.
    /// </summary>
    public float FullFogDistance
    {
        get
        {
            if (!Fog)
            {
                return float.PositiveInfinity;
            }

            // ln 256: the fog factor exp(-x) falls under 1/256 past x = 5.545.
            const float Ln256 = 5.5452f;
            var distance = FogMode switch
            {
                FogMode.Linear => FogEndDistance,
                FogMode.Exponential => Ln256 / FogDensity,
                _ => MathF.Sqrt(Ln256) / FogDensity,
            };
            return float.IsNaN(distance) || distance < 0f ? float.PositiveInfinity : distance;
        }
    }

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.68f, 0.78f);

    /// <summary>Ambient light from the horizon (surfaces facing sideways).</summary>
    public Color AmbientEquatorColor { get; set; } = new(0.45f, 0.46f, 0.5f);

    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.3f, 0.28f, 0.26f);
}
