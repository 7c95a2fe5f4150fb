/*
 * Compares process-level timings by launching programs through dotnet, waiting for them to end,
 * and reading the tab-separated stats files they leave in a temporary directory. RunGame, its
 * RunProbe branch and RunStartup drive the rounds; RunBareWindow is the child side, reached when
 * RunStartup starts this same assembly again. Launch carries the control and Stats.Read brings the
 * data back, so files are the only channel for the numbers. In RunGame the order matters: a game
 * run must finish first, because the floor program takes that run's stats file as input. Results
 * gather in lists, one entry a round or probed block, and are printed once the temporary directory
 * is gone.
 */
using System.Diagnostics;
using System.Globalization;

namespace Blockway.Benchmarks;

/// <summary>
/// Measures the real game against floors, each side in its own process, interleaved and repeated:
/// <c>game</c> plays a named level at a named size beside the floor program drawing the same frames;
/// <c>startup</c> times the game to its first menu frame beside a bare raylib window.
/// </summary>
public static class GameComparison
{
    /// <summary>
    /// Used for parsing as well as printing: under a culture that groups digits with a point, "1.5"
    /// from a stats file would read as 15.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns the process exit code: 1 when a program is missing or a launched run fails, which
    /// ends the comparison without a table, and 0 after all rounds. With --probe the work goes to
    /// RunProbe and --before is not looked at.
    /// </summary>
    public static int RunGame(string[] args)
    {
        var game = GamePath(args);
        if (game is null)
        {
            return 1;
        }

        var world = Args.String(args, "--world") ?? "Monsoon";
        var level = Args.Int(args, "--level") ?? 20;
        var size = Args.String(args, "--size") ?? "720x1280";
        // The run has to reach past the warm-up cut worked out in Of, since the averages there
        // throw when no frame is left.
        var frames = Args.Int(args, "--frames") ?? 600;
        var rounds = Args.Int(args, "--rounds") ?? 5;
        var warmup = Args.Int(args, "--warmup") ?? 120;
        var shadows = Args.String(args, "--shadows") ?? "on";
        var seed = Args.Int(args, "--seed") ?? 7;
        if (args.Contains("--probe"))
        {
            return RunProbe(game, world, level, size, frames, rounds, warmup, shadows, seed);
        }

        // An earlier build of the game, run in the same rounds against the same floor: before and after under one load.
        var before = Args.String(args, "--before");
        if (before is not null && !File.Exists(before))
        {
            Console.Error.WriteLine($"--before names no file: {before}");
            return 1;
        }

        // The name is made unique by the system, so two comparisons running at once do not read
        // each other's files.
        var work = Directory.CreateTempSubdirectory("blockway-bench-");
        Console.WriteLine($"{world} level {level} at {size}, {frames} frames a run, {rounds} rounds, shadows {shadows}; steady frames from {warmup} on");
        var rows = new List<Round>();
        var beforeRows = new List<Round>();
        var loads = new List<double>();
        try
        {
            for (var r = 1; r <= rounds; r++)
            {
                var floorStats = Path.Combine(work.FullName, $"floor{r}.tsv");
                var gameArgs = $"--size {size} --world {world} --level {level} --autoplay --fixed-step --mute --seed {seed} --frames {frames} --shadows {shadows}";
                // Returns the path of the stats file, or an empty string when the launch failed,
                // which the loop tests by length. Both sides share gameArgs; only the data
                // directory and the stats path differ, and the round number in them keeps one run
                // from meeting files of another.
                string RunOne(string dll, string name)
                {
                    var stats = Path.Combine(work.FullName, $"{name}{r}.tsv");
                    var data = Path.Combine(work.FullName, $"{name}-data{r}");
                    return Launch(dll, $"{gameArgs} --data-dir \"{data}\" --frame-stats \"{stats}\"") ? stats : string.Empty;
                }

                // The sides take turns going first, so neither always meets the machine as the other left it.
                var order = before is null ? new[] { "game" } : r % 2 == 1 ? new[] { "game", "before" } : new[] { "before", "game" };
                var files = new Dictionary<string, string>();
                // Taken before the round's first launch, so the figure shows the load the round
                // started under.
                loads.Add(LoadAverage());
                foreach (var side in order)
                {
                    // The null-forgiving mark holds because order names "before" only when a path
                    // was given.
                    files[side] = RunOne(side == "game" ? game : before!, side);
                    if (files[side].Length == 0)
                    {
                        return 1;
                    }

                    // The floor runs once a round, straight after whichever side went first, and
                    // replays from that side's stats file. With --before, round 1 feeds it the
                    // game's file and round 2 the earlier build's; both sides are then divided by
                    // this one floor run.
                    if (side == order[0] && !Launch(Self(), $"floor --steps \"{files[side]}\" --out \"{floorStats}\" --world {world} --level {level} --seed {seed} --size {size}"))
                    {
                        return 1;
                    }
                }

                var f = Stats.Read(floorStats);
                // Captures f, the round's floor stats, so both calls in a round measure against
                // the same floor.
                Round Of(string file)
                {
                    var g = Stats.Read(file);
                    // Steady frames start at the later of the warm-up and 30 frames into Gameplay.
                    // With a warm-up of 120, Gameplay at frame 70 gives max(120, 100) = 120, and
                    // at frame 200 gives 230. A run that lists no Gameplay scene yields 0 + 30, so
                    // the warm-up decides unless it is below 30. The same index cuts the floor's
                    // frames.
                    var from = Math.Max(warmup, g.FirstFrameOf("Gameplay") + 30);
                    return new Round(g.MeanCpu(from), f.MeanCpu(from), g.MedianWall(from), f.MedianWall(from), g.AllocatedFrom(from), g.BackendAllocatedFrom(from), g.FramesFrom(from), g.AllocatingFramesFrom(from));
                }

                var row = Of(files["game"]);
                rows.Add(row);
                Console.WriteLine(string.Create(Inv,
                    $"round {r} (load {loads[^1]:0.0}): cpu/frame game {row.GameCpu:0.00} ms, floor {row.FloorCpu:0.00} ms, ratio {row.GameCpu / row.FloorCpu:0.00}; median frame game {row.GameWall:0.00} ms, floor {row.FloorWall:0.00} ms; steady managed bytes {row.Allocated} (backend {row.BackendAllocated}) in {row.AllocatingFrames} of {row.Frames} frames"));
                if (before is not null)
                {
                    // The cut is worked out again from this side's own file, so it can fall on
                    // another frame than the game's if Gameplay began at a different one.
                    var b = Of(files["before"]);
                    beforeRows.Add(b);
                    Console.WriteLine(string.Create(Inv,
                        $"         before: cpu/frame {b.GameCpu:0.00} ms, ratio {b.GameCpu / b.FloorCpu:0.00}; median frame {b.GameWall:0.00} ms; steady managed bytes {b.Allocated} (backend {b.BackendAllocated}) in {b.AllocatingFrames} of {b.Frames} frames"));
                }
            }
        }
        finally
        {
            // Also reached by the early returns above, so a failed launch leaves no stats behind;
            // that is why everything printed below comes from the lists.
            TryDelete(work.FullName);
        }

        Console.WriteLine();
        Console.WriteLine("                           min     median      max");
        Line("load average (1 min)", loads);
        Line("game cpu/frame (ms)", rows.Select(x => x.GameCpu));
        Line("floor cpu/frame (ms)", rows.Select(x => x.FloorCpu));
        // The division is done inside each round, where both sides met a similar load, and the
        // median is taken afterwards. It therefore need not equal the quotient of the two medians
        // printed above it.
        Line("cpu ratio (goal <= 2.5)", rows.Select(x => x.GameCpu / x.FloorCpu));
        Line("game median frame (ms)", rows.Select(x => x.GameWall));
        Line("floor median frame (ms)", rows.Select(x => x.FloorWall));
        Line("frame ratio", rows.Select(x => x.GameWall / x.FloorWall));
        Line("steady managed bytes", rows.Select(x => (double)x.Allocated));
        Line("  of which backend", rows.Select(x => (double)x.BackendAllocated));
        // Autoplay keeps playing: blocks rise, coins are taken, effects start. Those frames allocate; the rest should not.
        Line("frames that allocate", rows.Select(x => (double)x.AllocatingFrames));
        if (beforeRows.Count > 0)
        {
            Line("before cpu/frame (ms)", beforeRows.Select(x => x.GameCpu));
            Line("before cpu ratio", beforeRows.Select(x => x.GameCpu / x.FloorCpu));
            Line("before median frame (ms)", beforeRows.Select(x => x.GameWall));
        }

        return 0;
    }

    /// <summary>
    /// The position is the bit number in the left-out mask of a stats row: mask 4 is bit 2, "sky".
    /// Reordering these names without the game's bits would put costs under the wrong pass.
    /// </summary>
    private static readonly string[] PassNames = { "shadow map", "opaque", "sky", "transparent", "particles", "bloom", "post", "interface" };

    /// <summary>
    /// Where the game's frame goes: runs it with one pass left out of every other block of frames, in
    /// turn, and prints each pass's CPU and wall cost against the full frames next to its blocks.
    /// </summary>
    private static int RunProbe(string game, string world, int level, string size, int frames, int rounds, int warmup, string shadows, int seed)
    {
        var work = Directory.CreateTempSubdirectory("blockway-probe-");
        Console.WriteLine($"{world} level {level} at {size}, {frames} frames a run, {rounds} rounds, shadows {shadows}: one pass left out of every other block of frames");
        // One list per pass, indexed like PassNames; each probed block adds one sample.
        var cpu = PassNames.Select(_ => new List<double>()).ToArray();
        var wall = PassNames.Select(_ => new List<double>()).ToArray();
        var fullCpu = new List<double>();
        var fullWall = new List<double>();
        try
        {
            for (var r = 1; r <= rounds; r++)
            {
                var stats = Path.Combine(work.FullName, $"probe{r}.tsv");
                var data = Path.Combine(work.FullName, $"data{r}");
                // The variable is set for this child only, so ordinary comparison runs are not
                // affected.
                if (!Launch(game, $"--size {size} --world {world} --level {level} --autoplay --fixed-step --mute --seed {seed} --frames {frames} --shadows {shadows} --data-dir \"{data}\" --frame-stats \"{stats}\"", ("BLOCKWAY_PASS_PROBE", "1")))
                {
                    return 1;
                }

                var g = Stats.Read(stats);
                var from = Math.Max(warmup, g.FirstFrameOf("Gameplay") + 30);
                foreach (var (leftOut, blockCpu, blockWall, aroundCpu, aroundWall) in g.ProbeBlocks(from))
                {
                    // Turns the mask into an index, for example 8 into 3, "transparent". Zero
                    // cannot arrive here because ProbeBlocks skips full blocks; with several bits
                    // set the highest would be taken.
                    var pass = System.Numerics.BitOperations.Log2((uint)leftOut);
                    // A pass costs what the frame gets cheaper without it: 6.0 ms around and 5.2
                    // ms in the block make 0.8 ms. Noise can push a cheap pass below zero, and the
                    // sign is kept so the median is not biased upwards.
                    cpu[pass].Add(aroundCpu - blockCpu);
                    wall[pass].Add(aroundWall - blockWall);
                    fullCpu.Add(aroundCpu);
                    fullWall.Add(aroundWall);
                }
            }
        }
        finally
        {
            TryDelete(work.FullName);
        }

        // Averaging an empty list would throw, so a run too short to hold a probed block between
        // two full ones ends here with advice instead.
        if (fullCpu.Count == 0)
        {
            Console.Error.WriteLine("No block of frames was left out after the warm-up: run more frames.");
            return 1;
        }

        var meanCpu = fullCpu.Average();
        Console.WriteLine(string.Create(Inv, $"full frame: cpu {meanCpu:0.00} ms, wall {fullWall.Average():0.00} ms (mean of the blocks around the probes)"));
        Console.WriteLine("pass left out            cpu ms   share   wall ms  blocks");
        for (var p = 0; p < PassNames.Length; p++)
        {
            // A short run may not get round to every pass; Median cannot take an empty list, so
            // such a pass gets no row.
            if (cpu[p].Count == 0)
            {
                continue;
            }

            // The median keeps one disturbed block from setting a pass's cost, while the share is
            // taken against the mean full frame: 0.8 of 6.0 ms prints as 13%.
            var c = Median(cpu[p]);
            Console.WriteLine(string.Create(Inv, $"{PassNames[p],-22} {c,8:0.00} {c / meanCpu,7:0%} {Median(wall[p]),9:0.00} {cpu[p].Count,7}"));
        }

        return 0;
    }

    /// <summary>
    /// Averages the two middle values for an even count, so 1, 2, 4, 9 gives 3. The list must not
    /// be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : 0.5 * (v[v.Length / 2 - 1] + v[v.Length / 2]);
    }

    public static int RunStartup(string[] args)
    {
        var game = GamePath(args);
        if (game is null)
        {
            return 1;
        }

        // An earlier build of the game, started in the same rounds (in turns first and second): before and after under one load.
        var before = Args.String(args, "--before");
        if (before is not null && !File.Exists(before))
        {
            Console.Error.WriteLine($"--before names no file: {before}");
            return 1;
        }

        var rounds = Args.Int(args, "--rounds") ?? 7;
        var size = Args.String(args, "--size") ?? "720x1280";
        var work = Directory.CreateTempSubdirectory("blockway-startup-");
        var gameTimes = new List<double>();
        var beforeTimes = new List<double>();
        var bareTimes = new List<double>();
        try
        {
            for (var r = 1; r <= rounds; r++)
            {
                // Odd rounds start with the game and even rounds with the earlier build, so the
                // first-launch disadvantage is shared.
                var order = before is null ? new[] { "game" } : r % 2 == 1 ? new[] { "game", "before" } : new[] { "before", "game" };
                var menus = new Dictionary<string, double>();
                foreach (var side in order)
                {
                    var dll = side == "game" ? game : before!;
                    // menus.Count is 0 for the round's first run and 1 for the second, since the
                    // entry is added only after the run; that keeps the two sides' files and data
                    // directories apart.
                    var stats = Path.Combine(work.FullName, $"startup{r}-{menus.Count}.tsv");
                    var data = Path.Combine(work.FullName, $"data{r}-{menus.Count}");
                    if (!Launch(dll, $"--size {size} --mute --frames 60 --data-dir \"{data}\" --frame-stats \"{stats}\""))
                    {
                        return 1;
                    }

                    // Throws if the 60 frames ended before the menu appeared, which stops the
                    // comparison rather than recording a false time.
                    menus[side] = Stats.Read(stats).SecondsOf("MainMenu");
                }

                var bareOut = Path.Combine(work.FullName, $"bare{r}.tsv");
                if (!Launch(Self(), $"bare-window --size {size} --out \"{bareOut}\""))
                {
                    return 1;
                }

                // Stays NaN when the file has no first-present line, and the ratio then becomes
                // NaN too.
                var bare = Stats.Read(bareOut).FirstPresent;
                var menu = menus["game"];
                gameTimes.Add(menu);
                bareTimes.Add(bare);
                var line = string.Create(Inv, $"round {r}: first menu frame {menu:0.000} s, bare window {bare:0.000} s, ratio {menu / bare:0.00}");
                if (before is not null)
                {
                    beforeTimes.Add(menus["before"]);
                    line += string.Create(Inv, $"; before {menus["before"]:0.000} s, ratio {menus["before"] / bare:0.00}");
                }

                Console.WriteLine(line + string.Create(Inv, $" (load {LoadAverage():0.0})"));
            }
        }
        finally
        {
            TryDelete(work.FullName);
        }

        Console.WriteLine();
        Console.WriteLine("                           min     median      max");
        Line("game to menu (s)", gameTimes);
        if (before is not null)
        {
            Line("before to menu (s)", beforeTimes);
        }

        Line("bare window (s)", bareTimes);
        // Pairs the lists by position, which works because a round adds to both or, on failure,
        // returns before adding to either.
        Line("ratio (goal <= 1.5)", gameTimes.Zip(bareTimes, (g, b) => g / b));
        if (before is not null)
        {
            Line("before ratio", beforeTimes.Zip(bareTimes, (g, b) => g / b));
        }

        return 0;
    }

    /// <summary>A bare raylib window that presents one cleared frame: the floor of start-up.</summary>
    public static int RunBareWindow(string[] args)
    {
        var (w, h) = Args.Size(args);
        var stats = new Blockway.Raylib.FrameStats();
        // Set before InitWindow, which would otherwise log its information lines while start-up is
        // being timed.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Blockway.Raylib.StartupPhases.Mark("bare main");
        Raylib_cs.Raylib.InitWindow(w, h, "bare");
        Blockway.Raylib.StartupPhases.Mark("bare InitWindow");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        // Comes after EndDrawing because that call swaps the buffers; marking earlier would leave
        // the presentation out of the time.
        stats.MarkPresent(1);
        Blockway.Raylib.StartupPhases.Mark("bare presented");
        Blockway.Raylib.StartupPhases.Flush();
        stats.Write(Args.String(args, "--out") ?? "bare.tsv");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The machine's load average over the last minute, where the system tells it (NaN elsewhere).</summary>
    private static double LoadAverage()
    {
        try
        {
            // The first field is the one-minute average: "0.52 0.58 0.59 ..." gives 0.52. A system
            // without this file raises an IOException, which ends in NaN.
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], Inv);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }

    /// <summary>
    /// Prints smallest, middle and largest. For an even count the middle is the upper one, so four
    /// values show the third, unlike Median. Needs at least one value, and NaN sorts first, so an
    /// unknown load appears under min.
    /// </summary>
    private static void Line(string name, IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        Console.WriteLine(string.Create(Inv, $"{name,-24} {v[0],9:0.000} {v[v.Length / 2],9:0.000} {v[^1],9:0.000}"));
    }

    /// <summary>
    /// Lets Launch start this program again with a subcommand such as bare-window, giving the floor
    /// a fresh process like the game's.
    /// </summary>
    private static string Self() => typeof(GameComparison).Assembly.Location;

    /// <summary>
    /// A path from --game is returned unchecked, so a wrong one shows up as a failed launch.
    /// Otherwise the search climbs from the program's own directory to the one holding the
    /// solution; null means the reason has already been printed.
    /// </summary>
    private static string? GamePath(string[] args)
    {
        if (Args.String(args, "--game") is { } given)
        {
            return given;
        }

        // Picks the game build that matches this program's own configuration. The separators on
        // both sides keep a folder such as "DebugTools" from counting as Debug.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Blockway.sln")))
            {
                var dll = Path.Combine(dir.FullName, "src", "Blockway", "bin", config, "net10.0", "Blockway.dll");
                if (File.Exists(dll))
                {
                    return dll;
                }

                // The first solution folder settles the search; climbing on could pick up a game
                // from an enclosing checkout.
                Console.Error.WriteLine($"The game is not built: {dll} is missing (dotnet build -c {config} src/Blockway).");
                return null;
            }
        }

        Console.Error.WriteLine("The game was not found; give it with --game PATH/Blockway.dll.");
        return null;
    }

    /// <summary>
    /// Blocks until the child exits and treats a non-zero exit code as failure. The child's output
    /// is held back and shown only then, so it does not mix with the table.
    /// </summary>
    private static bool Launch(string dll, string arguments, params (string Name, string Value)[] environment)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in environment)
        {
            psi.Environment[name] = value;
        }

        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Waiting first could hang: a child that
        // fills a pipe stops writing, and so never exits.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"'{Path.GetFileName(dll)} {arguments}' failed (exit {p.ExitCode}):\n{output.Result}\n{errors.Result}");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Called from finally blocks, where a thrown IOException would replace an earlier exception or
    /// lose results already measured, so it is swallowed and the directory stays.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// CPU figures are means and wall figures medians, both per steady frame; the allocation
    /// figures are totals over the steady frames and concern the game side only.
    /// </summary>
    private readonly record struct Round(double GameCpu, double FloorCpu, double GameWall, double FloorWall, long Allocated, long BackendAllocated, int Frames, int AllocatingFrames);

    /// <summary>A frame-stats file as the game writes it.</summary>
    private sealed class Stats
    {
        /// <summary>
        /// The list position serves as the frame index for the from arguments; the number in a
        /// row's first column is not kept.
        /// </summary>
        private readonly List<(double Wall, double Cpu, long Alloc, long Backend, int LeftOut)> _frames = new();
        private readonly List<(string Scene, int Frame, double Seconds)> _scenes = new();

        public double FirstPresent { get; private set; } = double.NaN;

        public static Stats Read(string path)
        {
            var s = new Stats();
            foreach (var line in File.ReadLines(path))
            {
                var cols = line.Split('\t');
                if (cols[0] == "# first_present_s")
                {
                    s.FirstPresent = double.Parse(cols[1], Inv);
                }
                else if (cols[0] == "# scene")
                {
                    s._scenes.Add((cols[1], int.Parse(cols[2], Inv), double.Parse(cols[3], Inv)));
                }
                else if (cols[0].Length > 0 && char.IsDigit(cols[0][0]))
                {
                    // Columns 1, 2 and 4 are required and column 3 is not read. Columns 5 and 6,
                    // backend bytes and left-out mask, count as 0 when a shorter row lacks them.
                    // Lines starting with neither a digit nor a known tag are passed over.
                    s._frames.Add((double.Parse(cols[1], Inv), double.Parse(cols[2], Inv), long.Parse(cols[4], Inv),
                        cols.Length > 5 ? long.Parse(cols[5], Inv) : 0, cols.Length > 6 ? int.Parse(cols[6], Inv) : 0));
                }
            }

            return s;
        }

        /// <summary>
        /// A missing scene gives the default tuple and so frame 0, which the callers' Math.Max
        /// absorbs.
        /// </summary>
        public int FirstFrameOf(string scene) => _scenes.FirstOrDefault(x => x.Scene == scene).Frame;

        /// <summary>
        /// Throws where FirstFrameOf falls back to 0, because a start-up time of 0 s would pass for
        /// a real result.
        /// </summary>
        public double SecondsOf(string scene) =>
            _scenes.Any(x => x.Scene == scene) ? _scenes.First(x => x.Scene == scene).Seconds : throw new InvalidOperationException($"The run never showed {scene}.");

        /// <summary>
        /// Clamped for runs shorter than the cut: 600 frames from 120 leaves 480, while 100 frames
        /// from 120 gives 0 rather than -20.
        /// </summary>
        public int FramesFrom(int from) => Math.Max(0, _frames.Count - from);

        public double MeanCpu(int from) => _frames.Skip(from).Average(f => f.Cpu);

        /// <summary>
        /// Takes the upper middle value for an even count and needs at least one frame after the
        /// cut.
        /// </summary>
        public double MedianWall(int from)
        {
            var w = _frames.Skip(from).Select(f => f.Wall).Order().ToArray();
            return w[w.Length / 2];
        }

        public long AllocatedFrom(int from) => _frames.Skip(from).Sum(f => f.Alloc);

        public long BackendAllocatedFrom(int from) => _frames.Skip(from).Sum(f => f.Backend);

        public int AllocatingFramesFrom(int from) => _frames.Skip(from).Count(f => f.Alloc != 0);

        /// <summary>
        /// Each block of frames with a pass left out, from <paramref name="from"/> on: its mean CPU and median
        /// wall time, and those of the full blocks just before and after it. The first frames of every
        /// block are dropped: a change of passes settles over a frame or two.
        /// </summary>
        public IEnumerable<(int LeftOut, double Cpu, double Wall, double AroundCpu, double AroundWall)> ProbeBlocks(int from)
        {
            const int settle = 2;
            var blocks = new List<(int LeftOut, List<(double Wall, double Cpu)> Frames)>();
            for (var i = from; i < _frames.Count; i++)
            {
                // A change of mask opens a new block, so masks 0 0 1 1 0 0 2 2 become four blocks:
                // 0, 1, 0, 2.
                if (blocks.Count == 0 || blocks[^1].LeftOut != _frames[i].LeftOut)
                {
                    blocks.Add((_frames[i].LeftOut, new List<(double, double)>()));
                }

                blocks[^1].Frames.Add((_frames[i].Wall, _frames[i].Cpu));
            }

            // The first and last blocks serve only as neighbours, as they lack one themselves and
            // may be cut short by the cut or the end of the run.
            for (var b = 1; b < blocks.Count - 1; b++)
            {
                var (leftOut, frames) = blocks[b];
                // Only a probed block with full frames on both sides counts, and it must keep at
                // least one frame after settling.
                if (leftOut == 0 || blocks[b - 1].LeftOut != 0 || blocks[b + 1].LeftOut != 0 || frames.Count <= settle)
                {
                    continue;
                }

                var mine = frames.Skip(settle).ToList();
                // Using both neighbours evens out slow drift: with equal lengths, 5.0 ms before
                // and 5.4 ms after give 5.2 ms to compare with.
                var around = blocks[b - 1].Frames.Skip(settle).Concat(blocks[b + 1].Frames.Skip(settle)).ToList();
                yield return (leftOut, mine.Average(f => f.Cpu), MedianOf(mine.Select(f => f.Wall)), around.Average(f => f.Cpu), MedianOf(around.Select(f => f.Wall)));
            }
        }

        private static double MedianOf(IEnumerable<double> values)
        {
            var v = values.Order().ToArray();
            return v[v.Length / 2];
        }
    }
}
