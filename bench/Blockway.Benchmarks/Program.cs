using BenchmarkDotNet.Running;

namespace Blockway.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0].StartsWith("frametime", StringComparison.Ordinal))
        {
            return FrameTimeHarness.Run(args);
        }

        if (args.Length > 0 && args[0] == "headless")
        {
            return HeadlessPlay.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
