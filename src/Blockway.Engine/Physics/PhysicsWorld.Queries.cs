using System.Numerics;

namespace Blockway.Engine;

public partial class PhysicsWorld
{
    // --- Queries -----------------------------------------------------------------------------

    /// <summary>
    /// The nearest solid collider along the ray within <paramref name="maxDistance"/>. Triggers and
    /// colliders that contain the origin are passed through. A zero or non-finite direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!BroadPhaseGrid.IsFinite(origin) || !float.IsFinite(length) || length < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        var dir = direction / length;
        SyncSolids();
        _queryResults.Clear();
        if (float.IsFinite(maxDistance))
        {
            Gather(Bounds.FromMinMax(origin, origin + dir * maxDistance), _queryResults);
        }
        else
        {
            AllColliders(_queryResults);
        }

        var found = false;
        var best = maxDistance;
        for (var i = 0; i < _queryResults.Count; i++)
        {
            var c = _queryResults[i];
            if (c.IsTrigger || !c.BoxFinite || !RayBox(origin, dir, c.Box, out var t, out var axis) || t > best || (found && t == best))
            {
                continue;
            }

            found = true;
            best = t;
            var n = Vector3.Zero;
            n[axis] = dir[axis] > 0f ? -1f : 1f;
            hit = new RaycastHit(c, origin + dir * t, n, t);
        }

        _queryResults.Clear();
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, out hit);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider whose box meets
    /// <paramref name="bounds"/>, triggers included unless told otherwise, in registration order.
    /// </summary>
    public int OverlapBox(Bounds bounds, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!bounds.IsFinite)
        {
            return 0;
        }

        if (includeTriggers)
        {
            SyncAll();
        }
        else
        {
            SyncSolids();
        }

        Gather(bounds, _queryResults);
        for (var i = 0; i < _queryResults.Count; i++)
        {
            var c = _queryResults[i];
            if (includeTriggers || !c.IsTrigger)
            {
                results.Add(c);
            }
        }

        _queryResults.Clear();
        return results.Count;
    }

    private void AllColliders(List<Collider> into)
    {
        into.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is { } c)
            {
                into.Add(c);
            }
        }

        SortBySerial(into);
    }

    /// <summary>Slab test: entry distance and entry axis of a ray that starts outside the box.</summary>
    private static bool RayBox(Vector3 origin, Vector3 dir, in Bounds box, out float tEnter, out int axis)
    {
        tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        axis = 0;
        for (var a = 0; a < 3; a++)
        {
            var o = origin[a];
            var d = dir[a];
            var min = box.Min[a];
            var max = box.Max[a];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max)
                {
                    return false;
                }

                continue;
            }

            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = a;
            }

            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        // A negative entry means the origin is inside (or the box is behind): no hit.
        return tEnter >= 0f && tExit >= 0f;
    }
}
