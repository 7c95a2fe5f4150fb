using System.Globalization;
using System.Numerics;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>
/// What a steady frame of the level-length benchmark shows: how far the path is seen, how many
/// props stand in view before the fog, and how many decoration loops run; so a difference between
/// lengths can be told to be content on screen or work that is not.
/// </summary>
internal static class SceneryInView
{
    public static string Describe(GameEngine engine)
    {
        var camera = engine.Render.MainCamera;
        if (camera is null)
        {
            return "no camera";
        }

        var eye = camera.Transform.Position;
        var fog = MathF.Min(camera.FarClip, engine.Render.Settings.FullFogDistance);
        var snapshot = new RenderSnapshot();
        engine.Render.BuildSnapshot(snapshot);
        var view = new ViewVolume(snapshot, engine.ScreenWidth / (float)Math.Max(1, engine.ScreenHeight), 0f);
        int props = 0, blocks = 0;
        var reach = 0f;
        foreach (var root in engine.Scenes.ActiveScene.RootObjects)
        {
            foreach (var p in root.GetComponentsInChildren<PropsAnimator>())
            {
                props += Vector3.Distance(p.Transform.Position, eye) < fog && view.Sees(p.Transform.Position, 0f) ? 1 : 0;
            }

            foreach (var b in root.GetComponentsInChildren<Platform>())
            {
                var d = Vector3.Distance(b.Transform.Position, eye);
                if (d < fog && view.Sees(b.Transform.Position, 0f))
                {
                    blocks++;
                    reach = MathF.Max(reach, d);
                }
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"in view before the fog ({fog:F0} units): {blocks} path blocks reaching {reach:F0} units, {props} props");
    }
}
