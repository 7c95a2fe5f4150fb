using System.Numerics;
using Blockway.Engine;
using Raylib_cs;

namespace Blockway.Raylib.Input;

/// <summary>
/// Turns raylib's keyboard, mouse and gamepad state into the engine's input events once per frame,
/// and pauses the game when the window loses focus.
/// </summary>
internal sealed class InputBridge
{
    private static readonly (KeyboardKey From, Key To)[] s_keys = BuildKeyMap();

    private readonly bool[] _keyboard = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)Key.Count];
    private readonly bool[] _sent = new bool[(int)Key.Count];
    private bool _pointerDown;
    private Vector2 _pointer = new(float.NaN);
    private bool _wasFocused;
    private bool _pausedByFocus;

    /// <summary>Whether losing the window's focus pauses the game (and regaining it resumes).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Whether this frame asked to toggle fullscreen (F11 or Alt+Enter).</summary>
    public bool FullscreenRequested { get; private set; }

    public void Poll(GameEngine engine, int screenHeight)
    {
        var input = engine.Input;
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        if (_wasFocused && !focused)
        {
            // Losing focus pauses, and nothing stays held while the player is elsewhere.
            Array.Clear(_keyboard);
            Array.Clear(_pad);
            SendKeys(input);
            if (PauseOnFocusLoss)
            {
                input.ReleaseAll();
                _pausedByFocus = true;
                engine.Application.SetPaused(true);
            }
            else if (_pointerDown)
            {
                // Only what the window held is let go; the game's own presses (autoplay) go on.
                input.PointerButton(false);
            }

            _pointerDown = false;
        }
        else if (focused && _pausedByFocus)
        {
            _pausedByFocus = false;
            engine.Application.SetPaused(false);
        }

        _wasFocused = focused;
        if (!focused)
        {
            FullscreenRequested = false;
            return;
        }

        Array.Clear(_keyboard);
        foreach (var (from, to) in s_keys)
        {
            _keyboard[(int)to] |= Raylib_cs.Raylib.IsKeyDown(from);
        }

        var alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        FullscreenRequested = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter));

        PollGamepad();
        SendKeys(input);

        var mouse = Raylib_cs.Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, screenHeight - mouse.Y);
        if (pointer != _pointer)
        {
            _pointer = pointer;
            input.PointerMoved(pointer);
        }

        var down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (pressed && !down && !_pointerDown)
        {
            // Pressed and released between two frames: still a click.
            input.PointerButton(true);
            input.PointerButton(false);
        }
        else if (down != _pointerDown)
        {
            input.PointerButton(down);
        }

        _pointerDown = down;
        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.Scrolled(wheel);
        }
    }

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

    /// <summary>The pad's buttons and stick as they are; what each does is the game's bindings' to say.</summary>
    private void PollGamepad()
    {
        Array.Clear(_pad);
        if (!Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            return;
        }

        foreach (var (from, to) in s_buttons)
        {
            _pad[(int)to] = Raylib_cs.Raylib.IsGamepadButtonDown(0, from);
        }

        var x = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        _pad[(int)Key.GamepadStickLeft] = x < -0.5f;
        _pad[(int)Key.GamepadStickRight] = x > 0.5f;
        _pad[(int)Key.GamepadStickUp] = y < -0.5f;
        _pad[(int)Key.GamepadStickDown] = y > 0.5f;
    }

    private void SendKeys(InputSystem input)
    {
        for (var i = 1; i < _sent.Length; i++)
        {
            var held = _keyboard[i] || _pad[i];
            if (held != _sent[i])
            {
                _sent[i] = held;
                input.KeyEvent((Key)i, held);
            }
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }

        map.AddRange(new[]
        {
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus), (KeyboardKey.KpMultiply, Key.KeypadMultiply),
            (KeyboardKey.KpDivide, Key.KeypadDivide), (KeyboardKey.KpDecimal, Key.KeypadDecimal),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow),
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        });
        return map.ToArray();
    }
}
