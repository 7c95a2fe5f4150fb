using System.Numerics;

namespace Blockway.Engine;

public partial class PhysicsWorld
{
    // --- Contacts ----------------------------------------------------------------------------

    private void FindContacts()
    {
        WakeNearChanges();
        JoinWoken();
        var kept = 0;
        for (var i = 0; i < _awake.Count; i++)
        {
            var rb = _awake[i];
            if (CanSleep(rb))
            {
                // Its search would find what the last one found: those contacts hold (see Dispatch).
                rb.Listed = false;
                PutToSleep(rb);
                continue;
            }

            _awake[kept++] = rb;

            rb.SearchedStep = _step;
            rb.SearchedVersion = _contactVersion;
            var shapes = rb.Colliders;
            for (var s = 0; s < shapes.Count; s++)
            {
                var a = shapes[s];
                if (!a.BoxFinite)
                {
                    continue;
                }

                var reach = a.Box.Expanded(ContactSkin);
                var candidates = a.Gathered ??= new List<Collider>();
                if (a.GatheredStep != _step - 1 || a.GatheredReach != reach || ChangedWithin(reach))
                {
                    Gather(reach, candidates);
                    a.GatheredReach = reach;
                }

                a.GatheredStep = _step;
                for (var k = 0; k < candidates.Count; k++)
                {
                    var c = candidates[k];
                    if (ReferenceEquals(c, a) || ReferenceEquals(c.Body, rb))
                    {
                        continue;
                    }

                    var trigger = a.IsTrigger || c.IsTrigger;
                    // Triggers need real overlap; solid shapes touch within the skin.
                    if (trigger ? !Overlaps(a.Box, c.Box) : !reach.Intersects(c.Box))
                    {
                        continue;
                    }

                    var p = Touch(ContactPair.KeyOf(a.Serial, c.Serial), trigger);
                    if (p is null)
                    {
                        continue;
                    }

                    if (p.IsNew)
                    {
                        p.A = a;
                        p.B = c;
                    }

                    p.BodyA = p.A!.Body;
                    p.BodyB = p.B!.Body;
                    if (!trigger)
                    {
                        p.Normal = ContactNormal(p.A.Box, p.B.Box);
                    }
                }
            }
        }

        _awake.RemoveRange(kept, _awake.Count - kept);
        _searchedStep = _step;
        _changedBoxes.Clear();
        _tooManyChanges = false;
    }

    /// <summary>
    /// A kinematic body sleeps while its search would repeat the last one: its shapes have the boxes
    /// that search saw, no box changed within their reach since, and no shape, body or trigger flag
    /// changed anywhere. A script moving it or anything coming near wakes it for that very step.
    /// </summary>
    private bool CanSleep(Rigidbody rb)
    {
        if (!rb.IsKinematic || rb.SearchedStep < 0 || rb.SearchedVersion != _contactVersion)
        {
            return false;
        }

        var shapes = rb.Colliders;
        for (var s = 0; s < shapes.Count; s++)
        {
            var a = shapes[s];
            if (!a.BoxFinite || a.Gathered is null)
            {
                return false;
            }

            var reach = a.Box.Expanded(ContactSkin);
            if (a.GatheredReach != reach || ChangedWithin(reach))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A pair of 3D shapes a sleeping body found in its last search, still touching (flat shapes never sleep).</summary>
    private bool HeldBySleeper(ContactPair p) => p.A2 is null &&
        ((p.BodyA is { } a && a.SleptThrough(_step) && p.Stamp >= a.SearchedStep) ||
        (p.BodyB is { } b && b.SleptThrough(_step) && p.Stamp >= b.SearchedStep));

    private void FindContacts2D()
    {
        if (_colliders2D.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _colliders2D.Count; i++)
        {
            var a = _colliders2D[i];
            if (a?.Body is null || !a.BoxFinite)
            {
                continue;
            }

            // Few flat shapes exist; only those on a body look for partners.
            for (var j = 0; j < _colliders2D.Count; j++)
            {
                var c = _colliders2D[j];
                if (c is null || ReferenceEquals(c, a) || !c.BoxFinite || ReferenceEquals(c.Body, a.Body) ||
                    !(a.IsTrigger || c.IsTrigger) || !a.Overlaps(c))
                {
                    continue;
                }

                var p = Touch(ContactPair.KeyOf(a.Serial, c.Serial), trigger: true);
                if (p is null)
                {
                    continue;
                }

                if (p.IsNew)
                {
                    p.A2 = a;
                    p.B2 = c;
                }

                p.BodyA = p.A2!.Body;
                p.BodyB = p.B2!.Body;
            }
        }
    }

    /// <summary>Marks the pair with this key as touching this step; null if that happened already.</summary>
    private ContactPair? Touch(long key, bool trigger)
    {
        var p = _pairMap.Find(key);
        if (p is not null)
        {
            if (p.Stamp == _step)
            {
                return null;
            }

            if (p.IsTrigger == trigger)
            {
                p.Stamp = _step;
                return p;
            }

            // The trigger flag changed: the old contact ends and a new one begins.
            p.Broken = true;
            _pairMap.Remove(key);
        }

        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        p.Key = key;
        p.IsTrigger = trigger;
        p.IsNew = true;
        p.Stamp = _step;
        _pairMap.Add(key, p);
        _pairs.Add(p);
        return p;
    }

    private static bool Overlaps(in Bounds a, in Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X &&
        a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y &&
        a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    /// <summary>Axis of least overlap between two touching boxes, pointing from <paramref name="other"/> to <paramref name="self"/>.</summary>
    private static Vector3 ContactNormal(in Bounds self, in Bounds other)
    {
        var plus = other.Max - self.Min;
        var minus = self.Max - other.Min;
        int axis;
        float sign;
        if (MathF.Min(plus.Y, minus.Y) <= RestingDepth)
        {
            axis = 1;
            sign = plus.Y <= minus.Y ? 1f : -1f;
        }
        else
        {
            LeastDepth(plus, minus, out axis, out sign);
        }

        var n = Vector3.Zero;
        n[axis] = sign;
        return n;
    }
}
