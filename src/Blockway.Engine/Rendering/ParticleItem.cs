using System.Numerics;

namespace Blockway.Engine;

/// <summary>One particle to draw: a camera-facing disc of <see cref="Size"/> at a world position.</summary>
public readonly record struct ParticleItem(Vector3 Position, float Size, Color Color);
