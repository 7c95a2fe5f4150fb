using System.Numerics;
using System.Text.Json.Nodes;
using Blockway.Engine;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Runner;

/// <summary>
/// Revives taken wherever a player can die: at a block left alone on a turn, on a slide, and at
/// every block of every shipped level that needs the player. A revived run always stands on the
/// path and can still be won.
/// </summary>
public class ReviveEverywhereTests
{
    /// <summary>About a person's reaction time, in frames, before the first press after a revive.</summary>
    private const int ReactionFrames = 18;

    public static TheoryData<World, int, int> Cases => new()
    {
        // world, level, block left alone (list index)
        { World.Monsoon, 3, 23 }, // the last block leaving a left turn: the rewind lands in the corner
        { World.Monsoon, 3, 34 }, // the corner block of a right turn
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_revive_at_a_block_left_alone_stands_the_runner_on_the_path_and_the_run_is_won(World world, int level, int block)
    {
        using var host = GameHost.StartLevel(world, level);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        Assert.True(DieAtAndRevive(host, pilot, block), "the runner never died");
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || Walker.IsReviveOffered || Hud.GameOverPanel!.ActiveSelf, 9000));
        Assert.True(Walker.IsFinished, $"the revived run ended at block {Walker.currentPlatformIndex}");
    }

    [Theory]
    [InlineData(World.Monsoon, 6, 17, 28)] // drops over the piece's second block, past the fourth that reveals the next piece
    [InlineData(World.Lava, 5, 36, 52)] // a block two lanes out just past the fourth
    public void A_block_left_alone_on_a_slide_is_dropped_over_and_the_path_ahead_still_appears(World world, int level, int block, int later)
    {
        using var host = GameHost.StartLevel(world, level);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        pilot.Ignore(block);
        Assert.True(pilot.PlayUntil(() => Walker.currentPlatformIndex > block + 2 || Walker.IsReviveOffered, 6000));
        Assert.False(Walker.IsReviveOffered, $"the runner died at block {Walker.currentPlatformIndex}");
        Assert.True(Controller.currentPlatform > block, "the controls still act on the block left behind");
        var next = Controller.platforms[(block / 8 + 1) * 8];
        Assert.True(host.RunUntil(() => !next.IsHidden, 120), "the next piece never appeared");

        // A death further on revives where the run can still be won.
        Assert.True(DieAtAndRevive(host, pilot, later), "the runner never died");
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || Walker.IsReviveOffered || Hud.GameOverPanel!.ActiveSelf, 9000));
        Assert.True(Walker.IsFinished, $"the revived run ended at block {Walker.currentPlatformIndex}");
    }

    [Theory]
    // fixture level, block left alone (list index)
    [InlineData("slide-gap.json", 16)] // off the slide's end over the gap, the runner brushes the next block's side as it falls
    [InlineData("slide-gap-second-way.json", 24)]
    [InlineData("split-then-right-turn.json", 14)] // falling through the split, the runner meets a second kill zone before its rewind begins
    public void A_revive_after_a_fall_past_a_block_left_alone_leaves_a_run_that_can_be_won(string fixture, int block)
    {
        var (number, json) = FixtureLevel(fixture);
        using var host = GameHost.StartLevel(World.Monsoon, number, json);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        // Brushing the next block's side on the way down is no landing: the controls stay on the
        // block left alone, so this waits for the death.
        pilot.Ignore(block);
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered || Walker.IsFinished, 9000), "the run stalled");
        Assert.True(Walker.IsReviveOffered, "the runner never died");
        Assert.Equal(block, Controller.currentPlatform);
        pilot.Attend(block);
        Click(host, ButtonNamed("WatchVideoButton"));
        GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
        pilot.HoldOff(ReactionFrames);
        Assert.True(host.RunUntil(() => !Rewind.isRewinding && !TimeRewind.isRevived, 600), "the rewind never ended");
        AssertStandsOnThePath($"block {block}");
        pilot.HoldOff(ReactionFrames);
        // The revive was the run's one: a second death ends it.
        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || Walker.IsReviveOffered || Hud.GameOverPanel!.ActiveSelf, 9000));
        Assert.True(Walker.IsFinished, $"the revived run ended at block {Walker.currentPlatformIndex}");
    }

    [Theory]
    [InlineData("slide-run.json", World.Monsoon)] // two slides, the second ending just before a block out of line
    [InlineData("split-run.json", World.Monsoon)] // split blocks just before a right turn
    // A block out of line right before a drifting block, which drifts out while the runner dies:
    // the drifting block can be pulled in only once the first is fixed and the runner is near it.
    [InlineData("lane-before-drift.json", World.Monsoon)]
    [InlineData("lane-before-drift-ice.json", World.Ice)]
    public void A_revive_at_any_block_of_a_fixture_level_leaves_a_run_that_can_be_won(string fixture, World world)
    {
        var (number, json) = FixtureLevel(fixture);
        ReviveAtEveryNeedyBlock(world, number, json);
    }

    [Fact]
    public void A_revive_brings_a_drifting_block_ahead_back_in_line_and_it_drifts_again()
    {
        var (number, json) = FixtureLevel("lane-before-drift-ice.json");
        using var host = GameHost.StartLevel(World.Ice, number, json);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        const int lane = 25; // out of line, right before the drifting block
        var drifting = Controller.platforms[lane + 1];
        Assert.True(drifting.isHoldingBlockSystem);
        var inLine = drifting.Transform.Position;
        pilot.Ignore(lane);
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered, 9000), "the runner never died");
        Assert.True(Vector3.Distance(drifting.Transform.Position, inLine) > PathGeometry.Lane, "the drifting block never drifted out");
        Click(host, ButtonNamed("WatchVideoButton"));
        GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
        Assert.True(host.RunUntil(() => !Rewind.isRewinding && !TimeRewind.isRevived, 600), "the rewind never ended");
        Assert.True(Vector3.Distance(drifting.Transform.Position, inLine) < 0.5f, $"the drifting block stayed at {drifting.Transform.Position}");
        // Left alone, it drifts again.
        host.RunUntil(() => false, 30);
        Assert.True(Vector3.Distance(drifting.Transform.Position, inLine) > 1f, "the drifting block no longer drifts");
    }

    /// <summary>
    /// A level file holding the fixture's one level at its own number (a level's number sets the
    /// runner's speed); the levels before it are copies that are never played.
    /// </summary>
    private static (int Number, string Json) FixtureLevel(string name)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Runner", "Fixtures", name));
        var level = JsonNode.Parse(text)!["level"]![0]!;
        var number = level["levelNumber"]!.GetValue<int>();
        var levels = new JsonArray();
        for (var i = 1; i <= number; i++)
        {
            var copy = level.DeepClone();
            copy["levelNumber"] = i;
            levels.Add(copy);
        }

        return (number, new JsonObject { ["level"] = levels }.ToJsonString());
    }

    // One class per world, so the worlds play in parallel.
    public class Monsoon
    {
        [Theory]
        [MemberData(nameof(LevelPlayTests.LevelsOf), World.Monsoon, MemberType = typeof(LevelPlayTests))]
        public void A_revive_at_any_block_that_needs_the_player_leaves_a_run_that_can_be_won(int levelNumber) => ReviveAtEveryNeedyBlock(World.Monsoon, levelNumber);
    }

    public class Desert
    {
        [Theory]
        [MemberData(nameof(LevelPlayTests.LevelsOf), World.Desert, MemberType = typeof(LevelPlayTests))]
        public void A_revive_at_any_block_that_needs_the_player_leaves_a_run_that_can_be_won(int levelNumber) => ReviveAtEveryNeedyBlock(World.Desert, levelNumber);
    }

    public class Ice
    {
        [Theory]
        [MemberData(nameof(LevelPlayTests.LevelsOf), World.Ice, MemberType = typeof(LevelPlayTests))]
        public void A_revive_at_any_block_that_needs_the_player_leaves_a_run_that_can_be_won(int levelNumber) => ReviveAtEveryNeedyBlock(World.Ice, levelNumber);
    }

    public class Lava
    {
        [Theory]
        [MemberData(nameof(LevelPlayTests.LevelsOf), World.Lava, MemberType = typeof(LevelPlayTests))]
        public void A_revive_at_any_block_that_needs_the_player_leaves_a_run_that_can_be_won(int levelNumber) => ReviveAtEveryNeedyBlock(World.Lava, levelNumber);
    }

    internal static void ReviveAtEveryNeedyBlock(World world, int levelNumber, string? levelJson = null)
    {
        using var host = GameHost.StartLevel(world, levelNumber, levelJson);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        var needy = Controller.platforms.Select((b, i) => (b, i)).Where(p => NeedsThePlayer(p.b)).Select(p => p.i).ToList();
        var deaths = 0;
        foreach (var block in needy)
        {
            if (Walker.IsFinished)
            {
                break;
            }

            if (Controller.currentPlatform > block)
            {
                continue;
            }

            if (DieAtAndRevive(host, pilot, block))
            {
                deaths++;
                // The next block gets its own revive: one revive per run is the game's rule, and
                // replaying the whole level for each block would take far longer than this.
                Walker.RevivedOnce = false;
            }
        }

        Assert.True(pilot.PlayUntil(() => Walker.IsFinished || Walker.IsReviveOffered || Hud.GameOverPanel!.ActiveSelf, 9000));
        Assert.True(Walker.IsFinished, $"the run ended at block {Walker.currentPlatformIndex}");
        Assert.True(deaths > 0 || needy.Count == 0);
    }

    internal static bool NeedsThePlayer(Platform b) =>
        b.currentPos != 0 || b.isUpperBlock || b.isHalfBlockSystem || b.isHoldingBlockSystem || b.isRotatingBlock;

    /// <summary>
    /// Leaves <paramref name="block"/> alone until the runner dies, takes the revive (or the free
    /// tutorial rewind), checks where the runner stands, then plays on until it is past the block.
    /// False when leaving the block alone did not kill the runner.
    /// </summary>
    internal static bool DieAtAndRevive(HeadlessHost host, LevelPilot pilot, int block)
    {
        var free = Walker.GetComponent<NewTutorialTimeRewind>()!;
        pilot.Ignore(block);
        var where = $"{GameManager.Instance!.currentWorld} {LevelGenerator.Instance!.currentLevel}, block {block}";
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered || free.isRewinding || Walker.IsFinished || Controller.currentPlatform > block, 9000),
            $"{where}: the run stalled");
        pilot.Attend(block);
        if (!Walker.IsReviveOffered && !free.isRewinding)
        {
            return false;
        }

        if (Walker.IsReviveOffered)
        {
            Click(host, ButtonNamed("WatchVideoButton"));
            GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
            pilot.HoldOff(ReactionFrames);
            Assert.True(host.RunUntil(() => !Walker.GetComponent<TimeRewind>()!.isRewinding && !TimeRewind.isRevived, 600), $"{where}: the rewind never ended");
        }
        else
        {
            Assert.True(host.RunUntil(() => !free.isRewinding && !NewTutorialTimeRewind.isRevived, 1200), $"{where}: the free rewind never ended");
        }

        AssertStandsOnThePath(where);
        pilot.HoldOff(ReactionFrames);
        Assert.True(pilot.PlayUntil(() => Walker.IsReviveOffered || free.isRewinding || Hud.GameOverPanel!.ActiveSelf || Walker.IsFinished ||
            (Controller.currentPlatform > block && StandsOnABlockAfter(block)), 9000), $"{where}: the revived run stalled");
        Assert.False(Walker.IsReviveOffered || free.isRewinding || Hud.GameOverPanel!.ActiveSelf,
            $"{where}: the revived runner died again at block {Walker.currentPlatformIndex}");
        return true;
    }

    /// <summary>
    /// Whether the runner stands on top of a block after list index <paramref name="block"/>: touching
    /// one (a graze of its side on the way down) does not count as getting past.
    /// </summary>
    private static bool StandsOnABlockAfter(int block)
    {
        var feet = Walker.Transform.Position;
        return Physics.Raycast(feet + new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), out var hit, 1.2f) &&
            hit.Collider.GetComponentInParent<Platform>() is { } under && under.currentIndex - 1 > block &&
            MathF.Abs(feet.Y - hit.Point.Y) < 0.15f;
    }

    /// <summary>Upright on top of an in-line block, on its centre line, heading along the path.</summary>
    internal static void AssertStandsOnThePath(string where)
    {
        var t = Walker.Transform;
        var yaw = t.EulerAngles.Y;
        var offAxis = MathF.Abs(yaw - 90f * MathF.Round(yaw / 90f));
        Assert.True(offAxis < 0.5f, $"{where}: heading {yaw}");
        Assert.True(Physics.Raycast(t.Position + new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), out var hit, 2f),
            $"{where}: nothing under the runner at {t.Position}");
        var underfoot = hit.Collider.GetComponentInParent<Platform>();
        Assert.True(underfoot is { currentPos: 0, isUpperBlock: false }, $"{where}: not on an in-line block at {t.Position}");
        Assert.InRange(t.Position.Y - hit.Point.Y, -0.02f, 0.1f);
        // A split block's halves lie either side of its centre line.
        var centre = underfoot!.isHalfBlockSystem ? underfoot.Transform.Position : hit.Collider.WorldBounds.Center;
        var across = Vector3.Dot(centre - t.Position, t.Right);
        Assert.True(MathF.Abs(across) < 0.1f, $"{where}: {across} off the centre line");
        Assert.True(MathF.Abs(Walker.speed - Walker.tempSpeed) < 0.001f, $"{where}: walking at {Walker.speed}, not {Walker.tempSpeed}");
    }
}
