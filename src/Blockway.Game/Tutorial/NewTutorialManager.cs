using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The in-run tutorial: on nine levels a zone on the path shows the panel for that level's new
/// obstacle, may slow the game down, and turns deaths into free rewinds while the runner is in it.
/// </summary>
public sealed class NewTutorialManager : Component
{
    public static NewTutorialManager? Instance { get => GameState.Current.NewTutorialManager; set => GameState.Current.NewTutorialManager = value; }

    /// <summary>Tutorial mode: the runner is between the start and the end of a zone.</summary>
    public static bool istutorial { get => GameState.Current.IsTutorial; set => GameState.Current.IsTutorial = value; }

    public static bool TutorialStart { get => GameState.Current.TutorialStart; set => GameState.Current.TutorialStart = value; }
    public static bool TutorialMid { get => GameState.Current.TutorialMid; set => GameState.Current.TutorialMid = value; }
    public static bool TutorialEnd { get => GameState.Current.TutorialEnd; set => GameState.Current.TutorialEnd = value; }

    public int lvl;
    public bool startOnce;
    public GameObject? TutorialPanel;
    public GameObject? GreatPopUp;
    public GameObject? GreatPopUp2;
    public GameObject? GameIntro;
    public GameObject? TutStartCubeLv1;
    public GameObject? TutMidCubeLv1;
    public GameObject? TutEndCubeLv1;
    public GameObject? TutPhase1Image;
    public GameObject? TutPhase2Image;
    public GameObject? SwipeDownImagePanel;
    public GameObject? SwipeDownTapImagePanel;
    public GameObject? TapOnBothSidesImagePanel;
    public GameObject? SlidingBlockImagePanel;
    public GameObject? SpikeBlockImagePanel;
    public GameObject? JumpingBlockImagePanel;
    public GameObject? DrawbridgeImagePanel;
    public GameObject? SlideImagePanel;

    /// <summary>The tutorial levels: display number and world; a number only counts with its world. Levels of a custom, daily or endless run teach nothing.</summary>
    public static bool IsTutorialLevel(int level, int world) => !RunMode.IsActive && CardFor(level, world) is not null;

    /// <summary>The card a tutorial level shows on entering its start zone, or null on other levels.</summary>
    public static TutorialCard? CardFor(int level, int world) => (level, world) switch
    {
        (1, 0) => TutorialCard.LaneMoves,
        (3, 3) => TutorialCard.Jump,
        (4, 0) => TutorialCard.Drawbridge,
        (5, 1) => TutorialCard.Hold,
        (6, 0) => TutorialCard.Slide,
        (7, 3) => TutorialCard.Spikes,
        (8, 0) => TutorialCard.Drop,
        (13, 0) => TutorialCard.DropThenMove,
        (16, 0) => TutorialCard.Join,
        _ => null,
    };

    /// <summary>The panel shown on entering the start zone of a tutorial level.</summary>
    public GameObject? PanelFor(int level, int world) => CardFor(level, world) switch
    {
        TutorialCard.LaneMoves => TutPhase1Image,
        TutorialCard.Jump => JumpingBlockImagePanel,
        TutorialCard.Drawbridge => DrawbridgeImagePanel,
        TutorialCard.Hold => SlidingBlockImagePanel,
        TutorialCard.Slide => SlideImagePanel,
        TutorialCard.Spikes => SpikeBlockImagePanel,
        TutorialCard.Drop => SwipeDownImagePanel,
        TutorialCard.DropThenMove => SwipeDownTapImagePanel,
        TutorialCard.Join => TapOnBothSidesImagePanel,
        _ => null,
    };

    /// <summary>The time scale set on entering the start zone, or null to leave it.</summary>
    public static float? SlowMotionFor(int level, int world) => (level, world) switch
    {
        (4, 0) or (8, 0) or (13, 0) => 0.75f,
        (16, 0) => 0.7f,
        _ => null,
    };

    /// <summary>A death in tutorial mode is a free rewind, not a revive offer: true when the tutorial took it.</summary>
    public static bool TakesDeath()
    {
        if (!istutorial)
        {
            return false;
        }

        NewTutorialTimeRewind.isRevived = true;
        return true;
    }

    protected override void Start()
    {
        lvl = LevelGenerator.Instance?.GetCurrentLevelNumber() ?? 0;
        Instance = this;
        TutorialStart = false;
        TutorialMid = false;
        TutorialEnd = false;
        istutorial = false;
        var world = ScenesManager.CurrentWorldIndex;
        if (!IsTutorialLevel(lvl, world))
        {
            GameObject.SetActive(false);
            return;
        }

        var endAt = new Vector3(105.2f, 0f, 0f);
        switch ((lvl, world))
        {
            case (1, 0):
                Invoke(introStart, 2.5f);
                return;
            case (3, 3):
                endAt = new Vector3(90f, 0f, 0f);
                break;
            case (4, 0):
                // Over the approach to the second way's two drawbridges.
                Place(TutStartCubeLv1, new Vector3(51f, 0f, 0f), new Vector3(60f, 1.5f, 1.5f));
                break;
            case (6, 0):
                // Up to where the slide of the third way drops below the fall height; the gate
                // waits at the foot of the slide, 16.5 lower.
                Place(TutStartCubeLv1, new Vector3(45.5f, 0f, 0f), new Vector3(35f, 1.5f, 1.5f));
                endAt = new Vector3(105.2f, -16.5f, 0f);
                break;
            case (13, 0):
                Place(TutStartCubeLv1, new Vector3(50.5f, 0f, 0f), new Vector3(53.63f, 1.5f, 1.5f));
                break;
            case (16, 0):
                Place(TutStartCubeLv1, new Vector3(51.5f, 0f, 0f), new Vector3(57f, 1.5f, 1.5f));
                break;
        }

        TutMidCubeLv1?.SetActive(false);
        if (TutEndCubeLv1.Exists())
        {
            TutEndCubeLv1.Transform.Position = endAt;
        }
    }

    protected override void Update()
    {
        if (TutorialStart && !startOnce)
        {
            TutorialPanel?.SetActive(true);
            startOnce = true;
        }

        if (TutorialMid)
        {
            TutPhase2Image?.SetActive(true);
        }

        if (TutorialEnd)
        {
            TutorialPanel?.SetActive(false);
        }
    }

    public void introStart()
    {
        GameIntro?.SetActive(true);
        Invoke(introEnd, 3f);
    }

    public void introEnd() => GameIntro?.SetActive(false);

    public void showPopUp()
    {
        GreatPopUp?.SetActive(true);
        Invoke(popUpInactive, 1.4f);
    }

    public void popUpInactive() => GreatPopUp?.SetActive(false);

    public void showPopUp2()
    {
        GreatPopUp2?.SetActive(true);
        Invoke(popUpInactive2, 1.4f);
    }

    public void popUpInactive2() => GreatPopUp2?.SetActive(false);

    /// <summary>Hides every instruction panel of the start zone (on leaving it upright).</summary>
    public void HideStartPanels()
    {
        TutPhase1Image?.SetActive(false);
        SwipeDownImagePanel?.SetActive(false);
        SwipeDownTapImagePanel?.SetActive(false);
        JumpingBlockImagePanel?.SetActive(false);
        SpikeBlockImagePanel?.SetActive(false);
        SlidingBlockImagePanel?.SetActive(false);
        TapOnBothSidesImagePanel?.SetActive(false);
        DrawbridgeImagePanel?.SetActive(false);
        SlideImagePanel?.SetActive(false);
    }

    private static void Place(GameObject? zone, Vector3 position, Vector3 scale)
    {
        if (zone.Exists())
        {
            zone.Transform.Position = position;
            zone.Transform.LocalScale = scale;
        }
    }
}
