/*
 * Turns the contact pairs stamped by this step's searches into enter, stay and exit calls on
 * components. Dispatch picks the event for each pair, Deliver splits it into its two sides, and
 * DeliverSide and DeliverTo choose the objects and components that Invoke then calls. It has to
 * run after FindContacts and FindContacts2D, since a stamp equal to _step is what marks a pair as
 * touching. Solid contacts share the one _collision object, refilled for each side, and finished
 * pairs go back to the pool at the end.
 */
using System.Numerics;

namespace Blockway.Engine;

public partial class PhysicsWorld
{
    // --- Dispatch ----------------------------------------------------------------------------

    private enum ContactEvent
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// A solid pair first touched in step 7 and last stamped in step 8 gets Enter in 7, Stay in 8
    /// and Exit in 9, unless a sleeping body still holds it.
    /// </summary>
    private void Dispatch()
    {
        try
        {
            // Handlers may end pairs (flagging them) but never add any, so the count holds.
            var count = _pairs.Count;
            for (var i = 0; i < count; i++)
            {
                var p = _pairs[i];
                if (p.Done)
                {
                    continue;
                }

                // Broken comes first: it ends a pair even if its stamp is current or a sleeper
                // would hold it.
                if (p.Broken || (p.Stamp != _step && !HeldBySleeper(p)))
                {
                    p.Done = true;
                    // A pair broken before its Enter went out ends silently, so no Exit arrives
                    // without an Enter.
                    if (p.Entered)
                    {
                        Deliver(p, ContactEvent.Exit);
                    }
                }
                else if (p.IsNew)
                {
                    // Both flags change before the handlers run, so a pair broken during its own
                    // Enter still counts as entered.
                    p.IsNew = false;
                    p.Entered = true;
                    Deliver(p, ContactEvent.Enter);
                }
                else if (!p.IsTrigger)
                {
                    Deliver(p, ContactEvent.Stay);
                }
            }
        }
        finally
        {
            _collision.Clear();
            RemoveDonePairs();
        }
    }

    private void RemoveDonePairs()
    {
        var w = 0;
        for (var r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            if (!p.Done)
            {
                _pairs[w++] = p;
                continue;
            }

            // When a trigger flag changed, Touch has already filed a new pair under this key;
            // removing by key alone would drop that one.
            if (ReferenceEquals(_pairMap.Find(p.Key), p))
            {
                _pairMap.Remove(p.Key);
            }

            // Touch may reuse this object for another key, so no reference to it may be kept past
            // here.
            p.Reset();
            _pairPool.Push(p);
        }

        _pairs.RemoveRange(w, _pairs.Count - w);
    }

    private void Deliver(ContactPair p, ContactEvent kind)
    {
        if (p.A2 is not null)
        {
            DeliverSide(p.A2, p.BodyA, p.B2!, null, default, kind);
            DeliverSide(p.B2!, p.BodyB, p.A2, null, default, kind);
            return;
        }

        // The normal points from B to A, so it is negated for B: a box A resting on B gets (0, 1,
        // 0) and B gets (0, -1, 0).
        DeliverSide(p.A!, p.BodyA, p.B!, p.BodyB, p.Normal, kind, p.IsTrigger);
        DeliverSide(p.B!, p.BodyB, p.A!, p.BodyA, -p.Normal, kind, p.IsTrigger);
    }

    private void DeliverSide(Component self, Rigidbody? selfBody, Component other, Rigidbody? otherBody, Vector3 normal,
        ContactEvent kind, bool trigger = true)
    {
        if (!trigger)
        {
            _collision.Set((Collider)other, otherBody, normal);
        }

        var go = self.GameObject;
        DeliverTo(go, other, kind, trigger);
        // A collider on a child object also reports to its body's object; the check avoids telling
        // one object twice.
        if (selfBody is not null && !ReferenceEquals(selfBody.GameObject, go))
        {
            DeliverTo(selfBody.GameObject, other, kind, trigger);
        }
    }

    private void DeliverTo(GameObject go, Component other, ContactEvent kind, bool trigger)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy || (kind == ContactEvent.Stay && !HearsStay(go)))
        {
            return;
        }

        // Copy the components: a handler may add or remove some on this very object.
        var start = _receivers.Count;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Transform)
            {
                _receivers.Add(components[i]);
            }
        }

        // The list works as a stack: a delivery nested in a handler would add past end and trim
        // back to it, leaving this range intact.
        var end = _receivers.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                var c = _receivers[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                // An earlier handler in this loop may have deactivated the object, which silences
                // the remaining components.
                if (!go.ActiveInHierarchy)
                {
                    break;
                }

                // Caught per component, so one failing handler does not keep the others from
                // hearing the event.
                try
                {
                    Invoke(c, other, kind, trigger);
                }
                catch (Exception ex)
                {
                    _engine.ReportException(ex, c);
                }
            }
        }
        finally
        {
            _receivers.RemoveRange(start, end - start);
        }
    }

    // A resting contact goes out every step; most objects have no handler for it, and calling
    // the empty one on each of their components is most of a step's dispatch.
    private static bool HearsStay(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if ((components[i].Steps & Component.StepMask.CollisionStay) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private void Invoke(Component c, Component other, ContactEvent kind, bool trigger)
    {
        if (other is Collider2D other2D)
        {
            if (kind == ContactEvent.Enter)
            {
                c.OnTriggerEnter2D(other2D);
            }
            else if (kind == ContactEvent.Exit)
            {
                c.OnTriggerExit2D(other2D);
            }

            return;
        }

        var collider = (Collider)other;
        if (trigger)
        {
            if (kind == ContactEvent.Enter)
            {
                c.OnTriggerEnter(collider);
            }
            else if (kind == ContactEvent.Exit)
            {
                c.OnTriggerExit(collider);
            }

            return;
        }

        switch (kind)
        {
            case ContactEvent.Enter:
                c.OnCollisionEnter(_collision);
                break;
            case ContactEvent.Stay:
                c.OnCollisionStay(_collision);
                break;
            default:
                c.OnCollisionExit(_collision);
                break;
        }
    }
}
