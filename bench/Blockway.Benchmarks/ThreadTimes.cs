using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Blockway.Benchmarks;

/// <summary>CPU time of the calling thread, so that other work on a shared core does not count.</summary>
internal static class ThreadTimes
{
    private const int ThreadCpuClock = 3;

    public static TimeSpan Current()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out var ts) == 0)
        {
            return TimeSpan.FromTicks(ts.Seconds * TimeSpan.TicksPerSecond + ts.Nanoseconds / 100);
        }

        return Process.GetCurrentProcess().TotalProcessorTime;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clockId, out TimeSpec ts);
}
