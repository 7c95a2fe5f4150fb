using System.Diagnostics;

namespace Blockway;

/// <summary>
/// With BLOCKWAY_STARTUP_PHASES=1 in the environment, prints on the error stream how far into the
/// process each step of start-up is done: for finding where the way to the first menu frame goes.
/// </summary>
internal static class StartupPhases
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("BLOCKWAY_STARTUP_PHASES") == "1";

    public static void Mark(string phase)
    {
        if (!s_on)
        {
            return;
        }

        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Console.Error.WriteLine(FormattableString.Invariant($"start-up: {phase} at {ms:0.0} ms"));
    }
}
