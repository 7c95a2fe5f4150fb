using System.Collections;
using System.Globalization;
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The in-game screen: it starts the level and the walk, shows the balances and the next level's
/// loading bar, and owns the panels that end or interrupt a run (win with its stars, game over,
/// pause, next-level loading). Its public operations are bound to the panels' controls.
/// </summary>
public sealed class UIManager : Component
{

    /// <summary>Game seconds between one star of the win panel and the next.</summary>
    public const float StarInterval = 0.2f;

    private static readonly WaitForSeconds StarWait = new(StarInterval);

    public static UIManager? Instance { get => GameState.Current.UIManager; set => GameState.Current.UIManager = value; }

    public GameObject? levelPanel;
    public GameObject? GameOverPanel;
    public GameObject? winPanelScreen;
    public GameObject? PausePanel;
    public GameObject? NextLevelLoadPanel;
    public Image? LoadPanelLoadingBar;
    public GameObject? FinishParticles;
    public List<GameObject> stars = new();
    public List<GameObject> backEffect = new();
    public Text? CoinDisplayText;
    public Text? GemDisplayText;

    /// <summary>The top bar's level label.</summary>
    public Text? LevelNumberText;

    /// <summary>One line per star of the win panel: what earns it, ticked when this run did.</summary>
    public List<Text> starReasons = new();

    /// <summary>The tick or cross before each line of <see cref="starReasons"/>.</summary>
    public List<Image> starReasonIcons = new();

    /// <summary>The win panel's line on the level's best.</summary>
    public Text? bestText;

    /// <summary>Colour of a star this run did not earn.</summary>
    public Color unearnedStarColor = new(0.55f, 0.57f, 0.62f, 0.55f);

    /// <summary>Colour of the tick before a line whose star was earned.</summary>
    public Color reasonEarnedColor = new(0.2f, 0.62f, 0.34f, 1f);

    /// <summary>The finished run's stars, once the runner has reached the finish.</summary>
    public RunStars? LastRun { get; private set; }

    /// <summary>Coins and gems the level laid out, counted when the run starts.</summary>
    public int PickupsPlaced { get; private set; }

    private int _shownCoins = int.MinValue;
    private int _shownGems = int.MinValue;
    private bool _leaving;

    /// <summary>A control has asked to leave the scene (replay, next level, menu); later requests are ignored.</summary>
    public bool IsLeaving => _leaving;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // A run starts at full speed whatever the scene it came from left behind.
        Time.TimeScale = 1f;
        PickupsPlaced = PickupsLeft();
        Player.Instance?.StartWalking();
    }

    /// <summary>
    /// The finish: rates the run and stores its stars with the level, keeping an earlier better
    /// result. Called once, when the runner reaches the finish, before the win is flushed.
    /// </summary>
    public RunStars RateFinish(bool revived)
    {
        var run = new RunStars(revived, Math.Max(0, PickupsPlaced - PickupsLeft()), PickupsPlaced);
        LastRun = run;
        var world = ScenesManager.CurrentWorldIndex;
        var level = GameManager.Instance?.level ?? -1;
        // A custom or daily level is not the world's level of that index: its stars are not the world's.
        if (Enum.IsDefined(typeof(World), world) && level >= 0 && !RunMode.IsActive)
        {
            var before = LevelProgress.BestStars((World)world, level);
            var wonBefore = LevelProgress.IsWon((World)world, level);
            var best = LevelProgress.RecordWin((World)world, level, run.Stars);
            Log.Info($"Level {level + 1} of {(World)world} won with {run.Stars} stars (best {best}).");
            if (bestText is not null)
            {
                bestText.Value = run.Stars > before
                    ? (wonBefore ? "New best!" : "First win!")
                    : "Best so far: " + best.ToString(CultureInfo.InvariantCulture) + (best == 1 ? " star" : " stars");
            }
        }

        var reasons = run.Reasons();
        for (var i = 0; i < starReasons.Count; i++)
        {
            var label = starReasons[i];
            if (label is null)
            {
                continue;
            }

            var shown = i < reasons.Length;
            label.GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var earned = reasons[i].Earned;
            label.Value = reasons[i].Text;
            label.Color = label.Color.WithAlpha(earned ? 1f : 0.6f);
            if (i < starReasonIcons.Count && starReasonIcons[i] is { } icon)
            {
                icon.Icon = earned ? UiIcon.Check : UiIcon.Close;
                icon.Color = earned ? reasonEarnedColor : unearnedStarColor.WithAlpha(1f);
            }
        }

        return run;
    }

    /// <summary>Coins and gems still on the path.</summary>
    private static int PickupsLeft()
    {
        var blocks = PlatformMovement.Instance?.platforms;
        if (blocks is null)
        {
            return 0;
        }

        var left = 0;
        foreach (var block in blocks)
        {
            if (block.Exists() && block.currentCoin is { } pickup && pickup.Exists() && !pickup.IsPendingDestroy)
            {
                left++;
            }
        }

        return left;
    }

    protected override void Update()
    {
        // Labels are rewritten only when the balance changed, so steady frames make no strings.
        var coins = StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0);
        if (coins != _shownCoins && CoinDisplayText is not null)
        {
            _shownCoins = coins;
            CoinDisplayText.Value = coins.ToString(CultureInfo.InvariantCulture);
        }

        var gems = StoredSettings.GetInt(PlayerPrefsConstants.GEMS, 0);
        if (gems != _shownGems && GemDisplayText is not null)
        {
            _shownGems = gems;
            GemDisplayText.Value = gems.ToString(CultureInfo.InvariantCulture);
        }

        if (LoadPanelLoadingBar is not null)
        {
            LoadPanelLoadingBar.FillAmount = GameManager.loadProgress;
        }

        // A pause key that a panel's back took (resume on the pause panel, an ad's close) or a
        // rebinding waited for is spent; over another panel (the settings, an ad) it does nothing.
        if (ControlBindings.Current.Down(BindingAction.Pause) && !UiFocus.Current.KeysSpent)
        {
            var top = UiFocus.Current.Scope;
            if (PausePanel is { ActiveSelf: true })
            {
                if (top is null || ReferenceEquals(top.GameObject, PausePanel))
                {
                    ResumeButton();
                }
            }
            else if (CanPause && top is null)
            {
                PauseButton();
            }
        }
    }

    /// <summary>Losing the window's focus pauses the run.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && CanPause && PausePanel is not { ActiveSelf: true })
        {
            PauseButton();
        }
    }

    /// <summary>
    /// Pausing is for a run in play. Over the win, game-over, loading and revive panels it would
    /// wake the game on resume (the revive offer and the video tutorial hold the game at a crawl),
    /// so it is not offered.
    /// </summary>
    public bool CanPause =>
        !_leaving &&
        TutorialManager.Showing is null &&
        winPanelScreen is not { ActiveSelf: true } &&
        GameOverPanel is not { ActiveSelf: true } &&
        NextLevelLoadPanel is not { ActiveSelf: true } &&
        Player.Instance is not { IsReviveOffered: true };

    public void GenerateLevel(int level)
    {
        Log.Info("Generating level " + level);
        var generator = LevelGenerator.Instance;
        if (generator is null)
        {
            Log.Error("There is no level generator in the scene; no level is built.");
            return;
        }

        generator.GenerateLevel(level);
        levelPanel?.SetActive(false);
        if (LevelNumberText is not null && generator.currentLevel > 0)
        {
            LevelNumberText.Value = RunMode.Active?.Title ?? "Level " + generator.currentLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ActivateGameOverPanel() => GameOverPanel?.SetActive(true);

    public void ActivateStars() => StartCoroutine(StarsRoutine());

    private IEnumerator StarsRoutine()
    {
        // Without a rated run (a panel shown by hand) every star shows, as earned.
        var earned = LastRun?.Stars ?? stars.Count;
        for (var i = 0; i < stars.Count; i++)
        {
            yield return StarWait;
            var star = stars[i];
            if (star.Exists())
            {
                if (i >= earned && star.GetComponent<Image>() is { } image)
                {
                    image.Color = unearnedStarColor;
                }

                star.SetActive(true);
                star.Transform.LocalScale = Vector3.Zero;
                star.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
            }

            // A shorter effect list is a scene fault; the stars still show. Only earned stars glow.
            if (i < backEffect.Count && i < earned)
            {
                backEffect[i]?.SetActive(true);
            }
        }
    }

    /// <summary>An interstitial, then the game-over panel; the time scale stays as it is.</summary>
    public void RestartGame()
    {
        AdManager.Instance?.ShowInterstitial();
        GameOverPanel?.SetActive(true);
    }

    public void LoadGamePlay()
    {
        if (!BeginLeaving())
        {
            return;
        }

        Time.TimeScale = 1f;
        GameManager.Instance?.LoadGamePlay();
    }

    public void RestartButton() => LoadGamePlay();

    /// <summary>The next level of the world; past the world's last level, back to the menu with word of it.</summary>
    public void nextLevel()
    {
        var manager = GameManager.Instance;
        if (manager is null || !BeginLeaving())
        {
            return;
        }

        FinishParticles?.SetActive(false);
        var count = LevelManager.Instance?.levelModel.level.Count ?? 0;
        var mode = RunMode.Active;
        var next = mode is null ? manager.level + 1 < count ? manager.level + 1 : (int?)null : mode.NextLevel(manager.level, count);
        if (next is not { } index)
        {
            manager.ReturnToMenuWithMessage(mode is not null ? ModeRuns.CompleteMessage(mode) : WorldCompleteMessage(manager.currentWorld));
            return;
        }

        NextLevelLoadPanel?.SetActive(true);
        manager.level = index;
        manager.LoadGamePlay();
    }

    public static string WorldCompleteMessage(World world) =>
        $"World complete!\nYou have finished every level of {world}.";

    public void LoadMainMenu()
    {
        if (!BeginLeaving())
        {
            return;
        }

        Time.TimeScale = 1f;
        GameManager.Instance?.LoadMainMenu();
    }

    public void ExitGame() => GameManager.Instance?.ExitApplication();

    public void PauseButton()
    {
        PausePanel?.SetActive(true);
        Time.TimeScale = 0f;
        if (GameManager.Instance is { } manager)
        {
            manager.gamePaused = true;
        }
    }

    public void ResumeButton()
    {
        PausePanel?.SetActive(false);
        Time.TimeScale = 1f;
        if (GameManager.Instance is { } manager)
        {
            manager.gamePaused = false;
        }
    }

    public void TogglePauseState()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            return;
        }

        if (manager.gamePaused)
        {
            Time.TimeScale = 1f;
            manager.gamePaused = false;
        }
        else
        {
            Time.TimeScale = 0f;
            manager.gamePaused = true;
        }
    }

    // Leaving ends the pause for good: the game manager outlives the scene, and a pause flag or a
    // slowed clock left set would carry into the next scene. A second press while the scene swaps
    // is ignored, so a double click on "next" cannot skip a level.
    private bool BeginLeaving()
    {
        if (_leaving)
        {
            return false;
        }

        _leaving = true;
        Time.TimeScale = 1f;
        if (GameManager.Instance is { } manager)
        {
            manager.gamePaused = false;
        }

        return true;
    }
}
