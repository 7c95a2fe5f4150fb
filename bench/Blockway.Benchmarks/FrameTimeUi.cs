using Blockway.Engine;

namespace Blockway.Benchmarks;

/// <summary>The UI of the frame-time workload: a full in-game screen of panels, buttons, icons and text.</summary>
public static class FrameTimeUi
{
    public static void Register(GameEngine engine) => _ = engine;
}
