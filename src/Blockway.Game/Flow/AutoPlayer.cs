using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Plays the game in the window by itself, as a person would: the level with the solver's policy
/// (<see cref="PersonPolicy"/>), and around it what a person clicks: the video tutorial's Next,
/// an interstitial's close button once it is offered, the revive (a video once, and "No thanks"
/// when none comes), Resume when the game was paused, and the win panel's Next level, so it goes
/// on level after level until the world is done. Every press goes through the same input a person's keys and mouse reach.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Seconds a person looks at a panel before clicking on it.</summary>
    public const float PanelDelay = 1f;

    /// <summary>Seconds to wait for a revive video before declining the revive.</summary>
    public const float VideoPatience = 8f;

    private PlayerHands? _hands;
    private PersonPolicy? _policy;
    private bool _reportedWin;
    private bool _reportedDeath;
    private float? _panelSince;
    private float? _videoAskedAt;
    private readonly List<Button> _buttons = new();

    /// <summary>Presses made in the level so far.</summary>
    public IReadOnlyList<string> Presses => _policy?.Actions ?? (IReadOnlyList<string>)Array.Empty<string>();

    protected override void Start()
    {
        _hands = new PlayerHands(GameEngine.Current);
        _policy = new PersonPolicy(_hands);
        var runner = Player.Instance;
        if (runner is not null && runner.GetComponent<RunObserver>() is null)
        {
            runner.GameObject.AddComponent<RunObserver>();
        }
    }

    protected override void Update()
    {
        if (_hands is null || _policy is null)
        {
            return;
        }

        var now = Time.UnscaledNow;
        var runner = Player.Instance;
        var screen = UIManager.Instance;
        if (_hands.Busy)
        {
            _hands.Tick();
            return;
        }

        if (Overlay() is { IsShowing: true } overlay)
        {
            // A rewarded video runs to its end by itself; an interstitial is closed once it can be.
            if (!overlay.IsRewardedVideo && overlay.CanClose && Looked(now))
            {
                _hands.Click(overlay.CloseButton);
                _panelSince = null;
            }

            return;
        }

        if (runner is null || screen is null)
        {
            return;
        }

        if (screen.PausePanel is { ActiveSelf: true } pause)
        {
            // Paused as the window lost the focus: a person coming back presses Resume.
            _hands.ReleaseAll();
            if (Looked(now) && Named(pause, "ResumeButton") is { } resume)
            {
                _hands.Click(resume);
                _panelSince = null;
            }

            return;
        }

        if (runner.IsFinished || runner.IsReviveOffered || screen.GameOverPanel is { ActiveSelf: true })
        {
            _hands.ReleaseAll();
            Report(runner);
            AfterTheRun(runner, screen, now);
            return;
        }

        _panelSince = null;
        _policy.Act();
    }

    private void AfterTheRun(Player runner, UIManager screen, float now)
    {
        if (runner.IsReviveOffered && runner.revivePanel is { } panel)
        {
            if (_videoAskedAt is null || now - _videoAskedAt > VideoPatience)
            {
                if (!Looked(now))
                {
                    return;
                }

                // One video is worth a try; when none comes, decline and play the level again.
                var take = _videoAskedAt is null;
                if (Named(panel, take ? "WatchVideoButton" : "NoThanksButton") is { } button)
                {
                    _hands!.Click(button);
                }

                _videoAskedAt = take ? now : float.PositiveInfinity;
                _panelSince = null;
            }

            return;
        }

        if (screen.GameOverPanel is { ActiveSelf: true } over && Looked(now) && Named(over, "ReplayButton") is { } replay)
        {
            _hands!.Click(replay);
            _panelSince = null;
            return;
        }

        if (screen.winPanelScreen is { ActiveSelf: true } win && Looked(now) && Named(win, "NextButton") is { } next)
        {
            _hands!.Click(next);
            _panelSince = null;
        }
    }

    /// <summary>A person has looked at what is shown for a moment.</summary>
    private bool Looked(float now)
    {
        _panelSince ??= now;
        return now - _panelSince >= PanelDelay;
    }

    private void Report(Player runner)
    {
        var won = runner.IsFinished;
        if (won ? _reportedWin : _reportedDeath)
        {
            return;
        }

        _reportedWin |= won;
        _reportedDeath |= !won;
        var world = GameManager.Instance?.currentWorld.ToString() ?? "?";
        var level = LevelGenerator.Instance?.currentLevel ?? 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay: {(won ? "won" : "died on")} {world} level {level}"));
    }

    private Button? Named(GameObject root, string name)
    {
        // One list for every look: a panel the pilot waits on is looked at every frame.
        _buttons.Clear();
        root.GetComponentsInChildren(_buttons, includeInactive: false);
        foreach (var b in _buttons)
        {
            if (b.Name == name && b.IsInteractable())
            {
                return b;
            }
        }

        return null;
    }

    private static LocalAdOverlay? Overlay() => AdManager.Instance?.ad is LocalAdSdk sdk ? sdk.Overlay : null;
}
