/*
 * Chooses between three ways to run the benchmark and turns frame samples into figures. With no
 * mode argument, Compare starts this same program twice, once per side, and reads back the RESULT
 * line each child prints. The children enter through Run again with the modes frametime-bare or
 * frametime-engine, and both finish in Report. The text format of that line is therefore the
 * contract between Report and Compare.
 */
using System.Diagnostics;
using System.Globalization;
using Blockway.Engine;
using Blockway.Raylib;

namespace Blockway.Benchmarks;

/// <summary>
/// Frame-time measurement of the real engine and backend against a bare raylib program drawing the
/// same scene. Each side runs in its own process so start-up time and peak memory are its own.
/// </summary>
public static class FrameTimeHarness
{
    /// <summary>
    /// Report drops the first 120 of these, leaving 480 frames to measure.
    /// </summary>
    public const int DefaultFrames = 600;

    /// <summary>
    /// An unknown mode falls through to Compare. If both shadow flags are given, --no-shadows wins;
    /// with neither, the mode is Auto. The return value is the process exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "frametime";
        var frames = IntArg(args, "--frames") ?? DefaultFrames;
        var shadows = args.Contains("--no-shadows") ? ShadowMode.Off : args.Contains("--shadows") ? ShadowMode.On : ShadowMode.Auto;
        var screenshot = StringArg(args, "--screenshot");
        return mode switch
        {
            "frametime-engine" => RunEngine(frames, shadows, screenshot),
            "frametime-bare" => FrameTimeBare.Run(frames, screenshot),
            _ => Compare(frames, args),
        };
    }

    private static int RunEngine(int frames, ShadowMode shadows, string? screenshot)
    {
        var started = Process.GetCurrentProcess().StartTime;
        NativeAllocator.KeepFreedMemory();
        // The process id keeps the data directories of simultaneous runs apart.
        var data = Path.Combine(Path.GetTempPath(), "blockway-frametime-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var engine = new GameEngine(new EngineOptions { DataDirectory = data, Seed = 1, ScreenWidth = 720, ScreenHeight = 1280 });
        // The scene has to be registered before Boot asks for it by name.
        FrameTimeUi.Register(engine);
        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = 720,
            Height = 1280,
            Frames = frames,
            Uncapped = true,
            RecordFrames = true,
            Shadows = shadows,
            Audio = false,
            ScreenshotPath = screenshot,
        });
        if (!host.Open(out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }

        engine.Boot(FrameTimeScene.Name);
        host.Run();
        Report("engine", host.FrameTimes, host.FrameAllocations, StartupSeconds(started, host.FirstPresentTimestamp));
        // Clean-up comes after the result is printed, and an IOException is swallowed, so a file
        // still in use does not turn a finished measurement into a failed run.
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>Seconds from the process start to a stopwatch timestamp.</summary>
    public static double StartupSeconds(DateTime processStart, long timestamp)
    {
        // The process start is a local wall-clock time and the timestamp a stopwatch tick, so the
        // tick is first converted by counting back from now. For a timestamp taken 0.8 s after the
        // start and a call at 10 s, ago is 9.2 and the result 0.8. This lets callers ask at the
        // end of the run.
        var ago = Stopwatch.GetElapsedTime(timestamp);
        return (DateTime.Now - ago - processStart).TotalSeconds;
    }

    /// <summary>One line a parent process reads: name, median, p95, start-up, peak memory, allocations.</summary>
    public static void Report(string name, IReadOnlyList<double> frameTimes, IReadOnlyList<long> allocations, double startup)
    {
        // The first frames warm up caches and the JIT; steady state starts after them.
        var skip = Math.Min(frameTimes.Count / 5, 120);
        var steady = frameTimes.Skip(skip).Order().ToArray();
        // With 480 sorted values the median is index 240, the upper of the two middle ones, and
        // p95 is index 456. No frames gives 0 for both.
        var median = steady.Length > 0 ? steady[steady.Length / 2] : 0;
        var p95 = steady.Length > 0 ? steady[Math.Min(steady.Length - 1, (int)(steady.Length * 0.95))] : 0;
        var steadyAlloc = allocations.Skip(skip).ToArray();
        var allocated = steadyAlloc.Sum();
        var framesAllocating = steadyAlloc.Count(a => a > 0);
        using var self = Process.GetCurrentProcess();
        // Compare splits this line on spaces and each pair on the equals sign, so names and values
        // must contain neither. The invariant culture keeps the decimal point readable on any
        // machine.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT {name} median_ms={median * 1000:0.000} p95_ms={p95 * 1000:0.000} startup_s={startup:0.000} peak_mb={self.PeakWorkingSet64 / 1048576.0:0.0} steady_alloc_bytes={allocated} frames_allocating={framesAllocating} frames={steady.Length}"));
    }

    private static int Compare(int frames, string[] args)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(FrameTimeHarness).Assembly.Location;
        var extra = args.Contains("--no-shadows") ? " --no-shadows" : args.Contains("--shadows") ? " --shadows" : string.Empty;
        var results = new Dictionary<string, Dictionary<string, double>>();
        // The sides run one after the other, so they do not compete for the processor or the GPU.
        foreach (var side in new[] { "bare", "engine" })
        {
            var psi = new ProcessStartInfo(self, $"\"{dll}\" frametime-{side} --frames {frames}{extra}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // Under the dotnet host the assembly path must be the first argument. When the program
            // runs from its own executable, that path would be taken for the mode, so the
            // arguments are rebuilt without it.
            if (Path.GetFileNameWithoutExtension(self) != "dotnet")
            {
                psi.Arguments = $"frametime-{side} --frames {frames}{extra}";
            }

            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
            if (p.ExitCode != 0 || line is null)
            {
                Console.Error.WriteLine($"The {side} run failed (exit {p.ExitCode}):\n{output}\n{errors}");
                return 1;
            }

            Console.WriteLine(line);
            // Drops the word RESULT and the side's name, then maps each key to its number. A
            // carriage return left on the last value is harmless, since double.Parse accepts
            // trailing white space.
            results[side] = line.Split(' ').Skip(2).Select(kv => kv.Split('='))
                .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
        }

        var e = results["engine"];
        var b = results["bare"];
        Console.WriteLine();
        Console.WriteLine("                      bare      engine    ratio   goal");
        // The goal column is only printed. The ratios do not affect the exit code, which is 0 once
        // both runs succeed.
        Row("median frame (ms)", b["median_ms"], e["median_ms"], "<= 1.3");
        Row("p95 frame (ms)", b["p95_ms"], e["p95_ms"], "");
        Row("start-up (s)", b["startup_s"], e["startup_s"], "<= 2.0");
        Row("peak memory (MB)", b["peak_mb"], e["peak_mb"], "<= 1.2");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steady-frame managed allocations: {e["steady_alloc_bytes"]} bytes in {e["frames_allocating"]} of {e["frames"]} frames"));
        return 0;

        // The ratio is engine over bare, so above 1 means the engine costs more. The lower bound
        // on bare avoids dividing by zero.
        static void Row(string name, double bare, double engine, string goal) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-20} {bare,8:0.000} {engine,10:0.000} {engine / Math.Max(bare, 1e-9),8:0.00}   {goal}"));
    }

    /// <summary>
    /// Gives null when the flag is absent, is the last argument or is not followed by an integer,
    /// and Run then uses DefaultFrames.
    /// </summary>
    private static int? IntArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
