using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game.Tests.Runner;

/// <summary>What the runner tests share: the scene's parts and pressing its controls as a player would.</summary>
internal static class RunnerHost
{
    public static Player Walker => Player.Instance!;

    public static UIManager Hud => UIManager.Instance!;

    public static PlatformMovement Controller => PlatformMovement.Instance!;

    public static TimeRewind Rewind => Walker.GetComponent<TimeRewind>()!;

    public static GameObject RevivePanel => Walker.revivePanel!;

    /// <summary>The named button under the canvas, found by its object's name.</summary>
    public static Button ButtonNamed(string name, GameObject? under = null)
    {
        var root = under ?? Hud.GameObject;
        return root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name);
    }

    /// <summary>Where a UI element's centre is, as the pointer reports it (pixels, y up).</summary>
    public static Vector2 CentreOf(Component element)
    {
        var rect = element.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(rect.Center.X, GameEngine.Current.ScreenHeight - rect.Center.Y);
    }

    public static void Click(HeadlessHost host, Button button) => host.Click(CentreOf(button));

    /// <summary>Game seconds the engine has run.</summary>
    public static double Now => GameEngine.Current.Time.Time;
}
