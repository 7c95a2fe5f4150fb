/*
 * Forwards every property to the settings of whichever engine is current at that access, keeping
 * no state itself; BuildSnapshot copies the values, so a change shows from the next snapshot.
 */
namespace Blockway.Engine;

/// <summary>The current engine's fog and ambient light.</summary>
public static class RenderSettings
{
    private static RenderSettingsData Data => GameEngine.Current.Render.Settings;

    public static bool Fog
    {
        get => Data.Fog;
        set => Data.Fog = value;
    }

    public static FogMode FogMode
    {
        get => Data.FogMode;
        set => Data.FogMode = value;
    }

    public static float FogStartDistance
    {
        get => Data.FogStartDistance;
        set => Data.FogStartDistance = value;
    }

    /// <summary>
    /// In linear mode, fog-hidden surfaces lying wholly beyond this are left out of the snapshot.
    /// </summary>
    public static float FogEndDistance
    {
        get => Data.FogEndDistance;
        set => Data.FogEndDistance = value;
    }

    /// <summary>
    /// Sets that cut-off in the exponential modes: squared fog at 0.01 gives sqrt(5.5452) / 0.01,
    /// about 235 units.
    /// </summary>
    public static float FogDensity
    {
        get => Data.FogDensity;
        set => Data.FogDensity = value;
    }

    public static Color FogColor
    {
        get => Data.FogColor;
        set => Data.FogColor = value;
    }

    /// <summary>
    /// Also feeds the zenith colour, unless a sky-material renderer replaces it.
    /// </summary>
    public static Color AmbientSkyColor
    {
        get => Data.AmbientSkyColor;
        set => Data.AmbientSkyColor = value;
    }

    public static Color AmbientEquatorColor
    {
        get => Data.AmbientEquatorColor;
        set => Data.AmbientEquatorColor = value;
    }

    public static Color AmbientGroundColor
    {
        get => Data.AmbientGroundColor;
        set => Data.AmbientGroundColor = value;
    }
}
