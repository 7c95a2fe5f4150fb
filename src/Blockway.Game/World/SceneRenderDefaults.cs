/*
 * Copies its fields into the global RenderSettings in Awake, replacing whatever was set before.
 * RendererManager writes to the same settings in its Start, so in a scene with both, the world's
 * look goes on top of these values.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A scene's own fog and ambient light, applied when it loads; world looks change them later.</summary>
public sealed class SceneRenderDefaults : Component
{
    public bool fog;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStart = 35f;
    public float fogEnd = 75f;
    public Color fogColor = Color.Gray;
    public Color ambientSky = Color.Gray;
    public Color ambientEquator = Color.Gray;
    public Color ambientGround = Color.Gray;

    /// <summary>
    /// Writes the fog values even when fog is off, so later code that only turns fog on finds this
    /// scene's values.
    /// </summary>
    protected override void Awake()
    {
        RenderSettings.Fog = fog;
        RenderSettings.FogMode = fogMode;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;
        RenderSettings.FogColor = fogColor;
        RenderSettings.AmbientSkyColor = ambientSky;
        RenderSettings.AmbientEquatorColor = ambientEquator;
        RenderSettings.AmbientGroundColor = ambientGround;
    }
}
