/*
 * Covers the screen shown during a run by calling Hud methods directly, clicking its buttons or
 * sending keys, then reading panels, time scale, stored values and log lines. Tests of a single
 * screen feature mostly run on the bench from StartBench, while those that need a real run or a
 * scene change use StartLevel. Level numbers passed to StartLevel count from one, whereas
 * GameManager.level counts from zero, so level 2 is index 1.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;
using Blockway.Game.Tests.Runner;

namespace Blockway.Game.Tests.HudPanels;

/// <summary>The in-game screen: stars, pause, balances, the win screen's interstitial and leaving the level.</summary>
public class ScreenTests
{
    [Fact]
    public void The_stars_show_one_by_one_a_fifth_of_a_second_apart_and_an_empty_list_shows_nothing()
    {
        using var host = StartBench();
        Hud.ActivateStars();
        var shown = new List<double>();
        var start = Now;
        host.RunUntil(() =>
        {
            // The count of stars seen so far is also the index of the next one to look for, so a
            // star is timed only after those before it. The inner loop takes in several that turn
            // up in the same frame.
            while (shown.Count < Hud.stars.Count && Hud.stars[shown.Count].ActiveSelf)
            {
                shown.Add(Now - start);
            }

            return shown.Count == Hud.stars.Count;
        }, 120);
        Assert.Equal(3, shown.Count);
        for (var i = 0; i < 3; i++)
        {
            // Star 0 is due at 0.2 s, star 1 at 0.4 s and star 2 at 0.6 s. The 0.02 s allowed on
            // top covers the frame on which the star is noticed, and the 0.001 s below covers
            // rounding.
            Assert.InRange(shown[i], 0.2 * (i + 1) - 0.001, 0.2 * (i + 1) + 0.02);
            Assert.True(Hud.backEffect[i].ActiveSelf);
        }

        Hud.stars.Clear();
        Hud.ActivateStars();
        host.Frames(60);
    }

    [Fact]
    public void Pause_then_resume_returns_the_time_scale_to_exactly_one_also_from_slow_motion()
    {
        using var host = StartBench();
        // Resume sets the scale to 1 and does not bring back the value from before the pause, so
        // starting at 0.75 tells the two apart.
        Time.TimeScale = 0.75f;
        Hud.PauseButton();
        Assert.True(Hud.PausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameManager.Instance!.gamePaused);
        Hud.ResumeButton();
        Assert.False(Hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.Instance.gamePaused);

        Hud.TogglePauseState();
        Assert.Equal((0f, true), (Time.TimeScale, GameManager.Instance.gamePaused));
        Hud.TogglePauseState();
        Assert.Equal((1f, false), (Time.TimeScale, GameManager.Instance.gamePaused));
    }

    [Fact]
    public void Escape_and_losing_the_window_open_the_pause_panel_but_not_over_the_revive_offer()
    {
        // Level 2: the first level opens with the video tutorial, over which there is no pause.
        using var host = StartLevel(World.Monsoon, 2);
        host.Tap(Key.Escape);
        Assert.True(Hud.PausePanel!.ActiveSelf);
        host.Tap(Key.Escape);
        Assert.False(Hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        host.Engine.Application.SetPaused(true);
        Assert.True(Hud.PausePanel.ActiveSelf);
        // Getting the window back does not resume the run; the panel waits for the person to
        // click.
        host.Engine.Application.SetPaused(false);
        Click(host, ButtonNamed("ResumeButton"));
        Assert.False(Hud.PausePanel.ActiveSelf);

        Walker.Transform.Position = new System.Numerics.Vector3(-30f, -14f, 0f); // into the kill zone under the start
        Assert.True(host.RunUntil(() => Walker.IsReviveOffered, 60));
        host.Tap(Key.Escape);
        host.Engine.Application.SetPaused(true);
        Assert.False(Hud.PausePanel.ActiveSelf);
        // The offer runs at a time scale of its own. Finding it unchanged shows that neither
        // Escape nor the lost window paused the game behind the offer.
        Assert.Equal(Player.ReviveOfferTimeScale, Time.TimeScale);
    }

    [Fact]
    public void The_balances_follow_the_stored_coins_and_gems_on_the_next_frame()
    {
        using var host = StartBench();
        host.Frame();
        Assert.Equal(("0", "0"), (Hud.CoinDisplayText!.Value, Hud.GemDisplayText!.Value));
        // Only the store is written here, with no call to the Hud, so the new texts must come from
        // the screen reading the store during the next frame.
        StoredSettings.SetInt(PlayerPrefsConstants.COINS, 1234);
        StoredSettings.SetInt(PlayerPrefsConstants.GEMS, 7);
        host.Frame();
        Assert.Equal(("1234", "7"), (Hud.CoinDisplayText.Value, Hud.GemDisplayText.Value));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void The_win_screen_shows_an_interstitial_first_from_level_index_four_on(int levelIndex, int interstitials)
    {
        using var host = StartBench();
        Ads.InterstitialReady = true;
        // The index is set just before the win screen is asked for. Index 3, the fourth level,
        // shows no interstitial, and index 4 shows one, whose callback is logged once before the
        // win panel is checked.
        GameManager.Instance!.level = levelIndex;
        Walker.GameOverScreen();
        Assert.Equal(interstitials, Ads.Count("ShowInterstitial"));
        Assert.Equal(interstitials, host.LogLines.Count(l => l == "Ad callback"));
        Assert.True(Hud.winPanelScreen!.ActiveSelf);
    }

    [Fact]
    public void Next_level_loads_the_following_level_once_however_often_it_is_pressed()
    {
        using var host = StartLevel(World.Monsoon, 1);
        Hud.winPanelScreen!.SetActive(true);
        var next = ButtonNamed("NextButton");
        host.PointerDown(CentreOf(next));
        host.Frame();
        host.PointerUp(CentreOf(next));
        host.Frame();
        // A second request while the load is already under way must be ignored. The index goes
        // from 0 to 1 and stays there; counting twice would give 2 and load level 3.
        Hud.nextLevel();
        Assert.Equal(1, GameManager.Instance!.level);
        Assert.True(Hud.NextLevelLoadPanel!.ActiveSelf);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 2 }, 200));
    }

    [Fact]
    public void Next_level_after_a_worlds_last_level_goes_back_to_the_menu_with_word_of_it()
    {
        using var host = StartLevel(World.Desert, 30);
        Hud.nextLevel();
        Assert.Contains("World complete", GameManager.pendingMenuMessage);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene?.Name == SceneNames.MainMenu, 60));
        // Level 30 has index 29, and the index must not run past the world's last level on the way
        // to the menu.
        Assert.Equal(29, GameManager.Instance!.level);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Replaying_from_the_pause_panel_leaves_the_next_run_unpaused()
    {
        using var host = StartLevel(World.Monsoon, 2);
        Hud.PauseButton();
        // The game over panel has a button of the same name, so the search is confined to the
        // pause panel.
        Click(host, ButtonNamed("ReplayButton", Hud.PausePanel));
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 2 } && Player.Instance is { speed: > 0f }, 200));
        Assert.False(GameManager.Instance!.gamePaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
