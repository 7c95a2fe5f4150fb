/*
 * Forwards each call to the physics world of the current engine and holds no state itself, so
 * settings and query results belong to that world.
 */
using System.Numerics;

namespace Blockway.Engine;

/// <summary>Static access to the running engine's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on every access, not cached, so a call follows whichever engine is current then.
    /// </summary>
    private static PhysicsWorld World => GameEngine.Current.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, float, out RaycastHit)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        World.Raycast(origin, direction, maxDistance, out hit);

    /// <summary>
    /// Takes the distance last so that it can be left out, which makes the ray unbounded.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, maxDistance, out hit);

    /// <summary>
    /// Drops the hit details for callers needing only a yes or no.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, maxDistance, out _);

    /// <inheritdoc cref="PhysicsWorld.OverlapBox"/>
    public static int OverlapBox(Bounds bounds, List<Collider> results, bool includeTriggers = true) =>
        World.OverlapBox(bounds, results, includeTriggers);
}
