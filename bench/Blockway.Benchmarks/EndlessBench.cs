using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>
/// "endless [--world NAME] [--minutes N] [--seed N] [--warmup N] [--hold-at M,M]": an endless run
/// headless under the game's auto-play pilot on the fixed 1/60 s clock (30 minutes of play by
/// default), building the render snapshot after each frame as the desktop host does. The run starts
/// cold, as a player's does; --warmup plays another run first (it hides what the first minutes
/// fill). Each minute it prints the managed memory after a full collection (the median of ten
/// samples over the minute's last 20 seconds, each taken while no proof is under way), the frame
/// times (median, 99th percentile, highest; the frames that laid a piece apart, and those that waited
/// for a proof, which only a fixed-step run does, left out), the live objects and pieces, and the
/// proofs; --hold-at pauses after the minutes named, for a heap dump; at the end, the deaths and whether the solver
/// had proven the piece each one came on, and the memory after the last minute against the first.
/// </summary>
public static class EndlessBench
{
    public static int Run(string[] args)
    {
        var world = World.Lava;
        var minutes = 30;
        var seed = 1;
        var warmup = 0;
        var holdAt = new HashSet<int>();
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--world":
                    world = Enum.Parse<World>(args[i + 1], ignoreCase: true);
                    break;
                case "--minutes":
                    minutes = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--hold-at":
                    holdAt.UnionWith(args[i + 1].Split(',').Select(m => int.Parse(m, CultureInfo.InvariantCulture)));
                    break;
            }
        }

        if (warmup > 0)
        {
            // A first run fills what the process keeps once (compiled code, type tables, the meshes
            // of every piece kind), so the measured run's first minute is not a cold start.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Warm-up: {warmup} minutes of another endless run (seed {seed + 1}), not measured"));
            Play(world, warmup, seed + 1, quiet: true, new HashSet<int>());
        }

        return Play(world, minutes, seed, quiet: false, holdAt);
    }

    /// <summary>
    /// Memory samples at the end of each minute (one every two seconds over its last 20 seconds);
    /// the minute's figure is their median, so the effects and pick-ups alive at one instant do not
    /// decide it.
    /// </summary>
    private const int SamplesPerMinute = 10;

    private const int SampledFrames = 20 * 60;

    /// <summary>Managed bytes after a full collection, taken while no proof is under way (a solver's game in flight is not the run's).</summary>
    private static long Managed(EndlessRun run)
    {
        var until = Stopwatch.StartNew();
        while (run.Pieces is { Resting: false } && until.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(1);
        }

        // A full, compacting collection of every generation and the large-object heap, finalizers
        // run and collected again, so what is left is what the run holds.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private static long Median(List<long> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        return values[values.Count / 2];
    }

    private static int Play(World world, int minutes, int seed, bool quiet, HashSet<int> holdAt)
    {
        var output = quiet ? TextWriter.Null : Console.Out;

        using var host = new HeadlessHost(engine =>
        {
            GameSetup.Register(engine, new GameLaunchOptions
            {
                World = world.ToString(), LevelNumber = 1, Autoplay = true, FixedStep = true, Mute = true, ServiceClock = new FrameClock(),
            });
            GameState.Of(engine).Mode = EndlessRun.Mode(world, seed);
        }, seed: 7, rethrow: false);
        var clock = (FrameClock)GameSetup.Launch.ServiceClock!;
        // As the desktop game: the log's lines go to its sinks, none are kept in memory.
        host.Engine.Log.CaptureLimit = 0;
        host.Boot(SceneNames.Startup);
        host.RunUntil(() => EngineObject.FindFirstObjectByType<EndlessRun>() is not null, 600);
        var run = EngineObject.FindFirstObjectByType<EndlessRun>() ?? throw new InvalidOperationException("The endless run did not start.");
        RunObserver? observer = null;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Endless run in {world}, seed {seed}, {minutes} minutes of play under the auto-play pilot"));
        output.WriteLine("minute\tmanaged MB\tmedian frame ms\tp99 frame ms\tmax frame ms\tlay median ms\tlay max ms\twaited\tobjects\tblocks\tpieces laid\trecycled\tproofs\trefused\tunproven\tspeed\tdeaths");

        // The desktop host builds the render snapshot after every frame; so does the bench, so the
        // render lists are kept as in a real run (and their cost is in the frame time).
        var snapshot = new RenderSnapshot();
        const int framesPerMinute = 60 * 60;
        var deaths = new List<string>();
        var wasDown = false;
        var first = 0L;
        var last = 0L;
        var frameTimes = new double[framesPerMinute];
        // The frames that laid a piece without waiting for its proof (a fixed-step run waits; a
        // player's run never does), kept apart: their cost is the piece's building.
        var layTimes = new List<double>();
        var waited = 0;
        var samples = new List<long>();
        var watch = new Stopwatch();
        for (var minute = 1; minute <= minutes; minute++)
        {
            for (var f = 0; f < framesPerMinute; f++)
            {
                var stocked = run.Pieces?.Ready ?? 0;
                var laidBefore = run.laid;
                watch.Restart();
                clock.Advance(LevelSolver.FrameTime);
                host.Frame();
                host.Engine.Render.BuildSnapshot(snapshot);
                frameTimes[f] = watch.Elapsed.TotalMilliseconds;
                if (run.laid > laidBefore)
                {
                    if (stocked >= run.laid - laidBefore)
                    {
                        layTimes.Add(frameTimes[f]);
                    }
                    else
                    {
                        // Waited for a proof: not a frame a player's run has.
                        frameTimes[f] = 0;
                        waited++;
                    }
                }
                if (f >= framesPerMinute - SampledFrames && (f + 1) % (SampledFrames / SamplesPerMinute) == 0)
                {
                    samples.Add(Managed(run));
                }

                var runner = Player.Instance;
                if (observer is null && runner is not null)
                {
                    observer = runner.GameObject.AddComponent<RunObserver>();
                }

                var down = runner is { IsReviveOffered: true } or { HasStopped: true, IsFinished: false };
                if (down && !wasDown && runner is not null)
                {
                    var block = runner.currentPlatformIndex;
                    deaths.Add(string.Create(CultureInfo.InvariantCulture,
                        $"minute {minute}: died on block {block} (piece {(block - 1) / 8}): {observer?.Death?.Kind} (block {observer?.Death?.BlockNumber}); {(run.unproven == 0 ? "every piece laid had been proven" : $"{run.unproven} pieces laid unproven")}"));
                    var path = PlatformMovement.Instance!.platforms;
                    var near = new List<string>();
                    for (var j = Math.Max(0, block - 3); j < Math.Min(path.Count, block + 3); j++)
                    {
                        if (path[j] is { } b)
                        {
                            near.Add(string.Create(CultureInfo.InvariantCulture, $"{j + 1}:{(b.isUpperBlock ? "U" : b.isHalfBlockSystem ? "H" : b.isRotatingBlock ? "R" : b.isHoldingBlockSystem ? "O" : "P")}{b.currentPos}{(b.isFixed ? "f" : string.Empty)}s{b.Transform.LocalScale.X:0.0}y{b.Transform.Position.Y:0.0}"));
                        }
                    }

                    deaths[^1] += string.Create(CultureInfo.InvariantCulture, $"; blocks {string.Join(' ', near)}; controls on block {PlatformMovement.Instance.currentPlatform + 1}; revealed to piece {PlatformMovement.Instance.wayIndex}; runner at {runner.Transform.Position} heading {runner.Transform.EulerAngles.Y:0}; pieces {string.Join(',', LevelGenerator.Instance!.ways.Skip(Math.Max(0, (block - 1) / 8 - 2)).Take(4).Select(w => w is null ? "-" : w.Name + "@" + w.Transform.EulerAngles.Y.ToString("0", CultureInfo.InvariantCulture) + "/" + w.Transform.Position.ToString()))}; unproven pieces {string.Join(',', run.unprovenPieces)}");
                    if (observer is not null)
                    {
                        EngineObject.Destroy(observer);
                        observer = null;
                    }
                }

                wasDown = down;
                if (runner is { HasStopped: true, IsFinished: false } && !runner.IsReviveOffered)
                {
                    break;
                }
            }

            var bytes = Median(samples);
            samples.Clear();
            if (minute == 1)
            {
                first = bytes;
            }

            last = bytes;
            Array.Sort(frameTimes);
            layTimes.Sort();
            var objects = SceneManager.ActiveScene.RootObjects.Sum(r => r.GetComponentsInChildren<Transform>(includeInactive: true).Length);
            var blocks = SceneManager.ActiveScene.RootObjects.Sum(r => r.GetComponentsInChildren<Platform>(includeInactive: true).Length);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{minute}\t{bytes / 1048576.0:F2}\t{frameTimes[framesPerMinute / 2]:F3}\t{frameTimes[framesPerMinute * 99 / 100]:F3}\t{frameTimes[^1]:F3}\t{(layTimes.Count == 0 ? 0 : layTimes[layTimes.Count / 2]):F3}\t{(layTimes.Count == 0 ? 0 : layTimes[^1]):F3}\t{waited}\t{objects}\t{blocks}\t{run.laid}\t{run.recycled}\t{run.Pieces?.Proofs}\t{run.Pieces?.Refused}\t{run.unproven}\t{Player.Instance?.tempSpeed:F2}\t{deaths.Count}"));
            layTimes.Clear();
            waited = 0;
            if (holdAt.Contains(minute))
            {
                // Time to take a heap dump of the process (dotnet-gcdump collect -p PID) at this point of the run.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Holding 20 s after minute {minute} (process {Environment.ProcessId})"));
                output.Flush();
                Thread.Sleep(TimeSpan.FromSeconds(20));
            }

            if (Player.Instance is { HasStopped: true, IsFinished: false, IsReviveOffered: false })
            {
                output.WriteLine($"The run ended (game over) in minute {minute}.");
                break;
            }
        }

        foreach (var death in deaths)
        {
            output.WriteLine(death);
        }

        var change = first == 0 ? 0 : (last - first) * 100.0 / first;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Managed memory: {first / 1048576.0:F2} MB after the first minute, {last / 1048576.0:F2} MB after the last ({change:+0.00;-0.00} %)."));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Deaths: {deaths.Count}; pieces laid unproven: {run.unproven}."));
        // The path's worker stops with the run.
        EngineObject.Destroy(run.GameObject);
        host.Frame();

        return 0;
    }
}
