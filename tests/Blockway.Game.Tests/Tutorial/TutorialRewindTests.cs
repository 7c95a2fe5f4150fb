/*
 * Plays tutorial levels in a headless host and checks what a death leads to. A scripted pilot
 * leaves one block alone, or nobody plays at all, so that the runner fails at a known place.
 * Inside the tutorial the free rewind must put the runner back on the path, and the same level
 * must then be winnable; past the end zone the revive offer must come instead. Each test starts
 * the level and gets past the video before it does anything else, and reads the game through
 * shared static helpers such as Walker, Manager and FreeRewind.
 */
using System.Numerics;
using Blockway.Engine;
using Blockway.Game.Tests.Runner;
using static Blockway.Game.Tests.Runner.RunnerHost;
using static Blockway.Game.Tests.Tutorial.TutorialHost;

namespace Blockway.Game.Tests.Tutorial;

/// <summary>Deaths on the tutorial levels: a free rewind inside the tutorial, the revive outside it.</summary>
public class TutorialRewindTests
{
    /// <summary>
    /// The card is compared with the whole list of cards shown, so a row passes only if that card
    /// is up alone. The level also picks the check on the rewind: level 1 by its duration, the
    /// others by the X it reaches.
    /// </summary>
    public static TheoryData<int, int, string> Deaths => new()
    {
        // level, block left alone (list index), the card up once the zone is entered again
        { 1, 19, "TutPhase1Image" }, // a fall in the middle zone
        { 1, 14, "TutPhase1Image" }, // a fall early in the start zone
        { 8, 13, "SwipeDownImagePanel" }, // a lifted block inside the slowed start zone
        { 8, 21, "SwipeDownImagePanel" }, // a lifted block well past it: more than 3.5 s back
        { 4, 22, "DrawbridgeImagePanel" }, // the second drawbridge, late in the slowed start zone
        { 16, 18, "TapOnBothSidesImagePanel" }, // a split block
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_death_in_tutorial_mode_rewinds_for_free_onto_the_path_before_the_block_and_the_run_goes_on(int level, int ignored, string card)
    {
        using var host = GameHost.StartLevel(World.Monsoon, level);
        PassVideo(host);
        var pilot = new LevelPilot(host);
        pilot.Ignore(ignored);
        var rewind = FreeRewind;
        // Taken before play begins, so that only log lines written from here on are searched
        // below.
        var logFrom = host.LogLines.Count;
        Assert.True(pilot.PlayUntil(() => rewind.isRewinding, 4000), "the runner never died");
        var diedAt = Walker.Transform.Position;
        var started = Now;
        var praised = false;
        // Stepped frame by frame because the pop-ups and the revive panel must be looked at on
        // each frame, not just at the end. After 10 game seconds the loop gives up, and the first
        // assertion below it then fails.
        while (rewind.isRewinding && Now - started < 10)
        {
            host.Frame();
            praised |= Manager.GreatPopUp!.ActiveSelf || Manager.GreatPopUp2!.ActiveSelf;
            Assert.False(RevivePanel.ActiveSelf);
        }

        Assert.False(rewind.isRewinding);
        Assert.False(NewTutorialTimeRewind.isRevived);
        Assert.False(Walker.RevivedOnce);
        Assert.False(TimeRewind.isRevived);
        Assert.False(praised); // the collider going off is no pass of a zone
        var log = host.LogLines.Skip(logFrom).ToList();
        // IndexOf gives -1 for a missing line. A missing start falls below 0 and a missing stop
        // makes the upper bound -1, so both fail, as does a stop logged before the start.
        Assert.InRange(log.IndexOf("rewind started"), 0, log.IndexOf("rewind stopped"));
        Assert.Single(log, l => l == "rewind started");

        ReviveEverywhereTests.AssertStandsOnThePath($"level {level}, block {ignored}");
        // The runner must land on the ignored block or an earlier one, or the pilot would have no
        // second chance at it. The next check asks for real distance too: after a death at X 60
        // the runner must be back below X 55.
        Assert.True(Walker.currentPlatformIndex <= ignored, $"rewound to block {Walker.currentPlatformIndex}, past the one in need");
        Assert.True(Walker.Transform.Position.X < diedAt.X - 5f, $"died at {diedAt}, back at {Walker.Transform.Position}");
        if (level == 1)
        {
            Assert.True(Now - started >= NewTutorialTimeRewind.FirstLevelRewindSeconds - 0.01);
        }
        else
        {
            Assert.True(Walker.Transform.Position.X <= NewTutorialTimeRewind.RewindBackToX);
        }

        // The zone has to work a second time: its panel opens again, with the expected card, once
        // the runner walks back in.
        Assert.True(host.RunUntil(() => Manager.TutorialPanel!.ActiveSelf && CardsShown().SequenceEqual(new[] { card }), 300),
            $"back at {Walker.Transform.Position}: {string.Join(",", CardsShown())}");

        // Takes back the Ignore above, so the pilot now solves the block. A revive offer also ends
        // the wait, which makes a second death fail at once on the last assertion instead of using
        // up the limit.
        pilot.Attend(ignored);
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || Walker.IsReviveOffered, 6000));
        Assert.True(Walker.IsFinished);
    }

    [Fact]
    public void Doing_nothing_on_the_first_level_for_two_minutes_always_rewinds_onto_the_path_and_then_the_level_is_won()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 1);
        PassVideo(host);
        var rewind = FreeRewind;
        var rewinds = 0;
        var underwater = 0;
        var until = Now + 120;
        while (Now < until)
        {
            // Read before the frame, so that a change from true to false across it marks the end
            // of one rewind. Each rewind is thus counted once, and the pose is checked on the very
            // frame it ends.
            var was = rewind.isRewinding;
            host.Frame();
            if (was && !rewind.isRewinding)
            {
                rewinds++;
                ReviveEverywhereTests.AssertStandsOnThePath($"rewind {rewinds}");
            }

            // A fall ends in a rewind within moments; a runner left in the water is stuck.
            underwater = Walker.Transform.Position.Y < -12f && !rewind.isRewinding ? underwater + 1 : 0;
            // Counts frames in a row: 59 under the water pass if a rewind then starts and sets the
            // count back to 0, while the 60th in a row fails.
            Assert.True(underwater < 60, $"stuck under the water at {Walker.Transform.Position} after {rewinds} rewinds");
            Assert.False(Walker.IsReviveOffered || Hud.GameOverPanel!.ActiveSelf);
        }

        // Ten in 120 seconds is one every 12 seconds on average. Without this floor, a run in
        // which the runner hardly fell would pass the loop unproven.
        Assert.True(rewinds >= 10, $"{rewinds} rewinds");
        var pilot = new LevelPilot(host);
        pilot.HoldOff(18);
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || Walker.IsReviveOffered, 6000));
        Assert.True(Walker.IsFinished);
    }

    [Fact]
    public void Failing_the_same_block_again_and_again_always_rewinds_to_the_same_pose_before_it()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 8);
        PassVideo(host);
        var pilot = new LevelPilot(host);
        const int lifted = 13;
        pilot.Ignore(lifted);
        var rewind = FreeRewind;
        var logFrom = host.LogLines.Count;
        (Vector3 Position, Quaternion Rotation)? first = null;
        for (var failure = 1; failure <= 25; failure++)
        {
            Assert.True(pilot.PlayUntil(() => rewind.isRewinding, 3000), $"failure {failure} never came");
            Assert.True(host.RunUntil(() => !rewind.isRewinding, 1200));
            var pose = (Walker.Transform.Position, Walker.Transform.Rotation);
            // The first failure sets the pose that later ones must match. The comparison has no
            // tolerance, so even a tiny drift from one rewind to the next would show up within the
            // 25 rounds.
            first ??= pose;
            Assert.Equal(first, pose);
            Assert.True(Walker.currentPlatformIndex <= lifted);
        }

        // One start for each failure: a rewind that set off a second one would raise the count
        // above 25.
        Assert.Equal(25, host.LogLines.Skip(logFrom).Count(l => l == "rewind started"));
        pilot.Attend(lifted);
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || Walker.IsReviveOffered, 6000));
        Assert.True(Walker.IsFinished);
    }

    [Fact]
    public void Past_the_end_zone_a_death_offers_the_revive_again()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 8);
        PassVideo(host);
        var pilot = new LevelPilot(host);
        pilot.Ignore(26); // a lifted block of the fourth way, past x 105.2
        // Either outcome ends the wait, and the assertions after it tell which one came.
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered || FreeRewind.isRewinding, 4000));
        Assert.True(Walker.IsReviveOffered);
        Assert.True(NewTutorialManager.TutorialEnd);
        Assert.False(NewTutorialTimeRewind.isRevived);
        Assert.Equal(Player.ReviveOfferTimeScale, Time.TimeScale);
    }
}
