/*
 * Answers the engine's input queries by polling raylib at the moment of each call, keeping no
 * state of its own: keyboard queries pass straight through, while the pad is copied into a
 * caller-owned array indexed by the engine's `Key` numbers.
 */
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Input;

/// <summary>The window's keyboard and the first gamepad, through raylib.</summary>
internal sealed class RaylibInputDevices : IInputDevices
{
    private static readonly (GamepadButton From, Key To)[] s_buttons =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.RightFaceLeft, Key.GamepadX), (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftShoulder), (GamepadButton.RightTrigger1, Key.GamepadRightShoulder),
        (GamepadButton.LeftTrigger2, Key.GamepadLeftTrigger), (GamepadButton.RightTrigger2, Key.GamepadRightTrigger),
        (GamepadButton.MiddleRight, Key.GamepadStart), (GamepadButton.MiddleLeft, Key.GamepadSelect),
        (GamepadButton.LeftThumb, Key.GamepadLeftStickPress), (GamepadButton.RightThumb, Key.GamepadRightStickPress),
    ];

    public bool IsKeyDown(KeyboardKey key) => Raylib_cs.Raylib.IsKeyDown(key);

    /// <summary>
    /// Each call takes one key off raylib's queue of presses, and an empty queue gives the key
    /// numbered 0, so calling until then drains it.
    /// </summary>
    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed();

    /// <summary>The pad's buttons and stick as they are; what each does is the game's bindings' to say.</summary>
    public void ReadGamepad(bool[] held)
    {
        // With no pad connected, `held` keeps whatever the caller passed in.
        if (!Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            return;
        }

        foreach (var (from, to) in s_buttons)
        {
            // Writes false as well as true, so a released button clears its entry; `held` must be
            // long enough for the highest `Key` number used here.
            held[(int)to] = Raylib_cs.Raylib.IsGamepadButtonDown(0, from);
        }

        var x = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        // The stick becomes four on/off keys, each needing more than half travel: x = 0.7, y =
        // -0.7 holds right and up together, while exactly 0.5 holds nothing.
        held[(int)Key.GamepadStickLeft] = x < -0.5f;
        held[(int)Key.GamepadStickRight] = x > 0.5f;
        // Raylib's vertical axis grows downwards, so up is the negative side.
        held[(int)Key.GamepadStickUp] = y < -0.5f;
        held[(int)Key.GamepadStickDown] = y > 0.5f;
    }
}
