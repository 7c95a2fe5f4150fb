using System.Diagnostics;

namespace Blockway.Raylib;

/// <summary>
/// With BLOCKWAY_STARTUP_PHASES=1 in the environment, tells on the error stream how far into the
/// process each step of start-up was done, and how many methods the JIT had compiled by then: for
/// finding where the way to the first menu frame goes. The lines are kept until
/// <see cref="Flush"/>, so writing them costs the steps nothing.
/// </summary>
public static class StartupPhases
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("BLOCKWAY_STARTUP_PHASES") == "1";
    private static readonly List<(string Phase, long Ticks, long Methods, double JitMs)> s_marks = new();
    private static long s_startTicks = long.MinValue;

    public static void Mark(string phase)
    {
        if (!s_on)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        lock (s_marks)
        {
            s_marks.Add((phase, now, methods, jit));
        }
    }

    /// <summary>Writes the steps marked so far (from every thread), in the order they were done.</summary>
    public static void Flush()
    {
        if (!s_on)
        {
            return;
        }

        lock (s_marks)
        {
            if (s_startTicks == long.MinValue)
            {
                // The process's start, read once and late: finding it takes longer than some steps.
                using var self = Process.GetCurrentProcess();
                var now = Stopwatch.GetTimestamp();
                s_startTicks = now - (long)((DateTime.Now - self.StartTime).TotalSeconds * Stopwatch.Frequency);
            }

            foreach (var (phase, ticks, methods, jit) in s_marks.OrderBy(m => m.Ticks))
            {
                var ms = (ticks - s_startTicks) * 1000.0 / Stopwatch.Frequency;
                Console.Error.WriteLine(FormattableString.Invariant($"start-up: {phase} at {ms:0.0} ms ({methods} methods compiled, {jit:0} ms in the JIT)"));
            }

            s_marks.Clear();
        }
    }
}
