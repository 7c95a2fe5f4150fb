using System.Numerics;

namespace Blockway.Engine;

/// <summary>A light as the renderer needs it: a directional light's direction is where its light travels.</summary>
public readonly record struct LightItem(LightType Type, Vector3 Position, Vector3 Direction, Color Color, float Intensity, float Range, bool Shadows);
