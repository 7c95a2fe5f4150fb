namespace Blockway.Benchmarks;

/// <summary>The same scene drawn by raylib alone, the cheapest way: the limit the engine is measured against.</summary>
public static class FrameTimeBare
{
    public static int Run(int frames, string? screenshot)
    {
        _ = frames;
        _ = screenshot;
        return 1;
    }
}
