/*
 * Runs the endless mode in a headless host, with the mode set on the game state before boot so
 * that the first scene already starts in it. The first test lets autoplay run until 36 pieces are
 * laid, sampling speed and object count on the way, and then compares the scene and the path lists
 * with those samples. The second restarts a run and checks that a new EndlessRun with another seed
 * takes over.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Modes;

public class EndlessRunTests
{
    /// <summary>
    /// The game's own pilot plays the endless path as a person would; after many pieces only the few
    /// around the runner are left, the speed has risen, and nearly every piece laid had been proven.
    /// </summary>
    [Fact]
    public void Pieces_behind_the_runner_are_recycled_so_what_the_run_holds_stays_bounded()
    {
        using var host = Create(new GameLaunchOptions { World = "Lava", LevelNumber = 1, Autoplay = true, FixedStep = true, Mute = true },
            configure: e => GameState.Of(e).Mode = EndlessRun.Mode(World.Lava, 3));
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectByType<EndlessRun>() is not null, 600));
        var run = EngineObject.FindFirstObjectByType<EndlessRun>()!;
        var startSpeed = 0f;
        var objectsAt12 = 0;
        // The condition also takes the samples: each is stored once, while its variable is still
        // zero. It ends on a stop or a revive offer too, so a death is reported by the assertion
        // below and not as a timeout.
        Assert.True(host.RunUntil(() =>
        {
            if (startSpeed == 0f && Player.Instance is { tempSpeed: > 0f } r)
            {
                startSpeed = r.tempSpeed;
            }

            if (objectsAt12 == 0 && run.laid >= 12)
            {
                objectsAt12 = CountObjects();
            }

            return run.laid >= 36 || Player.Instance is { HasStopped: true } or { IsReviveOffered: true };
        }, 60 * 60 * 6));

        var runner = Player.Instance!;
        Assert.False(runner.IsReviveOffered || runner.HasStopped, $"the pilot died on block {runner.currentPlatformIndex}");
        // A piece laid unproven is a plain one (every draw lost its proof): rare, and never a death.
        Assert.True(run.unproven <= 2, $"{run.unproven} of {run.laid} pieces laid unproven");
        Assert.True(runner.tempSpeed > startSpeed, $"speed {startSpeed} at the start, {runner.tempSpeed} after {run.laid} pieces");

        // Inactive blocks are counted as well, so pieces that were merely hidden would still break
        // the bound.
        var live = SceneManager.ActiveScene.RootObjects.Sum(r => r.GetComponentsInChildren<Platform>(includeInactive: true).Length);
        Assert.InRange(live, 1, (EndlessRun.Ahead + EndlessRun.Behind + 2) * SolveResult.BlocksPerWay);
        // The same allowance as above, seen from the other side: whatever is not ahead, behind or
        // among the two spare pieces must have been recycled.
        Assert.True(run.recycled >= run.laid - EndlessRun.Ahead - EndlessRun.Behind - 2, $"{run.recycled} of {run.laid} recycled");
        // The lists keep the path's numbering but no room for what was recycled.
        var blocks = PlatformMovement.Instance!.platforms;
        var pieces = LevelGenerator.Instance!.ways;
        // Count includes the dropped entries: with 8 blocks to a piece, 36 pieces give 288 however
        // many are gone.
        Assert.Equal(run.laid * SolveResult.BlocksPerWay, blocks.Count);
        Assert.Equal(run.recycled * SolveResult.BlocksPerWay, blocks.Dropped);
        Assert.Equal(run.recycled, pieces.Dropped);
        Assert.Null(blocks[0]);
        // currentIndex counts from 1, so the last block's number equals Count, where its list
        // index is Count - 1.
        Assert.Equal(blocks.Count, blocks[^1].currentIndex);
        var objects = CountObjects();
        // Allows a tenth more objects than the early sample, for example 1100 against 1000, though
        // about three times as many pieces have been laid.
        Assert.True(objects <= objectsAt12 * 11 / 10, $"{objectsAt12} objects after 12 pieces, {objects} after {run.laid}");
    }

    [Fact]
    public void Playing_again_lays_a_fresh_path_in_the_same_world()
    {
        using var host = Create(new GameLaunchOptions { World = "Ice", LevelNumber = 1, FixedStep = true, Mute = true },
            configure: e => GameState.Of(e).Mode = EndlessRun.Mode(World.Ice, 3));
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectByType<EndlessRun>() is not null && Player.Instance is not null, 600));
        var first = EngineObject.FindFirstObjectByType<EndlessRun>()!;
        host.Frames(2);
        Assert.Contains("Endless run in Ice (seed 3)", host.LogLines);

        UIManager.Instance!.RestartButton();
        // The old run may still be found just after the restart, so the wait asks for a different
        // instance.
        Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectByType<EndlessRun>() is { } run && run != first, 600));
        host.Frames(2);
        var mode = RunMode.Active!;
        Assert.Equal((RunKind.Endless, World.Ice), (mode.Kind, mode.World));
        // The first run's seed was fixed at 3; keeping it would lay the same path again.
        Assert.NotEqual(3, mode.Seed);
        Assert.Contains($"Endless run in Ice (seed {mode.Seed})", host.LogLines);
    }

    private static int CountObjects()
    {
        var count = 0;
        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            count += root.GetComponentsInChildren<Transform>(includeInactive: true).Length;
        }

        return count;
    }
}
