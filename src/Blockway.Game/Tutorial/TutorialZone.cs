using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// One zone of the in-run tutorial on the path. The runner reports entering and leaving it; the
/// zone holds the tutorial's rules for that moment and drives the manager's flags and panels.
/// </summary>
public sealed class TutorialZone : Component
{
    /// <summary>Leaving a zone at or below this height is a fall, not a pass.</summary>
    public const float FallHeight = -3f;

    public TutorialZoneKind kind;

    /// <summary>The manager whose flags and panels the zone drives.</summary>
    public NewTutorialManager? manager;

    public void RunnerEntered(Player runner)
    {
        switch (kind)
        {
            case TutorialZoneKind.Start:
                EnterStart(runner.lvl);
                break;
            case TutorialZoneKind.Mid:
                NewTutorialManager.TutorialMid = true;
                manager?.TutPhase1Image?.SetActive(false);
                break;
            case TutorialZoneKind.End:
                NewTutorialManager.TutorialEnd = true;
                NewTutorialManager.istutorial = false;
                break;
        }
    }

    public void RunnerLeft(Player runner)
    {
        if (!Passes(runner))
        {
            return;
        }

        switch (kind)
        {
            case TutorialZoneKind.Start:
                Time.TimeScale = 1f;
                manager?.showPopUp();
                manager?.HideStartPanels();
                break;
            case TutorialZoneKind.Mid:
                NewTutorialManager.TutorialMid = false;
                manager?.showPopUp2();
                manager?.TutPhase2Image?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Leaving a zone upright passes it. A fall does not, and neither does the exit that physics
    /// reports when a rewind switches the runner's collider off with the runner still in the zone.
    /// </summary>
    private static bool Passes(Player runner) =>
        runner.Transform.Position.Y > FallHeight && runner.GetComponent<BoxCollider>() is not { Enabled: false };

    private void EnterStart(int level)
    {
        Log.Info("start Tutorial");
        NewTutorialManager.TutorialStart = true;
        NewTutorialManager.istutorial = true;
        // A rewind can bring the runner back here from the middle zone: its phase is over.
        NewTutorialManager.TutorialMid = false;
        manager?.TutPhase2Image?.SetActive(false);
        var world = ScenesManager.CurrentWorldIndex;
        if (!NewTutorialManager.IsTutorialLevel(level, world))
        {
            return;
        }

        manager?.PanelFor(level, world)?.SetActive(true);
        if (NewTutorialManager.SlowMotionFor(level, world) is { } scale)
        {
            Time.TimeScale = scale;
        }
    }
}
