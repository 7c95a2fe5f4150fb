using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The video tutorial panel: one clip per chosen level of the first world, until the player presses Next.</summary>
public sealed class TutorialManager : Component
{
    /// <summary>Game seconds from the panel showing to Next being offered.</summary>
    public const float NextButtonDelay = 1.04f;

    /// <summary>
    /// Real seconds of the clip on screen before Next is offered: what the delay leaves after the
    /// player's wait for its clip, at the clip's crawl. Counted in real time because a game-time
    /// delay that straddles the switch to the crawl moves by a hundred times the frame the switch
    /// falls on (1.7 s at 30 fps, 4.3 s at 144).
    /// </summary>
    public const float ClipSecondsBeforeNext = (NextButtonDelay - TutorialVideoPlayer.PrepareWait) / TutorialVideoPlayer.Crawl;

    public GameObject? TutorialPanel;
    public Button? NextButton;
    public RendererManager? RendMan;
    public VideoPlayer? VideoPlayerObject;
    public List<VideoClip> TutorialVids = new();
    public bool finishedTutorial;
    public int next;

    /// <summary>Presses Next itself once it is offered: for the driver that plays levels on its own.</summary>
    public bool pressNextWhenOffered;

    private float _clipSeconds;

    /// <summary>The manager whose panel is up, if one is: the in-game screen offers no pause over it.</summary>
    public static TutorialManager? Showing { get => GameState.Current.ShowingTutorial; private set => GameState.Current.ShowingTutorial = value; }

    /// <summary>The levels of the first world that open with a clip, and the clip each shows.</summary>
    public static int? ClipFor(int level) => level switch
    {
        1 => 0,
        3 => 1,
        8 => 2,
        13 => 3,
        21 => 5,
        31 => 4,
        _ => null,
    };

    protected override void Update()
    {
        var n = LevelGenerator.Instance?.GetCurrentLevelNumber() ?? 0;
        var monsoon = RendMan.Exists() && RendMan.world == World.Monsoon;
        // The clips teach the world's own levels; a level of another kind shows none.
        monsoon &= !RunMode.IsActive;
        GameObject.SetActive(ClipFor(n) is not null && !finishedTutorial && monsoon);
        if (!monsoon || ClipFor(n) is not { } clip)
        {
            return;
        }

        TutorialPanel?.SetActive(true);
        Showing = this;
        if (VideoPlayerObject.Exists() && clip < TutorialVids.Count)
        {
            VideoPlayerObject.Clip = TutorialVids[clip];
        }

        // Without a clip to watch the wait still runs out, so Next always comes.
        var watching = VideoPlayerObject is not { Clip: not null } || VideoPlayerObject is { IsPlaying: true, IsPrepared: true };
        if (watching && _clipSeconds < ClipSecondsBeforeNext)
        {
            _clipSeconds += Time.UnscaledDeltaTime;
            if (_clipSeconds >= ClipSecondsBeforeNext - 1e-4f)
            {
                _clipSeconds = ClipSecondsBeforeNext;
                NextButtonActivator();
            }
        }

        // On a desktop, the menus' press keys (Enter, Space) press Next too, once it is offered.
        var key = ControlBindings.Current.Down(BindingAction.MenuPress);
        if ((key || pressNextWhenOffered) && NextButton is { } button && button.IsInteractable())
        {
            NextTutorial();
        }

        // Presses are counted until the frame sees them; two in one frame still finish the panel.
        if (next >= 1)
        {
            Time.TimeScale = 1f;
            finishedTutorial = true;
            TutorialPanel?.SetActive(false);
            Showing = null;
            GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Showing, this))
        {
            Showing = null;
        }
    }

    public void NextButtonActivator()
    {
        if (NextButton.Exists())
        {
            NextButton.Interactable = true;
        }
    }

    public void NextTutorial() => next++;
}
