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

    // Where each raylib key code stands in the key map (-1: a key the game does not know).
    private static readonly int[] s_entryOf = BuildEntries();

    // A frame reads at most this many queued presses (raylib queues at most 16 between two polls).
    private const int MaxQueuedPresses = 64;

    private readonly IInputDevices _devices;
    private readonly bool[] _keyboard = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)Key.Count];
    private readonly bool[] _sent = new bool[(int)Key.Count];
    private readonly bool[] _pressedBetween = new bool[(int)Key.Count];
    private readonly bool[] _wentDown = new bool[(int)Key.Count];
    private readonly bool[] _nativeDown = new bool[s_keys.Length];
    private readonly bool[] _queued = new bool[s_keys.Length];
    private bool _pointerDown;
    private Vector2 _pointer = new(float.NaN);
    private bool _wasFocused;
    private bool _pausedByFocus;

    public InputBridge()
        : this(new RaylibInputDevices())
    {
    }

    internal InputBridge(IInputDevices devices)
    {
        _devices = devices;
    }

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
            Array.Clear(_pressedBetween);
            Array.Clear(_nativeDown);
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

        ReadKeys(input);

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

    /// <summary>The keyboard and the pad of one frame, as key events: a press the frame's states alone would miss counts too.</summary>
    internal void ReadKeys(InputSystem input)
    {
        // A key pressed and let go between two frames (a quick tap on a slow frame) is up by the
        // time the states are read, and one let go and pressed again looks held throughout; only
        // the queue of presses shows either.
        for (var n = 0; n < MaxQueuedPresses; n++)
        {
            var key = _devices.NextPressedKey();
            if (key == KeyboardKey.Null)
            {
                break;
            }

            if ((int)key >= 0 && (int)key < s_entryOf.Length && s_entryOf[(int)key] is >= 0 and var entry)
            {
                _queued[entry] = true;
            }
        }

        Array.Clear(_keyboard);
        Array.Clear(_pressedBetween);
        for (var e = 0; e < s_keys.Length; e++)
        {
            var (from, to) = s_keys[e];
            var down = _devices.IsKeyDown(from);
            if (_queued[e] && (!down || _nativeDown[e]))
            {
                _pressedBetween[(int)to] = true;
            }

            _queued[e] = false;
            _nativeDown[e] = down;
            _keyboard[(int)to] |= down;
        }

        Array.Clear(_pad);
        _devices.ReadGamepad(_pad);
        SendKeys(input);

        var alt = _keyboard[(int)Key.LeftAlt] || _keyboard[(int)Key.RightAlt];
        FullscreenRequested = _wentDown[(int)Key.F11] || (alt && _wentDown[(int)Key.Enter]);
    }

    private void SendKeys(InputSystem input)
    {
        for (var i = 1; i < _sent.Length; i++)
        {
            var held = _keyboard[i] || _pad[i];
            _wentDown[i] = false;
            if (_pressedBetween[i])
            {
                // The press the states missed, once: up first if it looked held, and up again after
                // if it is not held now.
                if (_sent[i])
                {
                    input.KeyEvent((Key)i, false);
                }

                input.KeyEvent((Key)i, true);
                if (!held)
                {
                    input.KeyEvent((Key)i, false);
                }

                _sent[i] = held;
                _wentDown[i] = true;
            }
            else if (held != _sent[i])
            {
                _sent[i] = held;
                _wentDown[i] = held;
                input.KeyEvent((Key)i, held);
            }
        }
    }

    private static int[] BuildEntries()
    {
        var max = 0;
        foreach (var (from, _) in s_keys)
        {
            max = Math.Max(max, (int)from);
        }

        var entries = new int[max + 1];
        Array.Fill(entries, -1);
        for (var e = 0; e < s_keys.Length; e++)
        {
            entries[(int)s_keys[e].From] = e;
        }

        return entries;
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
