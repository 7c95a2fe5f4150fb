using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Box physics for one engine. Each fixed step: dynamic bodies take gravity and their velocity,
/// then are pushed out of solid colliders; then every shape that moves with a body is tested
/// against its neighbours, this step's touching pairs are compared with the last step's, and the
/// enter / stay / exit calls go out in the order the pairs first touched.
/// </summary>
/// <remarks>
/// Lists keep registration order and the grid's cell map is only ever looked up, so results do
/// not depend on hash codes. Steady steps allocate nothing: pairs, cell lists and scratch lists are
/// pooled. Shapes that leave (disabled, destroyed, deactivated) during a step are only flagged;
/// their exits go out in the dispatch of that step or the next one.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>Solid shapes this close count as touching, so a body resting on a box keeps its contact.</summary>
    public const float ContactSkin = 0.01f;

    /// <summary>Overlaps up to this depth below a body's feet are resolved upwards: resting contacts, seams, low steps.</summary>
    public const float RestingDepth = 0.05f;

    // Overlaps below this are float noise from the last push, not contacts to resolve.
    private const float Epsilon = 1e-5f;
    private const int MaxResolvePasses = 4;

    private readonly GameEngine _engine;
    private readonly List<Collider?> _colliders = new();

    // Colliders whose pose or shape may have changed since their box was last made.
    private readonly List<Collider> _moved = new();
    private readonly List<Collider2D?> _colliders2D = new();
    private readonly List<Rigidbody?> _bodies = new();
    private readonly BroadPhaseGrid _grid = new();
    private readonly Dictionary<long, ContactPair> _pairMap = new();
    private readonly List<ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _queryResults = new();
    private readonly List<Component> _receivers = new();
    private readonly Collision _collision = new();

    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextSerial = 1;
    private int _step;
    private int _queryStamp;
    private int _holes;
    private int _holes2D;
    private int _bodyHoles;
    private bool _topologyDirty;
    private bool _warnedNonFinite;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Acceleration applied to dynamic bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!BroadPhaseGrid.IsFinite(value))
            {
                throw new ArgumentException($"Gravity must be finite, got {value}.", nameof(value));
            }

            _gravity = value;
        }
    }

    /// <summary>Pairs touching as of the last step (including pairs whose exit is still due).</summary>
    internal int PairCount => _pairs.Count;

    // --- Registration ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World is not null)
        {
            return;
        }

        c.World = this;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        if (c.Serial == 0)
        {
            c.Serial = _nextSerial++;
        }

        c.HasPrev = false;
        c.ShapeDirty = true;
        c.RefreshBox();
        c.Body = SimulatedBodyOf(c);
        c.Transform.AddPoseListener(c);
        _grid.Insert(c);
        _topologyDirty = true;
    }

    /// <summary>Files a collider for the next sync; each is filed once until it is synced.</summary>
    internal void MarkMoved(Collider c)
    {
        if (!c.Queued)
        {
            c.Queued = true;
            _moved.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        _grid.Remove(c);
        c.Transform.RemovePoseListener(c);
        _colliders[c.Slot] = null;
        _holes++;
        c.World = null;
        c.Slot = -1;
        c.Body = null;
        _topologyDirty = true;
        BreakPairsOf(c);
    }

    internal void Register(Collider2D c)
    {
        if (c.World is not null)
        {
            return;
        }

        c.World = this;
        c.Slot = _colliders2D.Count;
        _colliders2D.Add(c);
        if (c.Serial == 0)
        {
            c.Serial = _nextSerial++;
        }

        c.ShapeDirty = true;
        c.Body = SimulatedBodyOf(c);
        _topologyDirty = true;
    }

    internal void Unregister(Collider2D c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        _colliders2D[c.Slot] = null;
        _holes2D++;
        c.World = null;
        c.Slot = -1;
        c.Body = null;
        _topologyDirty = true;
        BreakPairsOf(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World is not null)
        {
            return;
        }

        rb.World = this;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        _topologyDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.World, this))
        {
            return;
        }

        _bodies[rb.Slot] = null;
        _bodyHoles++;
        rb.World = null;
        rb.Slot = -1;
        rb.Colliders.Clear();
        _topologyDirty = true;
        // Its colliders turn static: their pairs end at the next step because nothing finds them.
    }

    private void BreakPairsOf(Component c)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Broken || p.Done || !p.Involves(c))
            {
                continue;
            }

            p.Broken = true;
            if (_pairMap.TryGetValue(p.Key, out var mapped) && ReferenceEquals(mapped, p))
            {
                _pairMap.Remove(p.Key);
            }
        }
    }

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

        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb is not null && !rb.IsKinematic)
            {
                Integrate(rb, dt);
                Resolve(rb);
            }
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb is null)
            {
                continue;
            }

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
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.Queued = false;
            if (ReferenceEquals(c.World, this))
            {
                Refresh(c);
            }
        }

        _moved.Clear();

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

    /// <summary>Recomputes one collider's box if its transform or shape changed, and re-files it in the grid.</summary>
    internal void Refresh(Collider c)
    {
        if (!c.RefreshBox())
        {
            return;
        }

        if (!c.BoxFinite)
        {
            WarnNonFinite(c);
        }

        _grid.Update(c);
        // A changed pose may also mean a new parent, and with it another body.
        if (!ReferenceEquals(SimulatedBodyOf(c), c.Body))
        {
            _topologyDirty = true;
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

    // --- Contacts ----------------------------------------------------------------------------

    private void FindContacts()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb is null)
            {
                continue;
            }

            var shapes = rb.Colliders;
            for (var s = 0; s < shapes.Count; s++)
            {
                var a = shapes[s];
                if (!a.BoxFinite)
                {
                    continue;
                }

                var reach = a.Box.Expanded(ContactSkin);
                Gather(reach, _candidates);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var c = _candidates[k];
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
    }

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
        if (_pairMap.TryGetValue(key, out var p))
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

    // --- Dispatch ----------------------------------------------------------------------------

    private enum ContactEvent
    {
        Enter,
        Stay,
        Exit,
    }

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

                if (p.Broken || p.Stamp != _step)
                {
                    p.Done = true;
                    if (p.Entered)
                    {
                        Deliver(p, ContactEvent.Exit);
                    }
                }
                else if (p.IsNew)
                {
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

            if (_pairMap.TryGetValue(p.Key, out var mapped) && ReferenceEquals(mapped, p))
            {
                _pairMap.Remove(p.Key);
            }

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
        if (selfBody is not null && !ReferenceEquals(selfBody.GameObject, go))
        {
            DeliverTo(selfBody.GameObject, other, kind, trigger);
        }
    }

    private void DeliverTo(GameObject go, Component other, ContactEvent kind, bool trigger)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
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

                if (!go.ActiveInHierarchy)
                {
                    break;
                }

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
        SyncAll();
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

        SyncAll();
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
