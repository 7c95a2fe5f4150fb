namespace Blockway.Engine;

/// <summary>
/// The keys and gamepad buttons that move, press and go back in the interface. The game hands the
/// navigator its own (the player's bindings); <see cref="Standard"/> serves until it does.
/// </summary>
public sealed record NavigationKeys
{
    public IReadOnlyList<Key> Up { get; init; } = [];
    public IReadOnlyList<Key> Down { get; init; } = [];
    public IReadOnlyList<Key> Left { get; init; } = [];
    public IReadOnlyList<Key> Right { get; init; } = [];

    /// <summary>Presses the focused button (Enter with Alt held never does: that is the full screen's).</summary>
    public IReadOnlyList<Key> Submit { get; init; } = [];

    /// <summary>Runs the scope's back (close, resume).</summary>
    public IReadOnlyList<Key> Back { get; init; } = [];

    /// <summary>Arrows, d-pad and stick move; Enter, Space and A press; Escape and B go back.</summary>
    public static NavigationKeys Standard { get; } = new()
    {
        Up = [Key.UpArrow, Key.GamepadUp, Key.GamepadStickUp],
        Down = [Key.DownArrow, Key.GamepadDown, Key.GamepadStickDown],
        Left = [Key.LeftArrow, Key.GamepadLeft, Key.GamepadStickLeft],
        Right = [Key.RightArrow, Key.GamepadRight, Key.GamepadStickRight],
        Submit = [Key.Enter, Key.Space, Key.GamepadA],
        Back = [Key.Escape, Key.GamepadB],
    };

    /// <summary>Whether one of <paramref name="keys"/> went down this frame.</summary>
    public static bool AnyDown(InputSystem input, IReadOnlyList<Key> keys)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(keys);
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        for (var i = 0; i < keys.Count; i++)
        {
            if (input.GetKeyDown(keys[i]) && !(alt && keys[i] == Key.Enter))
            {
                return true;
            }
        }

        return false;
    }
}
