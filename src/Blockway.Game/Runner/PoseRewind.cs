using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Records the runner's pose on every physics step and, while rewinding, plays the record back
/// newest first. A rewind chooses where it ends when it starts: a recorded pose where the runner
/// stood upright on an in-line block, heading along the path, clear of turn and kill markers, and
/// before the first block that still needs the player, so a run rewound there can still be won.
/// It ends on that pose exactly, set on the block's centre line and top. While it plays the
/// runner's collider is off and its body kinematic, and a halo shows.
/// </summary>
public abstract class PoseRewind : Component
{
    /// <summary>Physics steps a rewound runner walks, at least, before the block that needs the player.</summary>
    public const int LeadSteps = 50;

    /// <summary>The same before a drifting block, whose moving part takes seconds of holding to pull in.</summary>
    public const int DriftingLeadSteps = 150;

    /// <summary>A pose within this many degrees of the path's heading counts as heading along it.</summary>
    public const float HeadingTolerance = 0.5f;

    /// <summary>How far above its block's top a rewound runner is set down, as at the start of a run.</summary>
    public const float LandingClearance = 0.05f;

    public bool isRewinding;

    /// <summary>The record, newest first.</summary>
    public PoseRecord PointsInTime = new();

    public Rigidbody? rb;

    public GameObject? Revivehalo;

    private readonly List<Collider> _overlaps = new();

    private const int Unsafe = int.MinValue;

    private int[] _standsOn = Array.Empty<int>();

    private int _leadFor = Unsafe;

    private int _lead;

    /// <summary>Poses still to play back before the chosen one; -1 when there is none to end on.</summary>
    private int _stepsLeft = -1;

    private int _perStep = 1;

    /// <summary>Whether a physics step that does not rewind records.</summary>
    protected virtual bool ShouldRecord => true;

    /// <summary>Fewest recorded steps a rewind goes back (as far as the record reaches).</summary>
    protected virtual int MinimumDepth => 0;

    /// <summary>Most physics steps a playback takes; a longer way back plays faster. Null: one pose per step.</summary>
    protected virtual int? MaximumPlaybackSteps => null;

    /// <summary>Whether a safe pose also meets this rewind's own rule for where it may end.</summary>
    protected virtual bool Accepts(in PointInTime pose) => true;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        PointsInTime.Clear();
    }

    protected override void FixedUpdate()
    {
        if (isRewinding)
        {
            Rewind();
        }
        else if (ShouldRecord && Player.Instance is not { HasStopped: true })
        {
            Record();
        }
    }

    public virtual void StartRewind()
    {
        SetColliderEnabled(false);
        Revivehalo?.SetActive(true);
        isRewinding = true;
        if (rb.Exists())
        {
            rb.IsKinematic = true;
        }

        var depth = ChooseDepth();
        _stepsLeft = depth;
        var most = MaximumPlaybackSteps;
        _perStep = most is > 0 && depth > most ? (depth + most.Value - 1) / most.Value : 1;
        Player.Instance?.OnRewindStarted();
    }

    public virtual void StopRewind()
    {
        SetColliderEnabled(true);
        Revivehalo?.SetActive(false);
        isRewinding = false;
        _stepsLeft = -1;
        if (rb.Exists())
        {
            rb.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>How many recorded steps back the rewind ends, chosen as it starts; -1 for an empty record.</summary>
    protected virtual int ChooseDepth()
    {
        var record = PointsInTime;
        var count = record.Count;
        if (count == 0)
        {
            return -1;
        }

        // The list index of the block each recorded pose stands on safely (-1 on ground that is no
        // block, before them all); Unsafe where it does not stand safely.
        if (_standsOn.Length < count)
        {
            _standsOn = new int[Math.Max(count, PointsInTime.Capacity)];
        }

        _leadFor = Unsafe;
        var firstSafe = -1;
        for (var d = 0; d < count; d++)
        {
            _standsOn[d] = TryStandOn(record[d], out _, out var number) ? number - 1 : Unsafe;
            if (firstSafe < 0 && _standsOn[d] != Unsafe)
            {
                firstSafe = d;
            }
        }

        if (firstSafe < 0)
        {
            // Nowhere to stand: the rewind's own rule alone, or as far back as the record reaches.
            for (var d = Math.Min(MinimumDepth, count - 1); d < count; d++)
            {
                if (Accepts(record[d]))
                {
                    return d;
                }
            }

            return count - 1;
        }

        var clearSince = -1; // depth from which on no pose met a jump zone, going back
        for (var d = 0; d < count; d++)
        {
            var pose = record[d];
            if (Touches(pose.position, JumpMarker))
            {
                clearSince = d;
                continue;
            }

            // A jump zone just ahead needs the same time to react as a block does.
            if (d >= MinimumDepth && d - clearSince > LeadSteps && _standsOn[d] != Unsafe && Accepts(pose) && d >= LeadDepth(_standsOn[d], count))
            {
                return d;
            }
        }

        for (var d = count - 1; d > firstSafe; d--)
        {
            if (_standsOn[d] != Unsafe)
            {
                return d;
            }
        }

        return firstSafe;
    }

    /// <summary>
    /// The fewest steps back a pose on list index <paramref name="listIndex"/> may lie: far enough
    /// for the lead before the first block it would meet still waiting for the player. That is
    /// the controls' block, or one the controls moved past while it still waited (the rewind
    /// hands it back). A drifting block within a way piece after it needs its longer lead too:
    /// it has drifted out all the while and takes seconds of holding to pull in.
    /// </summary>
    private int LeadDepth(int listIndex, int count)
    {
        // Poses on one block come in runs: the answer for the last block asked about is kept.
        if (listIndex == _leadFor)
        {
            return _lead;
        }

        var controller = PlatformMovement.Instance;
        var player = Player.Instance;
        var limit = player?.FirstBlockInNeed(listIndex + 1) ?? controller?.currentPlatform ?? int.MaxValue;
        _leadFor = listIndex;
        _lead = Reach(limit, count) is var reach and < int.MaxValue ? reach + LeadSteps : int.MaxValue;
        var blocks = controller?.platforms;
        for (var i = limit; blocks is not null && i < blocks.Count && i < limit + WayBlocks; i++)
        {
            var block = blocks[i];
            if (block.Exists() && (player?.DriftsWhenMet(block) ?? block.isHoldingBlockSystem) && Reach(i, count) is var before and < int.MaxValue)
            {
                _lead = Math.Max(_lead, before + DriftingLeadSteps);
                break;
            }
        }

        return _lead;
    }

    /// <summary>Blocks in a way piece.</summary>
    private const int WayBlocks = 8;

    /// <summary>Steps back to the newest pose standing safely before list index <paramref name="limit"/>; int.MaxValue when none.</summary>
    private int Reach(int limit, int count)
    {
        for (var d = 0; d < count; d++)
        {
            if (_standsOn[d] != Unsafe && _standsOn[d] < limit)
            {
                return d;
            }
        }

        return int.MaxValue;
    }

    /// <summary>
    /// Upright and along the path, standing on an in-line block that lies before the first block
    /// still needing the player, and touching no turn, kill or spike marker (a marker met again
    /// when the collider comes back on would act a second time).
    /// </summary>
    protected bool IsSafe(in PointInTime pose) => TryStandOn(pose, out _, out _);

    private bool TryStandOn(in PointInTime pose, out RaycastHit hit, out int blockNumber)
    {
        blockNumber = 0;
        hit = default;
        var up = Vector3.Transform(Directions.Up, pose.rotation);
        if (up.Y < 0.999f)
        {
            return false;
        }

        var yaw = Angles.ToEuler(pose.rotation).Y;
        if (MathF.Abs(yaw - 90f * MathF.Round(yaw / 90f)) > HeadingTolerance)
        {
            return false;
        }

        if (!Physics.Raycast(pose.position + new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), out hit, 1.4f))
        {
            return false;
        }

        var block = hit.Collider.GetComponentInParent<Platform>();
        if (block is not null)
        {
            if (block.currentPos != 0 || block.isUpperBlock || block.IsHidden)
            {
                return false;
            }

            var current = PlatformMovement.Instance?.currentPlatform ?? int.MaxValue;
            if (block.currentIndex > current)
            {
                return false;
            }

            blockNumber = block.currentIndex;
        }

        return !Touches(pose.position, DeadlyMarker);
    }

    private static bool DeadlyMarker(string tag) => tag is Player.RightTriggerTag or Player.LeftTriggerTag or Player.RespawnTag or Player.SpikeTag;

    private static bool JumpMarker(string tag) => tag is Player.JumpTriggerTag;

    private bool Touches(Vector3 feet, Func<string, bool> marker)
    {
        const float half = PathGeometry.RunnerHalfWidth;
        var box = new Bounds(feet + new Vector3(0f, PathGeometry.RunnerHeight / 2f, 0f), new Vector3(2f * half, PathGeometry.RunnerHeight, 2f * half));
        Physics.OverlapBox(box, _overlaps);
        var touches = false;
        foreach (var c in _overlaps)
        {
            if (c.IsTrigger && marker(c.Tag))
            {
                touches = true;
                break;
            }
        }

        _overlaps.Clear();
        return touches;
    }

    private void Record()
    {
        var t = Transform;
        PointsInTime.AddNewest(new PointInTime(t.Position, t.Rotation));
    }

    private void Rewind()
    {
        var record = PointsInTime;
        if (_stepsLeft <= 0 || record.Count == 0)
        {
            Land();
            StopRewind();
            return;
        }

        for (var i = 0; i < _perStep && _stepsLeft > 0; i++)
        {
            record.TryTakeNewest(out _);
            _stepsLeft--;
        }

        if (record.Count == 0)
        {
            return;
        }

        var point = record.Newest;
        Transform.SetPositionAndRotation(point.position, point.rotation);
        if (_stepsLeft == 0)
        {
            Land();
            StopRewind();
        }
    }

    /// <summary>Sets the runner down on the chosen pose: on its block's top and centre line, heading straight along the path.</summary>
    private void Land()
    {
        if (PointsInTime.Count == 0)
        {
            return;
        }

        var pose = PointsInTime.Newest;
        var position = pose.position;
        var rotation = pose.rotation;
        var blockNumber = 0;
        if (TryStandOn(pose, out var hit, out blockNumber))
        {
            rotation = Angles.Euler(0f, 90f * MathF.Round(Angles.ToEuler(rotation).Y / 90f), 0f);
            var across = Vector3.Transform(Directions.Right, rotation);
            // A split block's halves lie either side of its centre line: the block itself marks it.
            var centre = hit.Collider.GetComponentInParent<Platform>() is { isHalfBlockSystem: true } split
                ? split.Transform.Position
                : hit.Collider.WorldBounds.Center;
            var offset = Vector3.Dot(centre - position, across);
            position += across * offset;
            position.Y = hit.Point.Y + LandingClearance;
        }

        Transform.SetPositionAndRotation(position, rotation);
        Player.Instance?.OnRewindEnded(blockNumber);
    }

    private void SetColliderEnabled(bool on)
    {
        var box = rb.Exists() ? rb.GetComponent<BoxCollider>() : null;
        if (box is not null)
        {
            box.Enabled = on;
        }
    }
}
