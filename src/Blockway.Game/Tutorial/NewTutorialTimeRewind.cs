using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The tutorial's free rewind: a death in a tutorial zone plays the record back until the runner
/// is back before the zone (x 37.5 or less), or for 3.5 s on the very first level; either way to a
/// place where it stands on the path with time to fix the block ahead. It records the whole walk,
/// not only the zone, since a block just inside the zone can need more time than the zone's start
/// leaves. A death at the same block as the last one returns to the very same pose, so repeated
/// failures never creep into the zone.
/// </summary>
public sealed class NewTutorialTimeRewind : PoseRewind
{
    /// <summary>World x the runner must be back at before a tutorial rewind ends.</summary>
    public const float RewindBackToX = 37.5f;

    public const float FirstLevelRewindSeconds = 3.5f;

    /// <summary>Set by a death in a tutorial zone, cleared when the rewind stops.</summary>
    public static bool isRevived { get => GameState.Current.TutorialRewindRevived; set => GameState.Current.TutorialRewindRevived = value; }

    public int lvl;

    public GameObject? NewTutorialPanel;

    /// <summary>Where the last rewind ended (its place along the record) and the block that then needed the player.</summary>
    private long _lastSafeSequence = -1;

    private int _lastBlockInNeed = -1;

    private bool IsFirstLevel => lvl == 1 && ScenesManager.CurrentWorldIndex == (int)World.Monsoon;

    protected override int MinimumDepth => IsFirstLevel ? (int)MathF.Round(FirstLevelRewindSeconds / Time.FixedDeltaTime) : 0;

    protected override bool Accepts(in PointInTime pose) => IsFirstLevel || pose.position.X <= RewindBackToX;

    protected override void Start()
    {
        base.Start();
        lvl = LevelGenerator.Instance?.GetCurrentLevelNumber() ?? 0;
    }

    protected override void Update()
    {
        if (isRevived && !isRewinding)
        {
            StartRewind();
        }
    }

    protected override int ChooseDepth()
    {
        var record = PointsInTime;
        var blockInNeed = PlatformMovement.Instance?.currentPlatform ?? -1;
        var again = record.NewestSequence - _lastSafeSequence;
        if (blockInNeed == _lastBlockInNeed && _lastSafeSequence >= 0 && again >= 0 && again < record.Count && IsSafe(record[(int)again]))
        {
            return (int)again;
        }

        var depth = base.ChooseDepth();
        _lastBlockInNeed = blockInNeed;
        _lastSafeSequence = depth >= 0 ? record.NewestSequence - depth : -1;
        return depth;
    }

    public override void StartRewind()
    {
        Log.Info("rewind started");
        base.StartRewind();
        NewTutorialPanel?.SetActive(false);
    }

    public override void StopRewind()
    {
        Log.Info("rewind stopped");
        base.StopRewind();
        NewTutorialPanel?.SetActive(true);
        isRevived = false;
    }
}
