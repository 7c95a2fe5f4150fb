using Blockway.Engine;
using Xunit.Abstractions;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Runner;

/// <summary>Every block that waits for the player becomes actionable early enough for a person to fix it.</summary>
public class ReactionWindowTests
{
    /// <summary>A person's reaction time: no block may leave less from becoming actionable to the runner's arrival.</summary>
    private const double ReactionSeconds = 0.45;

    // One class per world, so the worlds play in parallel.
    public class Monsoon(ITestOutputHelper output)
    {
        [Fact]
        public void Every_block_that_needs_the_player_leaves_a_person_time_to_act_on_it() => Check(World.Monsoon, output);
    }

    public class Desert(ITestOutputHelper output)
    {
        [Fact]
        public void Every_block_that_needs_the_player_leaves_a_person_time_to_act_on_it() => Check(World.Desert, output);
    }

    public class Ice(ITestOutputHelper output)
    {
        [Fact]
        public void Every_block_that_needs_the_player_leaves_a_person_time_to_act_on_it() => Check(World.Ice, output);
    }

    public class Lava(ITestOutputHelper output)
    {
        [Fact]
        public void Every_block_that_needs_the_player_leaves_a_person_time_to_act_on_it() => Check(World.Lava, output);
    }

    private static void Check(World world, ITestOutputHelper output)
    {
        var short_ = new List<string>();
        var underHalf = 0;
        var counted = 0;
        foreach (var row in LevelPlayTests.LevelsOf(world))
        {
            var level = (int)row[0];
            using var host = GameHost.StartLevel(world, level);
            var blocks = Controller.platforms;
            var needy = blocks.Select((b, i) => (b, i))
                .Where(t => t.b.currentPos != 0 || t.b.isUpperBlock || t.b.isHalfBlockSystem || t.b.isHoldingBlockSystem || t.b.isRotatingBlock)
                .Select(t => t.i).ToHashSet();
            var actionable = new Dictionary<int, double>();
            var arrived = new Dictionary<int, double>();
            var pilot = new LevelPilot(host);
            pilot.PlayUntil(() =>
            {
                // A block is the player's to act on once the controller has reached it and it shows;
                // a drifting block already held is passed in the same frame it is reached.
                foreach (var i in needy)
                {
                    if (i <= Controller.currentPlatform && !blocks[i].IsHidden && !actionable.ContainsKey(i))
                    {
                        actionable[i] = Now;
                    }
                }

                var under = Walker.currentPlatformIndex - 1;
                if (under >= 0 && !arrived.ContainsKey(under))
                {
                    arrived[under] = Now;
                }

                return Walker.IsFinished || Walker.IsReviveOffered;
            }, 9000);
            Assert.True(Walker.IsFinished, $"{world} {level}: the pilot did not win");
            foreach (var i in needy.Where(arrived.ContainsKey))
            {
                counted++;
                var window = actionable.TryGetValue(i, out var from) ? arrived[i] - from : 0.0;
                underHalf += window < 0.5 ? 1 : 0;
                if (window < ReactionSeconds)
                {
                    short_.Add($"{world} {level} block {i + 1}: {window:0.00} s");
                }
            }
        }

        output.WriteLine($"blocks that need the player: {counted}; under 0.5 s: {underHalf}; under {ReactionSeconds} s: {short_.Count}");
        foreach (var s in short_)
        {
            output.WriteLine(s);
        }

        Assert.Empty(short_);
    }
}
