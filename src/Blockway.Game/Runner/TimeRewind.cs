using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The revive's rewind: once a rewarded video has paid out, the runner travels back along its
/// own path for up to 2.5 s of game time, then walks on.
/// </summary>
public sealed class TimeRewind : PoseRewind
{
    /// <summary>Game seconds a revive plays back.</summary>
    public const float RewindSeconds = 2.5f;

    /// <summary>Set by the revive, cleared when a rewind stops; survives scene changes.</summary>
    public static bool isRevived { get => GameState.Current.TimeRewindRevived; set => GameState.Current.TimeRewindRevived = value; }

    protected override void Update()
    {
        if (!isRevived)
        {
            return;
        }

        StartRewind();
        // Rescheduled on every frame while the flag holds; the first stop ends the rewind and the
        // later ones find it already stopped.
        Invoke(StopRewindCall, RewindSeconds);
    }

    public override void StopRewind()
    {
        base.StopRewind();
        isRevived = false;
    }
}
