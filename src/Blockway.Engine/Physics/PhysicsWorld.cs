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
public sealed partial class PhysicsWorld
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

    // Moved triggers wait apart from moved solids: a ray or a solid-only overlap brings only solids
    // up to date, and should not walk past every spinning pick-up to find them.
    private readonly List<Collider> _movedTriggers = new();
    private readonly List<Collider2D?> _colliders2D = new();
    private readonly List<Rigidbody?> _bodies = new();
    private readonly BroadPhaseGrid _grid = new();
    private readonly KeyTable<ContactPair> _pairMap = new();
    private readonly List<ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _queryResults = new();
    private readonly List<Component> _receivers = new();
    private readonly Collision _collision = new();

    // Boxes colliders left or took since the last contact search. A body's shape whose reach is the
    // same and touches none of them would gather the very same candidates, so it keeps its list.
    private const int MaxNotedBoxes = 256;
    private readonly List<Bounds> _changedBoxes = new();
    private Bounds _changedUnion;
    private bool _tooManyChanges;

    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextSerial = 1;
    private int _step;
    private int _queryStamp;
    private int _holes;
    private int _holes2D;
    private int _bodyHoles;
    private bool _topologyDirty;

    // Bumped whenever contacts may change without any box moving (bodies and colliders regrouped,
    // a trigger flag flipped): sleeping bodies search again.
    private int _contactVersion;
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

    internal int StepCount => _step;

    internal BroadPhaseGrid Grid => _grid;

    internal int SleepingBodyCount => _bodies.Count(b => b is { IsSleeping: true });

    internal void ContactsMayChange() => _contactVersion++;

    internal int BodyCount => _bodies.Count - _bodyHoles;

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
        // Room to queue every collider at once (a piece revealed in play moves all of its blocks).
        (c.IsTrigger ? _movedTriggers : _moved).EnsureCapacity(_colliders.Count);
        if (c.Serial == 0)
        {
            c.Serial = _nextSerial++;
        }

        c.HasPrev = false;
        c.GatheredStep = -1;
        c.ShapeDirty = true;
        c.RefreshBox();
        c.Body = SimulatedBodyOf(c);
        c.Transform.AddPoseListener(c);
        _grid.Insert(c);
        NoteBox(c.Box, c.BoxFinite);
        _topologyDirty = true;
    }

    /// <summary>Files a collider for the next sync; each is filed once until it is synced.</summary>
    internal void MarkMoved(Collider c)
    {
        if (!c.Queued)
        {
            c.Queued = true;
            (c.IsTrigger ? _movedTriggers : _moved).Add(c);
        }
    }

    /// <summary>A queued trigger that turns solid must be seen by the next solid-only sync as well.</summary>
    internal void TriggerFlagChanged(Collider c)
    {
        ContactsMayChange();
        if (c.Queued && !c.IsTrigger && ReferenceEquals(c.World, this))
        {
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
        NoteBox(c.Box, c.BoxFinite);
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
        AddAwake(rb);
        _topologyDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.World, this))
        {
            return;
        }

        RemoveAwake(rb);
        _bodies[rb.Slot] = null;
        _bodyHoles++;
        rb.World = null;
        rb.Slot = -1;
        rb.SearchedStep = rb.SleptStep = -1;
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
            if (ReferenceEquals(_pairMap.Find(p.Key), p))
            {
                _pairMap.Remove(p.Key);
            }
        }
    }
}
