using Blockway.Engine;

namespace Blockway.Game;

/// <summary>What the gameplay scene holds for a custom, daily or endless run: the result tracker, and the endless path's layer.</summary>
internal static class ModeScene
{
    public static void Build(Scene scene)
    {
        if (RunMode.Active is not { } mode)
        {
            return;
        }

        var root = SceneKit.Root(scene, "ModeRun");
        root.AddComponent<ModeRunTracker>();
        if (mode.Kind == RunKind.Endless)
        {
            root.AddComponent<EndlessRun>();
        }
    }
}
