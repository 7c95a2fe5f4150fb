using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.Json;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>
/// Plays every shipped level headless with the game's own driver on the fixed 1/60 s clock and
/// prints how many times faster than real time the play ran. Pin it to one core (taskset) to
/// measure the one-core figure. "headless alloc" and "headless steady" measure the resting screens'
/// allocations and the level-length frame in a loop.
/// </summary>
public static class HeadlessPlay
{
    private const int MaxFrames = 60 * 120;

    /// <summary>
    /// "headless alloc": managed bytes per frame (frame and snapshot) on the resting screens, over
    /// 600 frames after 600 frames of settling, each screen in three fresh games.
    /// </summary>
    private static int Allocations()
    {
        var screens = new (string Name, Action<SteadyScreenBenchmarks> Setup, Func<SteadyScreenBenchmarks, int> Step)[]
        {
            ("main menu", b => b.SetupMenu(), b => b.MainMenu()),
            ("gameplay", b => b.SetupGameplay(), b => b.Gameplay()),
            ("revive offer", b => b.SetupRevive(), b => b.ReviveOffer()),
        };
        foreach (var (name, setup, step) in screens)
        {
            var perFrame = new List<double>();
            for (var run = 0; run < 3; run++)
            {
                var bench = new SteadyScreenBenchmarks();
                setup(bench);
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 600; i++)
                {
                    step(bench);
                }

                perFrame.Add((GC.GetAllocatedBytesForCurrentThread() - before) / 600.0);
                bench.Cleanup();
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {string.Join(" / ", perFrame.Select(b => b.ToString("F1", CultureInfo.InvariantCulture)))} B a frame"));
        }

        return 0;
    }

    /// <summary>
    /// "headless steady [WAYS...] [--frames N]": the level-length benchmark's steady frame in a loop,
    /// after as many frames again to warm up, in this thread's CPU time (a loaded machine skews wall
    /// time); with several lengths, they take turns in blocks of frames and each one's ratio to the
    /// first is printed, overall and per block (min / median / max).
    /// </summary>
    private static int Steady(string[] args)
    {
        var lengths = new List<int>();
        var frames = 20_000;
        for (var i = 2; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length)
            {
                frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                lengths.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
            }
        }

        if (lengths.Count == 0)
        {
            lengths.AddRange([12, 192]);
        }

        // Every length is set up and warmed up first; then they take turns, a short block of frames
        // each, so a load that comes and goes on a shared machine weighs on all of them alike.
        const int block = 100;
        var benches = lengths.Select(ways => new LevelLengthBenchmarks { Ways = ways }).ToArray();
        foreach (var bench in benches)
        {
            bench.Setup();
            for (var i = 0; i < frames; i++)
            {
                bench.SteadyFrame();
            }
        }

        var totals = new double[benches.Length];
        var ratios = new List<double>[benches.Length];
        for (var b = 0; b < benches.Length; b++)
        {
            ratios[b] = [];
        }

        var blocks = Math.Max(1, frames / block);
        var times = new double[benches.Length];
        for (var round = 0; round < blocks; round++)
        {
            for (var b = 0; b < benches.Length; b++)
            {
                var before = ThreadTimes.Current();
                for (var i = 0; i < block; i++)
                {
                    benches[b].SteadyFrame();
                }

                times[b] = (ThreadTimes.Current() - before).TotalMilliseconds;
                totals[b] += times[b];
            }

            for (var b = 1; b < benches.Length; b++)
            {
                ratios[b].Add(times[b] / times[0]);
            }
        }

        for (var b = 0; b < benches.Length; b++)
        {
            var bench = benches[b];
            bench.SteadyFrame();
            var engine = GameEngine.Current;
            var shown = SceneryInView.Describe(engine);
            var (running, resting) = engine.Tweens.Load;
            var us = totals[b] * 1000.0 / (blocks * block);
            var ratio = string.Empty;
            if (b > 0)
            {
                var r = ratios[b].Order().ToArray();
                ratio = string.Create(CultureInfo.InvariantCulture,
                    $", {totals[b] / totals[0]:F2} x the first (blocks of {block}: min {r[0]:F2}, median {r[r.Length / 2]:F2}, max {r[^1]:F2})");
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{lengths[b]} ways: {us:F1} us of CPU a frame{ratio} ({running} tweens stepped, {resting} resting ({engine.Tweens.ParkedCount} parked), {engine.Physics.BodyCount} bodies of which {engine.Physics.SleepingBodyCount} sleep, {engine.Physics.Grid.LargeCounts.Coarse} large colliders and {engine.Physics.Grid.LargeCounts.Oversized} larger, {engine.Render.Renderers.Count} renderers, {engine.Render.LastFiled} moved); {shown}"));
        }

        foreach (var bench in benches)
        {
            bench.Cleanup();
        }

        return 0;
    }

    /// <summary>
    /// "headless solve [WORLD] [--passes N]": the solver's plays of every shipped level (or one
    /// world's) one after another on this thread, with the game seconds played against this
    /// thread's CPU seconds (so a loaded machine does not skew it), and each level's outcome so runs
    /// can be compared. Further passes play the same levels again in the same process, which
    /// separates the first pass's compiling from the steady cost of a play.
    /// </summary>
    private static int Solve(string[] args)
    {
        string? only = null;
        var passes = 1;
        for (var a = 2; a < args.Length; a++)
        {
            if (args[a] == "--passes" && a + 1 < args.Length)
            {
                passes = Math.Max(1, int.Parse(args[++a], CultureInfo.InvariantCulture));
            }
            else
            {
                only = args[a];
            }
        }

        for (var pass = 0; pass < passes; pass++)
        {
            double played = 0;
            var won = 0;
            var count = 0;
            var cpu = TimeSpan.Zero;
            var wall = Stopwatch.StartNew();
            foreach (var (name, text) in GameSetup.ShippedLevelFiles())
            {
                if (only is not null && !string.Equals(only, name, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                using var doc = JsonDocument.Parse(text);
                var levels = doc.RootElement.GetProperty("level").GetArrayLength();
                var world = Enum.Parse<World>(name);
                for (var i = 0; i < levels; i++)
                {
                    var before = ThreadCpu();
                    var result = LevelSolver.Solve(world, text, i);
                    cpu += ThreadCpu() - before;
                    played += result.Seconds;
                    won += result.Won ? 1 : 0;
                    count++;
                    if (pass == 0)
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{name} {i + 1}: {(result.Won ? "won" : "lost")} after {result.Seconds:F2} s, {result.Presses.Count} presses"));
                    }
                }
            }

            var label = passes > 1 ? string.Create(CultureInfo.InvariantCulture, $"solver pass {pass + 1}") : "solver";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {count} levels, {won} won, {played:F0} s of play in {cpu.TotalSeconds:F2} s of CPU ({played / cpu.TotalSeconds:F0} x real time; {wall.Elapsed.TotalSeconds:F2} s wall)"));
            // What the runtime compiled so far: on this thread (counted in the CPU above) and in the
            // whole process (the background compiler shares a pinned core with the play).
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  compiled so far: {JitInfo.GetCompiledMethodCount(true)} methods in {JitInfo.GetCompilationTime(true).TotalSeconds:F2} s on this thread, {JitInfo.GetCompiledMethodCount()} in {JitInfo.GetCompilationTime().TotalSeconds:F2} s in the process"));
        }

        return 0;
    }

    private static TimeSpan ThreadCpu() => ThreadTimes.Current();

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "solve")
        {
            return Solve(args);
        }

        if (args.Length > 1 && args[1] == "steady")
        {
            return Steady(args);
        }

        if (args.Length > 1 && args[1] == "alloc")
        {
            return Allocations();
        }

        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) ? r : 3;
        var levels = new List<(World World, int Number)>();
        foreach (var (name, text) in GameSetup.ShippedLevelFiles())
        {
            using var doc = JsonDocument.Parse(text);
            var count = doc.RootElement.GetProperty("level").GetArrayLength();
            for (var n = 1; n <= count; n++)
            {
                levels.Add((Enum.Parse<World>(name), n));
            }
        }

        var data = Path.Combine(Path.GetTempPath(), "blockway-headless-" + Environment.ProcessId);
        var ratios = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            long playTicks = 0;
            long totalTicks = 0;
            long frames = 0;
            var wins = 0;
            foreach (var (world, number) in levels)
            {
                var all = Stopwatch.StartNew();
                using var host = new HeadlessHost(e => GameSetup.Register(e, new GameLaunchOptions
                {
                    World = world.ToString(), LevelNumber = number, Mute = true, Autoplay = true,
                }), dataDirectory: data, rethrow: true);
                host.Boot(SceneNames.Startup);
                host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 400);
                var play = Stopwatch.StartNew();
                var n = 0;
                while (n < MaxFrames && Player.Instance is { IsFinished: false, IsReviveOffered: false })
                {
                    host.Frame();
                    n++;
                }

                play.Stop();
                all.Stop();
                host.Engine.MakeCurrent();
                wins += Player.Instance is { IsFinished: true } ? 1 : 0;
                playTicks += play.ElapsedTicks;
                totalTicks += all.ElapsedTicks;
                frames += n;
            }

            var played = frames / 60.0;
            var playSeconds = playTicks / (double)Stopwatch.Frequency;
            var totalSeconds = totalTicks / (double)Stopwatch.Frequency;
            var ratio = played / playSeconds;
            ratios.Add(ratio);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round + 1}: {levels.Count} levels, {wins} won, {played:F0} s of play in {playSeconds:F2} s ({ratio:F0} x real time, {playSeconds / frames * 1e6:F1} us a frame); with start-up and layout {totalSeconds:F2} s"));
        }

        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless play: min {ratios[0]:F0} / median {ratios[ratios.Count / 2]:F0} / max {ratios[^1]:F0} x real time"));
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
