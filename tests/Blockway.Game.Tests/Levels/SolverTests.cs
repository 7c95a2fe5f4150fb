/*
 * Plays small made-up levels and busy shipped ones through the solver and its policy, and checks
 * that they win the way a person could. Some tests ask the solver only for its result: whether it
 * won, what it pressed and where it failed. The limits test instead steps a host frame by frame,
 * letting the policy act before each frame and measuring the controls and the current block from
 * outside. The last test ties reaction time to slack, the extra delay with which a level is still
 * won.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Levels;

/// <summary>The level solver: it plays every mechanic as a person would, within a person's limits, and measures slack.</summary>
public class SolverTests
{
    /// <summary>
    /// Neighbouring blocks start two steps out on opposite sides, so each needs a double move
    /// against the one before it, which makes reaction time decisive.
    /// </summary>
    private static readonly int[] Chain = { 2, -2, 2, -2, 2, -2, 2, -2 };

    /// <summary>
    /// A row names the mechanic, the piece kind, its slot values and a press that must turn up in
    /// the solution. The press keeps a row from passing on a win that never used the mechanic.
    /// </summary>
    public static TheoryData<string, int, int[], string> Mechanics => new()
    {
        { "lanes", 0, new[] { 0, 2, 0, -1, 0, 0, 1, 0 }, "left" },
        { "a lifted block dropped, then slid in", 1, new[] { 0, 0, 0, 0, 0, -1, 0, 0 }, "down" },
        { "split blocks joined", 2, new int[8], "join" },
        { "drawbridges turned", 6, new[] { 0, 0, 0, 0, 0, 0, 0, 1 }, "turn" },
        { "drifting blocks held", 7, new int[8], "hold" },
        { "spikes jumped", 9, new int[8], "jump" },
        { "a slide, its controls mirrored", 5, new[] { 0, 0, 1, 0, 0, -1, 0, 0 }, "right" },
        { "a right turn", 3, new[] { 0, -1, 0, 0, 1, 0, 0, 0 }, "right" },
    };

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void Every_mechanic_is_played_with_a_persons_reaction_time(string what, int piece, int[] slots, string press)
    {
        // The piece under test sits between a plain piece in line and one with a single displaced
        // block, so the run must recover from the mechanic and go on playing.
        var json = LevelJson((0, new int[8]), (piece, slots), (0, new[] { 0, 0, 0, 1, 0, 0, 0, 0 }));
        var result = LevelSolver.Solve(World.Monsoon, json, 0);
        Assert.True(result.Won, $"{what}: {result}");
        Assert.Contains(press, result.Presses);
    }

    /// <summary>
    /// Watched from outside the policy, on busy shipped levels: a block the controls act on never
    /// changes sooner than the reaction time after it became the one to act on and showed, key
    /// presses and swipes come at most six a second, and no two controls change in one frame.
    /// </summary>
    [Theory]
    [InlineData(World.Monsoon, 20)]
    [InlineData(World.Lava, 20)]
    public void The_policy_keeps_to_a_persons_limits(World world, int level)
    {
        using var host = StartLevel(world, level);
        var limits = PersonLimits.Default;
        var policy = new PersonPolicy(new PlayerHands(host.Engine), limits);
        var controller = PlatformMovement.Instance!;
        var runner = Player.Instance!;
        // Holds the first time each block was both current and visible. TryAdd leaves that time
        // alone on later frames, so the wait is measured from the first showing.
        var since = new Dictionary<int, double>();
        var lastPress = double.NegativeInfinity;
        var controls = new[] { Key.A, Key.D, Key.S, Key.Space };
        var changes = 0;
        // The frame cap ends a run that neither finishes nor fails; the check for a finished
        // runner after the loop then reports it.
        for (var f = 0; f < 9000 && !runner.IsFinished && !runner.IsReviveOffered; f++)
        {
            // Read before the policy acts and the frame runs, so the time belongs to the moment of
            // the decision.
            var now = host.Engine.Time.UnscaledTime;
            var index = controller.currentPlatform;
            var block = controller.Current;
            if (block is not null && !block.IsHidden)
            {
                since.TryAdd(index, now);
            }

            var before = block is null ? default : (block.currentPos, block.isUpperBlock, block.isRotatingBlock);
            policy.Act();
            host.Frame();
            var input = host.Engine.Input;
            var downs = controls.Count(input.GetKeyDown) + (input.PointerDown ? 1 : 0);
            var ups = controls.Count(input.GetKeyUp) + (input.PointerUp ? 1 : 0);
            // Releases count as well as presses, and the pointer counts like a key, so letting go
            // of one control while pressing another in the same frame fails.
            Assert.True(downs + ups <= 1, $"{downs + ups} control changes in one frame at {now:0.000} s");
            if (downs > 0)
            {
                // The first press passes because the last one starts at minus infinity. The
                // millisecond allowed here and below absorbs rounding in the frame times.
                Assert.True(now - lastPress >= limits.PressGap - 0.001, $"presses {now - lastPress:0.000} s apart at {now:0.000} s");
                lastPress = now;
                changes++;
            }

            // A half-block system is noticed by the controller moving on to a later block, while
            // the others show a change of position, lift or turning state against the snapshot.
            var acted = block is not null &&
                        ((block.currentPos, block.isUpperBlock, block.isRotatingBlock) != before ||
                         (block.isHalfBlockSystem && controller.currentPlatform > index));
            if (acted)
            {
                // A block that was never seen uncovered has no entry, so acting on it fails
                // whatever the time.
                Assert.True(since.TryGetValue(index, out var seen) && now >= seen + limits.ReactionTime - 0.001,
                    $"block {index + 1} acted on {now - seen:0.000} s after it became the one to act on");
            }
        }

        Assert.True(runner.IsFinished, $"{world} {level} was not won; pressed {string.Join(",", policy.Actions)}");
        // A run with hardly any presses would meet the limits trivially, so a minimum of activity
        // is required.
        Assert.True(changes > 10);
    }

    [Fact]
    public void Reaction_time_decides_and_slack_is_the_extra_delay_still_won()
    {
        var json = LevelJson((0, new int[8]), (0, Chain), (0, Chain), (0, Chain), (0, new int[8]));
        var person = LevelSolver.Solve(World.Monsoon, json, 0);
        Assert.False(person.Won);
        // With the default reaction time the run ends at block 1 of way 4, within the chains, and
        // the reason must be a late slide rather than some other failure.
        Assert.Equal((4, 1), (person.Way!.Value, person.BlockInWay!.Value));
        Assert.Contains("still sliding into line", person.Reason);

        var quick = new PersonLimits { ReactionTime = 0.05f };
        var slack = LevelSolver.FindSlack(World.Monsoon, json, 0, quick);
        Assert.NotNull(slack);
        // Quick reflexes plus the slack stay short of a person's reaction time, which loses.
        Assert.InRange(slack!.Value, 0.05f, 0.4f);
        // Slack is found in steps of 0.05 s: a value of 0.15 is three steps and leaves no
        // remainder, while 0.17 would leave 0.02 and fail.
        Assert.Equal(0f, MathF.Round(slack.Value / 0.05f) * 0.05f - slack.Value, 3);
        // The reported slack still wins and one step more loses, so it is the edge and not merely
        // some delay that works.
        Assert.True(LevelSolver.Solve(World.Monsoon, json, 0, quick with { ExtraDelay = slack.Value }).Won);
        Assert.False(LevelSolver.Solve(World.Monsoon, json, 0, quick with { ExtraDelay = slack.Value + 0.05f }).Won);
        // Null, not zero, is the answer when the level is lost even without extra delay.
        Assert.Null(LevelSolver.FindSlack(World.Monsoon, json, 0));
    }
}
