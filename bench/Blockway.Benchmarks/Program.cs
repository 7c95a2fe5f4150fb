/*
 * Chooses a run mode from the first argument and returns that mode's result as the exit code. No
 * argument, or one that names no mode, goes to Suites, which passes the whole argument list to the
 * BenchmarkDotNet switcher.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

namespace Blockway.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // The length test comes first because args[0] would throw on an empty array.
        return args.Length == 0 ? Suites(args) : args[0] switch
        {
            "game" => GameComparison.RunGame(args),
            "startup" => GameComparison.RunStartup(args),
            "floor" => FloorProgram.Run(args),
            "bare-window" => GameComparison.RunBareWindow(args),
            "headless" => HeadlessPlay.Run(args),
            "endless" => EndlessBench.Run(args),
            "levels" => SoundLevels.Run(),
            "economy" => EconomyReport.Run(args),
            _ => Suites(args),
        };
    }

    // Kept apart so the measuring modes never load the benchmark library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Suites(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
