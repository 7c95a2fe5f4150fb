using System.Numerics;
using Blockway.Engine;
using Blockway.Game.Tests.Runner;
using static Blockway.Game.Tests.Runner.RunnerHost;
using static Blockway.Game.Tests.Tutorial.TutorialHost;

namespace Blockway.Game.Tests.Tutorial;

/// <summary>Deaths on the tutorial levels: a free rewind inside the tutorial, the revive outside it.</summary>
public class TutorialRewindTests
{
    public enum Stop
    {
        /// <summary>After 3.5 s of game time, with more of the record left.</summary>
        AfterThreeAndAHalfSeconds,

        /// <summary>When the record runs out: back where the runner entered the start zone.</summary>
        AtTheZoneEntry,
    }

    public static TheoryData<int, int, Stop, string> Deaths => new()
    {
        // level, block left alone (list index), how the rewind ends, the card up once it has
        { 1, 19, Stop.AfterThreeAndAHalfSeconds, "TutPhase1Image" }, // a fall in the middle zone
        { 1, 14, Stop.AtTheZoneEntry, "TutPhase1Image" }, // a fall early in the start zone
        { 8, 13, Stop.AtTheZoneEntry, "SwipeDownImagePanel" }, // a lifted block inside the slowed start zone
        { 8, 21, Stop.AtTheZoneEntry, "SwipeDownImagePanel" }, // a lifted block well past it: more than 3.5 s back
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_death_in_tutorial_mode_rewinds_for_free_and_the_run_goes_on(int level, int ignored, Stop stop, string card)
    {
        using var host = GameHost.StartLevel(World.Monsoon, level);
        PassVideo(host);
        var pilot = new LevelPilot(host);
        pilot.Ignore(ignored);
        var rewind = FreeRewind;
        var logFrom = host.LogLines.Count;
        Assert.True(pilot.PlayUntil(() => rewind.isRewinding, 4000), "the runner never died");
        var diedAt = Walker.Transform.Position;
        var entry = rewind.PointsInTime.Oldest.position;
        var recorded = rewind.PointsInTime.Count;
        var scaleAtDeath = Time.TimeScale;
        var started = Now;
        var minX = float.MaxValue;
        var praised = false;
        while (rewind.isRewinding && Now - started < 10)
        {
            host.Frame();
            minX = MathF.Min(minX, Walker.Transform.Position.X);
            praised |= Manager.GreatPopUp!.ActiveSelf || Manager.GreatPopUp2!.ActiveSelf;
            Assert.False(RevivePanel.ActiveSelf);
            if (rewind.isRewinding)
            {
                Assert.Equal(scaleAtDeath, Time.TimeScale); // the collider going off is no pass of a zone
            }
        }

        Assert.False(rewind.isRewinding);
        Assert.False(NewTutorialTimeRewind.isRevived);
        Assert.False(Walker.RevivedOnce);
        Assert.False(TimeRewind.isRevived);
        Assert.False(praised);
        var log = host.LogLines.Skip(logFrom).ToList();
        Assert.InRange(log.IndexOf("rewind started"), 0, log.IndexOf("rewind stopped"));

        // Nothing from before the start zone was recorded, so none of it is replayed.
        Assert.True(entry.X > NewTutorialTimeRewind.RewindBackToX);
        Assert.True(minX >= entry.X - 0.01f);
        var seconds = Now - started;
        if (stop == Stop.AfterThreeAndAHalfSeconds)
        {
            Assert.InRange(seconds, 3.49, 3.55);
            Assert.True(rewind.PointsInTime.Count > 0);
            Assert.True(Walker.Transform.Position.X > entry.X + 1f);
        }
        else
        {
            Assert.InRange(seconds, recorded * Time.FixedDeltaTime - 0.05, recorded * Time.FixedDeltaTime + 0.05);
            Assert.Equal(0, rewind.PointsInTime.Count);
            Assert.InRange(Vector3.Distance(entry, Walker.Transform.Position), 0f, 0.3f);
        }

        Assert.True(Walker.Transform.Position.X < diedAt.X - 5f, $"died at {diedAt}, back at {Walker.Transform.Position}, entered at {entry}");
        host.Frames(3); // the zone is entered again at the next physics step
        Assert.True(Manager.TutorialPanel!.ActiveSelf);
        Assert.True(new[] { card }.SequenceEqual(CardsShown()), $"died at {diedAt}, back at {Walker.Transform.Position}: {string.Join(",", CardsShown())}");

        pilot.Attend(ignored);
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
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered || FreeRewind.isRewinding, 4000));
        Assert.True(Walker.IsReviveOffered);
        Assert.True(NewTutorialManager.TutorialEnd);
        Assert.False(NewTutorialTimeRewind.isRevived);
        Assert.Equal(Player.ReviveOfferTimeScale, Time.TimeScale);
    }
}
