/*
 * Plays levels headlessly up to a runner's death and checks what the revive offer, the rewarded
 * video and a refusal lead to. Most tests start from DieOnce, which returns a running host with
 * the offer open, then press buttons or call the runner directly and raise ad events through
 * GameHost.Ads. The Walker, Hud and Rewind shortcuts look up the current instances on each use, so
 * they follow a scene change while a saved reference does not. The order of steps matters: poses,
 * lanes and log positions are saved before the action that would alter them.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Runner;

/// <summary>Deaths on a shipped level, the revive offer, the rewarded video and what follows.</summary>
public class ReviveTests
{
    /// <summary>On level 2 of the monsoon world block 9 (list index) is the first one out of line.</summary>
    private const int FirstOutOfLine = 9;

    /// <summary>
    /// Lies beyond FirstOutOfLine, so a revived runner meets it after getting past block 9. Leaving
    /// it unaligned gives the second death.
    /// </summary>
    private const int NextOutOfLine = 17;

    /// <summary>
    /// Leaves block 9 unaligned and plays until the runner's own offer flag is set, failing if that
    /// does not happen within the limit of 3000. The host is handed over still running, so the
    /// caller has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, LevelPilot Pilot) DieOnce()
    {
        var host = GameHost.StartLevel(World.Monsoon, 2);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        pilot.Ignore(FirstOutOfLine);
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered, 3000));
        return (host, pilot);
    }

    [Fact]
    public void A_fall_offers_the_revive_and_a_rewarded_video_rewinds_the_last_two_and_a_half_seconds_and_the_run_goes_on()
    {
        var (host, pilot) = DieOnce();
        using var _ = host;
        Assert.True(RevivePanel.ActiveSelf);
        Assert.Equal(Player.ReviveOfferTimeScale, Time.TimeScale);
        Assert.Contains("respawn callback", host.LogLines);

        Click(host, ButtonNamed("WatchVideoButton"));
        Assert.Equal(1, GameHost.Ads.Count("ShowRewardedVideo"));

        // Where the record says the runner stood 2.5 s (125 physics steps) before the reward.
        var record = Rewind.PointsInTime;
        // Index 0 is the newest pose, so 2.5 / 0.02 = 125 steps back is index 124. The position
        // has to be read before the reward is raised, because the rewind takes poses out of this
        // same record.
        var expected = record[(int)(TimeRewind.RewindSeconds / Time.FixedDeltaTime) - 1].position;
        GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
        Assert.Contains("ad completed", host.LogLines);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(RevivePanel.ActiveSelf);
        // The clock and the panel change as soon as the reward is raised, but the rewind is
        // checked only after a frame has run.
        host.Frame();
        var body = Walker.GetComponent<Rigidbody>()!;
        var box = Walker.GetComponent<BoxCollider>()!;
        Assert.True(Rewind.isRewinding);
        Assert.True(Rewind.Revivehalo!.ActiveSelf);
        // During playback the body is kinematic and the collider is off, so physics neither moves
        // the runner nor collides with it. Both are checked again afterwards, because a runner
        // left in this state could not go on with the level.
        Assert.True(body.IsKinematic);
        Assert.False(box.Enabled);

        var started = Now;
        Assert.True(host.RunUntil(() => !Rewind.isRewinding, 400));
        Assert.InRange(Now - started, 2.45, 2.55);
        Assert.InRange(Vector3.Distance(expected, Walker.Transform.Position), 0f, 0.5f);
        Assert.False(Rewind.Revivehalo.ActiveSelf);
        Assert.False(body.IsKinematic);
        Assert.True(box.Enabled);
        Assert.False(TimeRewind.isRevived);
        Assert.True(Walker.RevivedOnce);

        // The rewind puts the runner back before block 9, which the pilot is still ignoring.
        // Without this call the same death would follow.
        pilot.Attend(FirstOutOfLine);
        // Stopping on either panel ends the wait at once if the runner dies, and the next
        // assertion then tells a win from a death.
        Assert.True(pilot.PlayUntil(() => Hud.winPanelScreen!.ActiveSelf || Hud.GameOverPanel!.ActiveSelf, 4000));
        Assert.True(Hud.winPanelScreen!.ActiveSelf);
    }

    [Fact]
    public void One_watch_press_with_no_video_loaded_says_so_and_plays_the_video_once_it_is_in()
    {
        var (host, _) = DieOnce();
        using var _ = host;
        var video = RevivePanel.GetComponent<ReviveVideo>()!;
        // DieOnce leaves a video ready, so it is withdrawn here, after the offer is up and before
        // the button is pressed.
        GameHost.Ads.RewardedReady = false;

        Click(host, ButtonNamed("WatchVideoButton"));
        Assert.Equal(0, GameHost.Ads.Count("ShowRewardedVideo"));
        // A lower bound is enough, since asking again while the wait lasts is acceptable.
        Assert.True(GameHost.Ads.Count("LoadRewardedVideo") >= 1);
        Assert.Equal(ReviveVideo.Loading, video.message!.Value);

        host.Frames(120);
        Assert.Equal(0, GameHost.Ads.Count("ShowRewardedVideo"));
        GameHost.Ads.RewardedReady = true;
        host.Frames(2);
        Assert.Equal(1, GameHost.Ads.Count("ShowRewardedVideo"));
        Assert.Equal(ReviveVideo.Offer, video.message.Value);
        // The video stays ready during these frames, so a count still at 1 shows that one press
        // was used up by one showing.
        host.Frames(30);
        Assert.Equal(1, GameHost.Ads.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void A_video_that_never_comes_is_given_up_and_a_late_one_is_not_forced_on_the_player()
    {
        var (host, _) = DieOnce();
        using var _ = host;
        var video = RevivePanel.GetComponent<ReviveVideo>()!;
        GameHost.Ads.RewardedReady = false;

        Click(host, ButtonNamed("WatchVideoButton"));
        // Turns the waiting time into frames at 60 per second and adds 30, half a second, so that
        // the checks fall after the deadline.
        host.Frames((int)(VideoWait.Seconds * 60f) + 30);
        Assert.Equal(ReviveVideo.NoVideo, video.message!.Value);
        Assert.False(video.IsWaiting);
        Assert.True(Walker.IsReviveOffered);

        // The wait is over but the offer is still open. A video arriving now must not start
        // without another press.
        GameHost.Ads.RewardedReady = true;
        host.Frames(10);
        Assert.Equal(0, GameHost.Ads.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void A_death_after_the_revive_shows_the_game_over_panel_and_leaves_the_time_scale_alone()
    {
        var (host, pilot) = DieOnce();
        using var _ = host;
        // Asks for the video directly instead of through the button, as the click itself is
        // covered elsewhere.
        Walker.ShowAd();
        GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
        // The two calls work as a pair: block 9 is now aligned so the replayed stretch is
        // survived, and block 17 is left alone so the next death comes there.
        pilot.Attend(FirstOutOfLine);
        pilot.Ignore(NextOutOfLine);
        Assert.True(pilot.PlayUntil(() => Hud.GameOverPanel!.ActiveSelf, 3000));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(RevivePanel.ActiveSelf);
        Assert.False(Walker.IsReviveOffered);
    }

    /// <summary>
    /// These events travel the same route as the reward but carry another name. The offer therefore
    /// has to stay as it was, with its panel up and its own time scale.
    /// </summary>
    [Theory]
    [InlineData("onAdClosed")]
    [InlineData("onRewardedVideoStarted")]
    public void A_video_closed_before_its_end_grants_nothing(string eventName)
    {
        var (host, _) = DieOnce();
        using var __ = host;
        Walker.ShowAd();
        GameHost.Ads.RaiseRewarded(eventName, "desktop-local-rewarded");
        host.Frames(3);
        // The word "rewarded:" belongs to the log text for these events too, so this line proves
        // delivery and not a grant.
        Assert.Contains($"handler onRewardedVideoEvent---{eventName}  rewarded: desktop-local-rewarded", host.LogLines);
        Assert.True(RevivePanel.ActiveSelf);
        Assert.Equal(Player.ReviveOfferTimeScale, Time.TimeScale);
        Assert.False(Walker.RevivedOnce);
        Assert.False(Rewind.isRewinding);
    }

    [Fact]
    public void Declining_shows_an_interstitial_and_the_game_over_panel_and_a_late_reward_changes_nothing()
    {
        var (host, _) = DieOnce();
        using var __ = host;
        // With an interstitial ready, declining leads to a show call; otherwise the facade would
        // merely request one.
        GameHost.Ads.InterstitialReady = true;
        Click(host, ButtonNamed("NoThanksButton"));
        Assert.Equal(1, GameHost.Ads.Count("ShowInterstitial"));
        Assert.True(Hud.GameOverPanel!.ActiveSelf);
        Assert.False(RevivePanel.ActiveSelf);

        GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
        // Gives a wrongly accepted reward time to start a rewind before the checks.
        host.Frames(3);
        Assert.False(Walker.RevivedOnce);
        Assert.False(Rewind.isRewinding);
        Assert.Equal(1f, Time.TimeScale); // the runner has stopped: the panel needs no frozen clock

        Click(host, ButtonNamed("MenuButton", Hud.GameOverPanel));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void After_the_game_over_the_runner_stands_still_the_controls_are_dead_and_playing_on_wins_nothing()
    {
        // Lava 5 opens with spikes that only a jump clears: a player who never jumps dies on them twice.
        using var host = GameHost.StartLevel(World.Lava, 5);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host) { Jumps = false };
        string[] counters =
        {
            PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL,
            PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, PlayerPrefsConstants.REACHLEVEL,
        };
        // Reads the stored values afresh on each call, with 1 standing for a key not yet written,
        // so calls before and after the run can be compared.
        int[] Counters() => counters.Select(k => StoredSettings.GetInt(k, 1)).ToArray();
        var before = Counters();
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered, 3000));
        Click(host, ButtonNamed("WatchVideoButton"));
        GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
        pilot.HoldOff(18);
        Assert.True(pilot.PlayUntil(() => Hud.GameOverPanel!.ActiveSelf, 3000));
        Assert.True(Walker.IsGameOver);

        // Playing on behind the panel, as a player who has not noticed it would.
        var at = Walker.Transform.Position;
        // ToArray fixes the lane values now. A deferred query would read the blocks again at the
        // comparison and match whatever had happened.
        var lanes = Controller.platforms.Select(b => b.currentPos).ToArray();
        // Jumping is switched on so that the spikes are no longer what holds the pilot back. The
        // result of the next call is not asserted, because running out of time is the expected
        // outcome.
        pilot.Jumps = true;
        pilot.PlayUntil(() => Hud.winPanelScreen!.ActiveSelf, 1500);
        foreach (var key in new[] { Key.A, Key.D, Key.S, Key.LeftArrow, Key.RightArrow })
        {
            host.Tap(key);
            host.Frames(3);
        }

        // Calls the jump directly, so the runner itself has to refuse it even when no key press is
        // involved.
        Walker.jump();
        host.RunSeconds(2f);
        Assert.Equal(at, Walker.Transform.Position);
        Assert.Equal(0f, Walker.speed);
        Assert.Equal(lanes, Controller.platforms.Select(b => b.currentPos));
        Assert.False(Walker.IsFinished);
        Assert.False(Hud.winPanelScreen!.ActiveSelf);
        Assert.Equal(before, Counters());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void No_thanks_then_play_again_starts_the_replay_at_full_speed_and_the_scene_being_left_raises_no_death()
    {
        using var host = GameHost.StartLevel(World.Ice, 4);
        var pilot = new LevelPilot(host);
        pilot.Ignore(38); // leaving a turn: the fall carries the runner into the next kill zone while the replay loads
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered, 3000));
        Click(host, ButtonNamed("NoThanksButton"));
        Assert.True(Hud.GameOverPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // Walker will return the new runner after the reload, so the old one is kept to detect the
        // change.
        var oldRunner = Walker;
        // The first death has already logged a respawn callback. Counting from here limits the
        // later search to lines written during and after the reload.
        var logFrom = host.LogLines.Count;
        Click(host, ButtonNamed("ReplayButton", Hud.GameOverPanel));
        // Waits for a different runner and also for a generator with a level number above 0, since
        // the new runner alone does not show that the level is set up.
        Assert.True(host.RunUntil(() => !ReferenceEquals(Player.Instance, oldRunner) && LevelGenerator.Instance is { currentLevel: > 0 }, 600));
        // Checking after each frame catches a brief slowdown that a single check at the end would
        // miss.
        for (var i = 0; i < 120; i++)
        {
            host.Frame();
            Assert.Equal(1f, Time.TimeScale);
        }

        Assert.DoesNotContain("respawn callback", host.LogLines.Skip(logFrom));
        Assert.False(Walker.IsReviveOffered);
        Assert.True(Walker.speed > 0f);
    }

    [Fact]
    public void The_runner_listens_to_the_rewarded_video_stream_once_however_often_it_is_disabled_and_enabled()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 1);
        // The count may include other subscribers, so the test compares against this starting
        // figure instead of a fixed number.
        var withRunner = GameHost.Ads.RewardedSubscribers;
        Walker.GameObject.SetActive(false);
        Assert.Equal(withRunner - 1, GameHost.Ads.RewardedSubscribers);
        // Each round ends with the runner inactive. A subscription left behind by any of the three
        // would push the final count above the starting one.
        for (var i = 0; i < 3; i++)
        {
            Walker.GameObject.SetActive(true);
            Walker.GameObject.SetActive(false);
        }

        Walker.GameObject.SetActive(true);
        Assert.Equal(withRunner, GameHost.Ads.RewardedSubscribers);
    }
}
