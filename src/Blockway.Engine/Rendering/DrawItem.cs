using System.Numerics;

namespace Blockway.Engine;

/// <summary>One mesh to draw with its world matrix and the material values of its renderer.</summary>
public readonly record struct DrawItem(
    Mesh Mesh,
    Matrix4x4 World,
    Color Color,
    Color Emission,
    float Smoothness,
    bool Unlit,
    bool CastShadows,
    MeshRenderer Renderer);
