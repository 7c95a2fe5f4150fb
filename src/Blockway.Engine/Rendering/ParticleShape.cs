namespace Blockway.Engine;

/// <summary>Where a particle system's particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of radius ShapeSize.X, flying outwards.</summary>
    Sphere,

    /// <summary>From a disc of radius ShapeSize.X, flying within ConeAngle of the transform's up axis.</summary>
    Cone,

    /// <summary>Inside a box of ShapeSize, flying along the transform's up axis.</summary>
    Box,
}
