using Blockway.Engine;

namespace Blockway.Raylib.Rendering;

/// <summary>The fog formula the shaders apply; the numbers are the shaders' FOG_MODE values.</summary>
internal enum FogShading
{
    None = 0,
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

internal static class FogShadings
{
    public static FogShading Of(RenderSnapshot s) => !s.Fog ? FogShading.None : s.FogMode switch
    {
        FogMode.Linear => FogShading.Linear,
        FogMode.Exponential => FogShading.Exponential,
        _ => FogShading.ExponentialSquared,
    };
}
