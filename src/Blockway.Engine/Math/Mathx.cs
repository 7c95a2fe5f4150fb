/*
 * Interpolates, compares and rotates floats and vectors through stateless functions.
 */
using System.Numerics;

namespace Blockway.Engine;

/// <summary>Small numeric helpers the numeric types lack.</summary>
public static class Mathx
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A span under 1e-12 yields 0 instead of dividing by zero. The span may run downwards: a = 10,
    /// b = 0, v = 5 gives -5 / -10 = 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) =>
        MathF.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static bool Approximately(float a, float b, float epsilon = 1e-5f) => MathF.Abs(a - b) <= epsilon;

    /// <summary>
    /// Epsilon bounds the straight-line distance, not each axis; squaring both sides avoids a
    /// square root.
    /// </summary>
    public static bool Approximately(Vector3 a, Vector3 b, float epsilon = 1e-4f) =>
        Vector3.DistanceSquared(a, b) <= epsilon * epsilon;

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
