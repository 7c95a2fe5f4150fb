using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Plays levels headless, through the real gameplay scene and the same input a person's keys and
/// swipes reach, with a person's limits (<see cref="PersonPolicy"/>), and says whether they can
/// be won and by how much. Each solve runs an engine of its own (with its own game state) on a
/// fixed 60 Hz clock, so solves on different threads run side by side.
/// </summary>
public static class LevelSolver
{
    /// <summary>Frame time of a solve: the desktop's 60 frames a second.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>A run that has neither ended nor died after this long (real seconds) is lost.</summary>
    public const float MaxSeconds = 240f;

    /// <summary>Slack is searched to this resolution, in seconds.</summary>
    public const float SlackResolution = 0.05f;

    /// <summary>Slack is not searched past this many seconds; a level with more reports this.</summary>
    public const float SlackCeiling = 4f;

    /// <summary>Plays level <paramref name="levelIndex"/> (0 = the first) of a level file of <paramref name="world"/>.</summary>
    public static SolveResult Solve(World world, string levelFileText, int levelIndex, PersonLimits? limits = null, List<string>? trace = null)
    {
        return Play(world, levelFileText, levelIndex, limits ?? PersonLimits.Default, trace, null);
    }

    /// <summary>Plays a level as <paramref name="mode"/> plays it in the game (its speed, no tutorials, no unlocking).</summary>
    public static SolveResult Solve(World world, string levelFileText, int levelIndex, RunMode mode, PersonLimits? limits = null) =>
        Play(world, levelFileText, levelIndex, limits ?? PersonLimits.Default, null, mode);

    /// <summary>Plays a shipped level by its display number.</summary>
    public static SolveResult Solve(World world, int levelNumber, PersonLimits? limits = null) =>
        Solve(world, ShippedText(world), levelNumber - 1, limits);

    /// <summary>
    /// The largest extra delay on top of the reaction time with which the level is still won,
    /// found by doubling and then halving to <see cref="SlackResolution"/>; null when it is not
    /// won even without one. <see cref="SlackCeiling"/> means at least that much.
    /// </summary>
    public static float? FindSlack(World world, string levelFileText, int levelIndex, PersonLimits? limits = null)
    {
        var person = limits ?? PersonLimits.Default;
        bool Wins(float extra) => Solve(world, levelFileText, levelIndex, person with { ExtraDelay = extra }).Won;

        if (!Wins(0f))
        {
            return null;
        }

        var lo = 0f;
        var hi = float.NaN;
        for (var probe = 0.5f; probe <= SlackCeiling + 1e-4f; probe *= 2f)
        {
            if (!Wins(probe))
            {
                hi = probe;
                break;
            }

            lo = probe;
        }

        if (float.IsNaN(hi))
        {
            return lo;
        }

        while (hi - lo > SlackResolution + 1e-4f)
        {
            // Midpoints on the resolution's grid, so the answer is a whole number of steps.
            var mid = MathF.Round((lo + hi) / 2f / SlackResolution) * SlackResolution;
            if (mid <= lo + 1e-4f || mid >= hi - 1e-4f)
            {
                break;
            }

            if (Wins(mid))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>The shipped level file of a world.</summary>
    public static string ShippedText(World world) =>
        GameSetup.ShippedLevelFiles().First(f => f.Name == world.ToString()).Text;

    private static SolveResult Play(World world, string text, int levelIndex, PersonLimits limits, List<string>? trace, RunMode? mode)
    {
        using var host = new HeadlessHost(engine =>
        {
            GameSetup.Register(engine, new GameLaunchOptions
            {
                Mute = true,
                World = world.ToString(),
                LevelNumber = levelIndex + 1,
                // Service waits that never fall due: a solve ends at the win or the first death, before
                // any ad, and a real-time timer would keep the finished game alive for seconds after.
                ServiceClock = new FrameClock(),
            });
            engine.Resources.AddText(world.ToString(), text);
            if (mode is not null)
            {
                GameState.Of(engine).Mode = mode with { Text = text };
            }
        }, seed: 7, frameTime: FrameTime, unwatched: true);
        host.Boot(SceneNames.Startup);
        if (!host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 } && Player.Instance is not null, 600))
        {
            return new SolveResult(false, null, "the level was not built", 0f, Array.Empty<string>());
        }

        var runner = Player.Instance!;
        var observer = runner.GameObject.AddComponent<RunObserver>();
        var hands = new PlayerHands(host.Engine);
        var policy = new PersonPolicy(hands, limits) { Trace = trace };
        var time = host.Engine.Time;
        var frames = (int)(MaxSeconds / FrameTime);
        var blocks = PlatformMovement.Instance!.platforms;
        (float At, int Number, string What)? lastGap = null;
        (float At, int Number, string What)? fallGap = null;
        for (var f = 0; f < frames; f++)
        {
            host.Engine.MakeCurrent();
            if (runner.IsFinished)
            {
                return new SolveResult(true, null, null, (float)time.UnscaledTime, policy.Actions.ToArray());
            }

            if (observer.Death is not null || runner.IsReviveOffered || NewTutorialTimeRewind.isRevived)
            {
                return Lost(observer.Death, policy, limits, (float)time.UnscaledTime, fallGap);
            }

            // A fall is found out only as the runner reaches the kill zone below, when a block
            // still moving may have come to rest: the blocks at the runner's feet are watched,
            // and what was wrong there is kept from the moment it drops below its block.
            if (fallGap is null && runner.currentPlatformIndex > 0 && runner.currentPlatformIndex <= blocks.Count)
            {
                if (Gap(blocks, runner.currentPlatformIndex, 0) is { Known: true } near)
                {
                    lastGap = ((float)time.UnscaledTime, near.Number, near.What);
                }

                if (runner.Transform.Position.Y < blocks[runner.currentPlatformIndex - 1].Transform.Position.Y)
                {
                    var now = (float)time.UnscaledTime;
                    fallGap = lastGap is { } seen && now - seen.At < 1f ? seen
                        : Gap(blocks, runner.currentPlatformIndex, 1) is { Known: true } ahead ? (now, ahead.Number, ahead.What) : null;
                }
            }

            policy.Act();
            host.Frame();
        }

        var at = runner.currentPlatformIndex;
        return new SolveResult(false, at > 0 ? at : null,
            string.Create(CultureInfo.InvariantCulture, $"the run neither ended nor was lost within {MaxSeconds:0} s"),
            (float)time.UnscaledTime, policy.Actions.ToArray());
    }

    /// <summary>Names the block the runner was lost at and says why, from the blocks as the death found them.</summary>
    private static SolveResult Lost(RunDeath? death, PersonPolicy policy, PersonLimits limits, float now,
        (float At, int Number, string What)? fallGap)
    {
        var controller = PlatformMovement.Instance!;
        var blocks = controller.platforms;
        var landed = death?.LastLanded ?? Player.Instance?.currentPlatformIndex ?? 0;
        var presses = policy.Actions.ToArray();
        var at = death?.At ?? now;
        int number;
        string what;
        switch (death?.Kind)
        {
            case RunDeathKind.LiftedBlock:
                number = death.BlockNumber ?? landed + 1;
                what = "the runner ran into the lifted block before it was dropped";
                break;
            case RunDeathKind.Spikes:
                number = Math.Max(landed, 1);
                what = "the runner ran into the spikes: the jump did not clear them";
                break;
            default:
                var gap = Gap(blocks, landed, 2);
                if (fallGap is { } seen)
                {
                    gap = (seen.Number, seen.What, true);
                    at = seen.At;
                }

                if (!gap.Known)
                {
                    return new SolveResult(false, gap.Number, gap.What, at, presses);
                }

                (number, what) = (gap.Number, gap.What);
                break;
        }

        var index = number - 1;
        var timing = policy.ActableSince(index) is { } since
            ? string.Create(CultureInfo.InvariantCulture,
                $"; it became the block to act on {at - since:0.00} s before the runner got there (a person presses {limits.Delay:0.00} s after that at the earliest), {policy.PressesOn(index)} press(es) made on it in all")
            : string.Create(CultureInfo.InvariantCulture,
                $"; it never became the block to act on before the runner got there (the controls were still on block {controller.currentPlatform + 1})");
        if (death?.Kind == RunDeathKind.Spikes)
        {
            timing = string.Empty;
        }

        return new SolveResult(false, number, what + timing, at, presses);
    }

    /// <summary>The first block from the one last landed on that was not there to walk on.</summary>
    private static (int Number, string What, bool Known) Gap(IReadOnlyList<Platform> blocks, int landed, int reach)
    {
        for (var j = Math.Max(0, landed - 1); j < blocks.Count && j <= landed + reach; j++)
        {
            var b = blocks[j];
            var why = b switch
            {
                { isUpperBlock: true } => "the lifted block was not dropped",
                { isHalfBlockSystem: true } when !Joined(b) => "the split block was not joined",
                { isRotatingBlock: true } => "the drawbridge was not turned",
                { isHoldingBlockSystem: true } when !b.isRightStop => "the drifting block was not held in the path",
                { currentPos: not 0 } => string.Create(CultureInfo.InvariantCulture,
                    $"the block was still {Math.Abs(b.currentPos)} lane(s) out of line"),
                _ when MathF.Abs(LaneOffset(b)) > 0.5f => "the block was still sliding into line",
                { RotatingBlock: { } plank } when MathF.Abs(Signed(plank.Transform.LocalEulerAngles.X)) > 10f => "the drawbridge was still turning",
                _ => null,
            };
            if (why is not null)
            {
                return (j + 1, "the runner fell: " + why, true);
            }
        }

        return (Math.Min(landed + 1, Math.Max(blocks.Count, 1)), "the runner fell off the path", false);
    }

    /// <summary>How far across its lane axis the block stands from where its lane puts it.</summary>
    private static float LaneOffset(Platform b)
    {
        var local = b.Transform.LocalPosition;
        var across = b.turn switch
        {
            Turn.Left => local.X,
            Turn.Right => -local.X,
            _ => local.Z,
        };
        return across - b.currentPos * b.stepSize;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static bool Joined(Platform b) =>
        b.halfBlockLeft is { } l && b.halfBlockRight is { } r &&
        l.Transform.LocalPosition.Y > -1.1f && r.Transform.LocalPosition.Y < 1.1f;
}
