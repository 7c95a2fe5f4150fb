namespace Blockway.Raylib.Rendering;

/// <summary>
/// Where a frame's time goes, measured inside one run: every other block of frames leaves one pass
/// out, in turn, so each pass's cost is the difference between its blocks and the full frames
/// around them, under the same load.
/// </summary>
internal static class PassProbe
{
    public const int BlockFrames = 10;

    /// <summary>The passes measured, in the order they are left out.</summary>
    public static readonly RenderPasses[] Order =
    {
        RenderPasses.Shadow, RenderPasses.Opaque, RenderPasses.Sky, RenderPasses.Transparent,
        RenderPasses.Particles, RenderPasses.Bloom, RenderPasses.Post, RenderPasses.Interface,
    };

    /// <summary>The pass left out of a frame (0-based), or none on a full frame.</summary>
    public static RenderPasses LeftOut(int frame)
    {
        var block = frame / BlockFrames;
        return block % 2 == 0 ? RenderPasses.None : Order[(block / 2) % Order.Length];
    }
}
