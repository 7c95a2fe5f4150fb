namespace Blockway.Engine;

public enum LightType
{
    /// <summary>Parallel light along its transform's forward axis, like the sun.</summary>
    Directional,

    /// <summary>Light from its position, fading out at its range.</summary>
    Point,
}
