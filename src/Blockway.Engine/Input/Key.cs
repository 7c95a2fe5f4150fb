namespace Blockway.Engine;

/// <summary>Keyboard keys and gamepad buttons the engine knows.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Insert, Delete, Home, End, PageUp, PageDown,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadDecimal,

    // A gamepad's buttons, named by place: A is the bottom face button, B the right, X the left,
    // Y the top. Up, Down, Left and Right are the d-pad; the left stick reports its own four.
    GamepadA, GamepadB, GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    GamepadX, GamepadY, GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadStart, GamepadSelect, GamepadLeftStickPress, GamepadRightStickPress,
    GamepadStickUp, GamepadStickDown, GamepadStickLeft, GamepadStickRight,
    Count,
}

/// <summary>What kind of input a <see cref="Key"/> is.</summary>
public static class KeyKinds
{
    /// <summary>A gamepad's button or stick direction, not a keyboard key.</summary>
    public static bool IsGamepad(this Key key) => key >= Key.GamepadA && key < Key.Count;

    /// <summary>A keyboard key.</summary>
    public static bool IsKeyboard(this Key key) => key > Key.None && key < Key.GamepadA;
}
