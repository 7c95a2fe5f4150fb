using Raylib_cs;

namespace Blockway.Raylib.Input;

/// <summary>What the input bridge reads of the keyboard and the gamepad once a frame: raylib's in the game, a script in tests.</summary>
internal interface IInputDevices
{
    /// <summary>Whether the key is down as the window's last event poll left it.</summary>
    bool IsKeyDown(KeyboardKey key);

    /// <summary>
    /// The next key pressed since the last event poll, in order, or <see cref="KeyboardKey.Null"/>
    /// once there are no more. Each press is given once; a key pressed and let go between two polls
    /// shows only here.
    /// </summary>
    KeyboardKey NextPressedKey();

    /// <summary>Fills the first gamepad's buttons and stick directions as they are now (false where none is connected).</summary>
    void ReadGamepad(bool[] held);
}
