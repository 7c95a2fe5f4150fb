using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The tutorial's free rewind: it records only while the runner is in a tutorial zone, and a
/// death there plays the record back until the runner is back before the zone (x 37.5 or less),
/// or for 3.5 s on the very first level.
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

    protected override bool ShouldRecord => NewTutorialManager.istutorial;

    protected override void Start()
    {
        base.Start();
        lvl = LevelGenerator.Instance?.GetCurrentLevelNumber() ?? 0;
    }

    protected override void Update()
    {
        if (!isRevived)
        {
            return;
        }

        StartRewind();
        if (lvl == 1 && ScenesManager.CurrentWorldIndex == (int)World.Monsoon)
        {
            Invoke(StopRewindCall, FirstLevelRewindSeconds);
        }
        else if (Player.Instance.Exists() && Player.Instance.Transform.Position.X <= RewindBackToX)
        {
            StopRewind();
        }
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
