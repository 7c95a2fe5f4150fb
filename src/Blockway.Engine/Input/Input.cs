/*
 * Forwards each query to the input system of GameEngine.Current, so answers change when that
 * system takes its next snapshot in BeginFrame, not when the host reports an event.
 */
using System.Numerics;

namespace Blockway.Engine;

/// <summary>Static access to the current engine's input snapshot.</summary>
public static class Input
{
    public static bool GetKey(Key key) => GameEngine.Current.Input.GetKey(key);

    public static bool GetKeyDown(Key key) => GameEngine.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => GameEngine.Current.Input.GetKeyUp(key);

    public static Vector2 PointerPosition => GameEngine.Current.Input.PointerPosition;

    public static bool PointerHeld => GameEngine.Current.Input.PointerHeld;
}
