using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The revive's rewind: once a rewarded video has paid out, the runner travels back along its
/// own path, at least 2.5 s of recorded motion, to a place where it stands on the path with time
/// to fix the block that killed it, then walks on.
/// </summary>
public sealed class TimeRewind : PoseRewind
{
    /// <summary>Game seconds a revive plays back.</summary>
    public const float RewindSeconds = 2.5f;

    /// <summary>Set by the revive, cleared when a rewind stops; survives scene changes.</summary>
    public static bool isRevived { get => GameState.Current.TimeRewindRevived; set => GameState.Current.TimeRewindRevived = value; }

    private static int RewindSteps => (int)MathF.Round(RewindSeconds / Time.FixedDeltaTime);

    protected override int MinimumDepth => RewindSteps;

    /// <summary>A longer way back (past a block the runner dropped over) still plays in 2.5 s.</summary>
    protected override int? MaximumPlaybackSteps => RewindSteps;

    protected override void Update()
    {
        // One rewind per request: it stops where it chose to when it started.
        if (isRevived && !isRewinding)
        {
            StartRewind();
        }
    }

    public override void StopRewind()
    {
        base.StopRewind();
        isRevived = false;
    }
}
