using Blockway.Engine;

namespace Blockway.Raylib.Rendering;

/// <summary>How a surface is shaded; each kind has its own lit program and its own batches.</summary>
internal enum SurfaceKind
{
    /// <summary>Diffuse light with a soft per-vertex highlight.</summary>
    Matte = 0,

    /// <summary>Smoothness of one half or more: the sun's highlight per pixel.</summary>
    Glossy = 1,

    /// <summary>Its own colour plus emission, no light.</summary>
    Unlit = 2,
}

internal static class SurfaceKinds
{
    public const int Count = 3;

    public static SurfaceKind Of(in DrawItem item) =>
        item.Unlit ? SurfaceKind.Unlit : item.Smoothness >= 0.5f ? SurfaceKind.Glossy : SurfaceKind.Matte;
}
