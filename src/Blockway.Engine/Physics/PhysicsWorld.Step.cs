using System.Numerics;

namespace Blockway.Engine;

public partial class PhysicsWorld
{
    // --- The step ----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        _step++;
        Compact();
        SyncAll();
        RefreshTopology();

        // Dynamic bodies never sleep; a sleeping body's boxes are the ones it last had.
        JoinWoken();
        for (var i = 0; i < _awake.Count; i++)
        {
            var rb = _awake[i];
            if (!rb.IsKinematic)
            {
                Integrate(rb, dt);
                Resolve(rb);
            }
        }

        JoinWoken();
        for (var i = 0; i < _awake.Count; i++)
        {
            var rb = _awake[i];
            var list = rb.Colliders;
            for (var j = 0; j < list.Count; j++)
            {
                var c = list[j];
                Refresh(c);
                c.PrevBox = c.Box;
                c.HasPrev = c.BoxFinite;
            }
        }

        FindContacts();
        FindContacts2D();
        Dispatch();
    }

    private void Compact()
    {
        if (_holes > 0)
        {
            CompactList(_colliders, static (c, i) => c.Slot = i);
            _holes = 0;
        }

        if (_holes2D > 0)
        {
            CompactList(_colliders2D, static (c, i) => c.Slot = i);
            _holes2D = 0;
        }

        if (_bodyHoles > 0)
        {
            CompactList(_bodies, static (b, i) => b.Slot = i);
            _bodyHoles = 0;
        }
    }

    private static void CompactList<T>(List<T?> list, Action<T, int> setSlot) where T : class
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var item = list[r];
            if (item is null)
            {
                continue;
            }

            list[w] = item;
            setSlot(item, w);
            w++;
        }

        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Brings every cached box up to date with its transform.</summary>
    private void SyncAll()
    {
        // Only colliders whose transform or shape changed can have a stale box.
        SyncQueue(_moved);
        SyncQueue(_movedTriggers);

        for (var i = 0; i < _colliders2D.Count; i++)
        {
            var c = _colliders2D[i];
            if (c is null)
            {
                continue;
            }

            var before = c.BoxVersion;
            var dirty = c.ShapeDirty;
            c.RefreshRect();
            if ((dirty || before != c.BoxVersion) && !ReferenceEquals(SimulatedBodyOf(c), c.Body))
            {
                _topologyDirty = true;
            }
        }
    }

    private void SyncQueue(List<Collider> queue)
    {
        for (var i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            c.Queued = false;
            if (ReferenceEquals(c.World, this))
            {
                Refresh(c);
            }
        }

        queue.Clear();
    }

    /// <summary>
    /// Brings the solid colliders' boxes up to date for a query that passes through triggers; moved
    /// triggers wait for the next full sync (a spinning pick-up would otherwise be re-boxed for
    /// every ray as well as for every step).
    /// </summary>
    private void SyncSolids()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (ReferenceEquals(c.World, this) && c.IsTrigger)
            {
                // Turned into a trigger since it was queued: it waits with the triggers.
                _movedTriggers.Add(c);
                continue;
            }

            c.Queued = false;
            if (ReferenceEquals(c.World, this))
            {
                Refresh(c);
            }
        }

        _moved.Clear();
    }

    /// <summary>Recomputes one collider's box if its transform or shape changed, and re-files it in the grid.</summary>
    internal void Refresh(Collider c)
    {
        var old = c.Box;
        var oldFinite = c.BoxFinite;
        if (!c.RefreshBox())
        {
            return;
        }

        if (oldFinite != c.BoxFinite || old != c.Box)
        {
            NoteBox(old, oldFinite);
            NoteBox(c.Box, c.BoxFinite);
            if (c.Body is { Asleep: true } sleeper)
            {
                Wake(sleeper);
            }
        }

        if (!c.BoxFinite)
        {
            WarnNonFinite(c);
        }

        _grid.Update(c);
        // A changed pose may also mean a new parent, and with it another body.
        var version = _engine.StructureVersion;
        if (c.BodyCheckedVersion != version)
        {
            c.BodyCheckedVersion = version;
            if (!ReferenceEquals(SimulatedBodyOf(c), c.Body))
            {
                _topologyDirty = true;
            }
        }
    }

    private void WarnNonFinite(Collider c)
    {
        if (_warnedNonFinite)
        {
            return;
        }

        _warnedNonFinite = true;
        _engine.Log.Warning($"Collider on '{c.Name}' has a non-finite position or scale; it takes no part in physics until that is fixed.");
    }

    private static Rigidbody? SimulatedBodyOf(Component c)
    {
        var rb = c.GetComponentInParent<Rigidbody>();
        return rb is { IsSimulated: true } ? rb : null;
    }

    private void RefreshTopology()
    {
        if (!_topologyDirty)
        {
            return;
        }

        _topologyDirty = false;
        _contactVersion++;
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i]?.Colliders.Clear();
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c is null)
            {
                continue;
            }

            c.Body = SimulatedBodyOf(c);
            c.Body?.Colliders.Add(c);
        }

        for (var i = 0; i < _colliders2D.Count; i++)
        {
            var c = _colliders2D[i];
            if (c is not null)
            {
                c.Body = SimulatedBodyOf(c);
            }
        }
    }

    private void Integrate(Rigidbody rb, float dt)
    {
        var v = rb.Velocity;
        if (rb.UseGravity)
        {
            v += _gravity * dt;
        }

        rb.SetVelocityUnchecked(v);
        if (v != Vector3.Zero)
        {
            rb.Transform.Position += v * dt;
        }
    }

    /// <summary>Pushes a dynamic body's solid shapes out of every other solid shape they overlap.</summary>
    private void Resolve(Rigidbody rb)
    {
        var shapes = rb.Colliders;
        var restUp = _gravity.Y <= 0f;
        for (var pass = 0; pass < MaxResolvePasses; pass++)
        {
            var moved = false;
            for (var s = 0; s < shapes.Count; s++)
            {
                var b = shapes[s];
                if (b.IsTrigger)
                {
                    continue;
                }

                Refresh(b);
                if (!b.BoxFinite)
                {
                    continue;
                }

                Gather(b.Box, _candidates);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var c = _candidates[k];
                    if (ReferenceEquals(c, b) || c.IsTrigger || ReferenceEquals(c.Body, rb) || !TryPush(b, c, restUp, out var push, out var normal))
                    {
                        continue;
                    }

                    rb.Transform.Position += push;
                    var v = rb.Velocity;
                    var into = Vector3.Dot(v, normal);
                    if (into < 0f)
                    {
                        rb.SetVelocityUnchecked(v - into * normal);
                    }

                    Refresh(b);
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }
    }

    /// <summary>The shortest sensible move taking <paramref name="b"/> out of <paramref name="c"/>.</summary>
    private static bool TryPush(Collider b, Collider c, bool restUp, out Vector3 push, out Vector3 normal)
    {
        push = normal = default;
        var bb = b.Box;
        var cb = c.Box;
        // Distance b must travel along +axis / -axis to clear c.
        var plus = cb.Max - bb.Min;
        var minus = bb.Max - cb.Min;
        if (plus.X <= Epsilon || plus.Y <= Epsilon || plus.Z <= Epsilon ||
            minus.X <= Epsilon || minus.Y <= Epsilon || minus.Z <= Epsilon)
        {
            return false;
        }

        int axis;
        float sign;
        // Resting on a surface (against gravity): stay on top, even across seams and tiny steps.
        var rest = restUp ? plus.Y : minus.Y;
        if (rest <= RestingDepth && rest <= (restUp ? minus.Y : plus.Y))
        {
            axis = 1;
            sign = restUp ? 1f : -1f;
        }
        else if (!b.HasPrev || !EntryAxis(b.PrevBox, bb, cb, plus, minus, out axis, out sign))
        {
            LeastDepth(plus, minus, out axis, out sign);
        }

        var depth = sign > 0f ? plus[axis] : minus[axis];
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = n;
        push = n * depth;
        return true;
    }

    /// <summary>
    /// The axis on which the body, coming from <paramref name="prev"/>, reached the other box last:
    /// the face it actually ran into. False when it already overlapped on every axis.
    /// </summary>
    private static bool EntryAxis(in Bounds prev, in Bounds now, in Bounds other, Vector3 plus, Vector3 minus,
        out int axis, out float sign)
    {
        const float tolerance = 1e-4f;
        axis = -1;
        sign = 1f;
        var bestT = 0f;
        var bestDepth = 0f;
        for (var a = 0; a < 3; a++)
        {
            float gap, travel, s;
            var gapPlus = prev.Min[a] - other.Max[a];
            var gapMinus = other.Min[a] - prev.Max[a];
            if (gapPlus >= -tolerance)
            {
                s = 1f;
                gap = MathF.Max(gapPlus, 0f);
                travel = prev.Min[a] - now.Min[a];
            }
            else if (gapMinus >= -tolerance)
            {
                s = -1f;
                gap = MathF.Max(gapMinus, 0f);
                travel = now.Max[a] - prev.Max[a];
            }
            else
            {
                continue;
            }

            // Not moving along the axis yet overlapping now: the other box came to us on it.
            var t = travel > 1e-6f ? gap / travel : float.MaxValue;
            var depth = s > 0f ? plus[a] : minus[a];
            if (axis < 0 || t > bestT || (t == bestT && depth < bestDepth))
            {
                axis = a;
                sign = s;
                bestT = t;
                bestDepth = depth;
            }
        }

        return axis >= 0;
    }

    private static void LeastDepth(Vector3 plus, Vector3 minus, out int axis, out float sign)
    {
        axis = 1;
        sign = plus.Y <= minus.Y ? 1f : -1f;
        var best = MathF.Min(plus.Y, minus.Y);
        for (var a = 0; a < 3; a += 2)
        {
            var d = MathF.Min(plus[a], minus[a]);
            if (d < best)
            {
                best = d;
                axis = a;
                sign = plus[a] <= minus[a] ? 1f : -1f;
            }
        }
    }

    /// <summary>Colliders whose boxes meet <paramref name="box"/>, in serial order.</summary>
    private void Gather(in Bounds box, List<Collider> into)
    {
        into.Clear();
        if (!_grid.Query(box, into, ++_queryStamp))
        {
            into.Clear();
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c is not null && c.BoxFinite && c.Box.Intersects(box))
                {
                    into.Add(c);
                }
            }
        }

        SortBySerial(into);
    }

    private void NoteBox(in Bounds box, bool finite)
    {
        // Boxes that are not finite are in no search's results.
        if (!finite || _tooManyChanges)
        {
            return;
        }

        if (_changedBoxes.Count >= MaxNotedBoxes)
        {
            _tooManyChanges = true;
            return;
        }

        _changedUnion = _changedBoxes.Count == 0 ? box : _changedUnion.Encapsulate(box);
        _changedBoxes.Add(box);
    }

    private bool ChangedWithin(in Bounds reach)
    {
        if (_tooManyChanges)
        {
            return true;
        }

        if (_changedBoxes.Count == 0 || !_changedUnion.Intersects(reach))
        {
            return false;
        }

        for (var i = 0; i < _changedBoxes.Count; i++)
        {
            if (_changedBoxes[i].Intersects(reach))
            {
                return true;
            }
        }

        return false;
    }

    private static void SortBySerial(List<Collider> list)
    {
        // Lists are short and mostly ordered already.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Serial > item.Serial)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}
