using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>What a binding makes happen.</summary>
public enum BindingAction
{
    Left,
    Right,
    Join,
    Drop,
    Jump,
    Pause,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuPress,
    MenuBack,
}

/// <summary>Which half of a binding: the keyboard's keys or the gamepad's buttons.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>
/// The one table of key and gamepad bindings: what the block controller, the jump, the pause and
/// the menus' focus read. Each action has its keyboard keys and its gamepad buttons; within the
/// run's actions and within the menus' a key belongs to one action only. Read from the stored
/// settings once, stored when changed (only what differs from the defaults) and applied at once.
/// </summary>
public sealed class ControlBindings : IEquatable<ControlBindings>
{
    public const string KeyPrefix = "SettingsBinding";

    private static readonly ImmutableArray<BindingAction> s_actions = [.. Enum.GetValues<BindingAction>()];
    private static readonly FrozenSet<string> s_keyNames = Enum.GetNames<Key>().Where(n => n is not nameof(Key.None) and not nameof(Key.Count)).ToFrozenSet(StringComparer.Ordinal);
    private static readonly Lazy<ControlBindings> s_defaults = new(MakeDefaults);

    // Per action: keyboard keys, then gamepad buttons.
    private readonly ImmutableArray<ImmutableArray<Key>> _keys;

    private ControlBindings(ImmutableArray<Key>[] keys)
    {
        _keys = [.. keys];
    }

    public static IReadOnlyList<BindingAction> Actions => s_actions;

    /// <summary>Today's keys: the README's Controls table; the menus' come from the interface's standard set.</summary>
    public static ControlBindings Defaults => s_defaults.Value;

    /// <summary>The bindings of this run, read from the store the first time they are asked for.</summary>
    public static ControlBindings Current
    {
        get => GameState.Current.Bindings ??= Load();
        private set => GameState.Current.Bindings = value;
    }

    /// <summary>
    /// Keys that always do their menu action whatever is bound, so the menus stay usable: the
    /// arrows, Tab, Enter and Escape. Escape also always pauses a run. None of them can be bound to
    /// another action of the same kind.
    /// </summary>
    public static Key? AlwaysKey(BindingAction action) => action switch
    {
        BindingAction.MenuUp => Key.UpArrow,
        BindingAction.MenuDown => Key.DownArrow,
        BindingAction.MenuLeft => Key.LeftArrow,
        BindingAction.MenuRight => Key.RightArrow,
        BindingAction.MenuPress => Key.Enter,
        BindingAction.MenuBack => Key.Escape,
        BindingAction.Pause => Key.Escape,
        _ => null,
    };

    /// <summary>Keys the player cannot bind: Escape and the gamepad's Select cancel a rebinding, F11 and Alt are the full screen's, Tab moves through menus.</summary>
    public static string? Reserved(Key key) => key switch
    {
        Key.Escape => "Escape cancels a rebinding",
        Key.GamepadSelect => "Select cancels a rebinding",
        Key.F11 or Key.LeftAlt or Key.RightAlt => $"{Name(key)} is for the full screen",
        Key.Tab => "Tab moves through menus",
        _ => null,
    };

    public static bool IsMenu(BindingAction action) => action >= BindingAction.MenuUp;

    /// <summary>Keyboard and gamepad bindings of the same group may not share a key; the run's and the menus' are separate groups.</summary>
    public static bool SameGroup(BindingAction a, BindingAction b) => IsMenu(a) == IsMenu(b);

    public IReadOnlyList<Key> Keys(BindingAction action, InputDevice device) => _keys[Slot(action, device)];

    private ImmutableArray<Key> Slice(BindingAction action, InputDevice device) => _keys[Slot(action, device)];

    /// <summary>The keys of both devices that do <paramref name="action"/>, the always-on key included.</summary>
    public IReadOnlyList<Key> All(BindingAction action)
    {
        var all = new List<Key>(Keys(action, InputDevice.Keyboard));
        all.AddRange(Keys(action, InputDevice.Gamepad));
        if (AlwaysKey(action) is { } always && !all.Contains(always))
        {
            all.Add(always);
        }

        return all;
    }

    /// <summary>Whether a key or button of <paramref name="action"/> is held now.</summary>
    public bool Held(BindingAction action)
    {
        var input = GameEngine.Current.Input;
        return AnyHeld(input, Slice(action, InputDevice.Keyboard)) || AnyHeld(input, Slice(action, InputDevice.Gamepad))
               || (AlwaysKey(action) is { } always && input.GetKey(always));
    }

    /// <summary>Whether a key or button of <paramref name="action"/> went down this frame (Enter with Alt held never counts).</summary>
    public bool Down(BindingAction action)
    {
        var input = GameEngine.Current.Input;
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        return AnyDown(input, Slice(action, InputDevice.Keyboard), alt) || AnyDown(input, Slice(action, InputDevice.Gamepad), alt)
               || (AlwaysKey(action) is { } always && input.GetKeyDown(always) && !(alt && always == Key.Enter));
    }

    /// <summary>
    /// The keyboard key a program playing the game presses for <paramref name="action"/>: the first
    /// that does nothing in menus, so a panel coming up under a held key is left alone.
    /// </summary>
    public Key ProgramKey(BindingAction action)
    {
        var keys = _keys[Slot(action, InputDevice.Keyboard)];
        for (var i = 0; i < keys.Length; i++)
        {
            if (IsMenu(action) || !InMenus(keys[i]))
            {
                return keys[i];
            }
        }

        return keys.Length > 0 ? keys[0] : AlwaysKey(action) ?? Key.None;
    }

    /// <summary>Whether <paramref name="key"/> does something in menus.</summary>
    public bool InMenus(Key key)
    {
        for (var i = 0; i < s_actions.Length; i++)
        {
            var action = s_actions[i];
            if (IsMenu(action) && (AlwaysKey(action) == key || _keys[Slot(action, key.IsGamepad() ? InputDevice.Gamepad : InputDevice.Keyboard)].Contains(key)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The other action of <paramref name="action"/>'s group that <paramref name="key"/> already does, if any.</summary>
    public BindingAction? Holder(Key key, BindingAction action)
    {
        var device = key.IsGamepad() ? InputDevice.Gamepad : InputDevice.Keyboard;
        foreach (var other in s_actions)
        {
            if (other == action || !SameGroup(other, action))
            {
                continue;
            }

            if (_keys[Slot(other, device)].Contains(key) || AlwaysKey(other) == key)
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> alone to <paramref name="action"/> on its device, or says why not:
    /// a reserved key, the wrong device, or a key another action of the group already does.
    /// </summary>
    public ControlBindings? Rebind(BindingAction action, InputDevice device, Key key, out string? refusal)
    {
        refusal = Reserved(key);
        if (refusal is not null)
        {
            return null;
        }

        if (key.IsGamepad() != (device == InputDevice.Gamepad) || key is Key.None or Key.Count)
        {
            refusal = device == InputDevice.Gamepad ? "Press a gamepad button" : "Press a key on the keyboard";
            return null;
        }

        if (Holder(key, action) is { } holder)
        {
            refusal = AlwaysKey(holder) == key
                ? $"{Name(key)} always does {Caption(holder)}"
                : $"{Name(key)} is already bound to {Caption(holder)}";
            return null;
        }

        var keys = _keys.ToArray();
        keys[Slot(action, device)] = [key];
        return new ControlBindings(keys);
    }

    /// <summary>Makes <paramref name="bindings"/> the current ones: stored, then applied.</summary>
    public static void Change(ControlBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        Current = bindings;
        bindings.Store();
        bindings.Apply();
    }

    /// <summary>Hands the menus' keys to the interface's focus.</summary>
    public void Apply() => GameEngine.Current.Ui.Focus.Keys = new NavigationKeys
    {
        Up = All(BindingAction.MenuUp),
        Down = All(BindingAction.MenuDown),
        Left = All(BindingAction.MenuLeft),
        Right = All(BindingAction.MenuRight),
        Submit = All(BindingAction.MenuPress),
        Back = All(BindingAction.MenuBack),
    };

    /// <summary>The stored key of one half of a binding.</summary>
    public static string StoreKey(BindingAction action, InputDevice device) => $"{KeyPrefix}{device}{action}";

    /// <summary>
    /// Reads every binding. A stored one that is not a list of known keys of its device, leaves an
    /// action without keys, or takes a key another action of its group holds falls back to its
    /// default with one warning.
    /// </summary>
    public static ControlBindings Load()
    {
        var defaults = Defaults;
        var keys = defaults._keys.ToArray();
        var stored = new bool[keys.Length];
        foreach (var action in s_actions)
        {
            foreach (var device in new[] { InputDevice.Keyboard, InputDevice.Gamepad })
            {
                var storeKey = StoreKey(action, device);
                if (!StoredSettings.HasKey(storeKey))
                {
                    continue;
                }

                var text = StoredSettings.GetString(storeKey, "\0");
                if (Parse(text, device, action) is { } parsed)
                {
                    keys[Slot(action, device)] = parsed;
                    stored[Slot(action, device)] = true;
                }
                else
                {
                    Reject(storeKey, defaults.Keys(action, device));
                }
            }
        }

        // A stored key another action already holds: the later one gives way. The defaults never
        // clash, so each round puts at least one stored binding back and the loop ends.
        var table = new ControlBindings(keys);
        for (var clash = table.FirstClash(stored); clash is { } slot; clash = table.FirstClash(stored))
        {
            var (action, device) = FromSlot(slot);
            Reject(StoreKey(action, device), defaults.Keys(action, device));
            keys[slot] = defaults._keys[slot];
            stored[slot] = false;
            table = new ControlBindings(keys);
        }

        return table;
    }

    /// <summary>The name a player reads for a key or button.</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + ((int)(key - Key.Keypad0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftArrow => "Left Arrow",
        Key.RightArrow => "Right Arrow",
        Key.UpArrow => "Up Arrow",
        Key.DownArrow => "Down Arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.KeypadPlus => "Keypad +",
        Key.KeypadMinus => "Keypad -",
        Key.KeypadMultiply => "Keypad *",
        Key.KeypadDivide => "Keypad /",
        Key.KeypadDecimal => "Keypad .",
        Key.GamepadA => "A",
        Key.GamepadB => "B",
        Key.GamepadX => "X",
        Key.GamepadY => "Y",
        Key.GamepadUp => "D-pad Up",
        Key.GamepadDown => "D-pad Down",
        Key.GamepadLeft => "D-pad Left",
        Key.GamepadRight => "D-pad Right",
        Key.GamepadStickUp => "Stick Up",
        Key.GamepadStickDown => "Stick Down",
        Key.GamepadStickLeft => "Stick Left",
        Key.GamepadStickRight => "Stick Right",
        Key.GamepadLeftShoulder => "LB",
        Key.GamepadRightShoulder => "RB",
        Key.GamepadLeftTrigger => "LT",
        Key.GamepadRightTrigger => "RT",
        Key.GamepadStart => "Start",
        Key.GamepadSelect => "Select",
        Key.GamepadLeftStickPress => "Left Stick Press",
        Key.GamepadRightStickPress => "Right Stick Press",
        _ => key.ToString(),
    };

    /// <summary>The action as the Controls page names it.</summary>
    public static string Caption(BindingAction action) => action switch
    {
        BindingAction.Left => "Left",
        BindingAction.Right => "Right",
        BindingAction.Join => "Join",
        BindingAction.Drop => "Drop",
        BindingAction.Jump => "Jump",
        BindingAction.Pause => "Pause",
        BindingAction.MenuUp => "Menu up",
        BindingAction.MenuDown => "Menu down",
        BindingAction.MenuLeft => "Menu left",
        BindingAction.MenuRight => "Menu right",
        BindingAction.MenuPress => "Menu press",
        BindingAction.MenuBack => "Menu back",
        _ => action.ToString(),
    };

    /// <summary>
    /// A player's text with the bound keys put in: "{Left}", "{Right}", "{Drop}", "{Jump}" become
    /// the keyboard keys of that action ("← / A"), "{Left1}" and the like only its first key,
    /// "{LeftLast}" and the like its last key by name ("A"),
    /// "{Join}" how the keyboard joins, and "{PadJoin}" the gamepad's join buttons; so cards and
    /// hints stay true after a rebinding.
    /// </summary>
    public string Fill(string text)
    {
        if (!text.Contains('{', StringComparison.Ordinal))
        {
            return text;
        }

        return text
            .Replace("{LeftLast}", Last(BindingAction.Left), StringComparison.Ordinal)
            .Replace("{RightLast}", Last(BindingAction.Right), StringComparison.Ordinal)
            .Replace("{DropLast}", Last(BindingAction.Drop), StringComparison.Ordinal)
            .Replace("{JumpLast}", Last(BindingAction.Jump), StringComparison.Ordinal)
            .Replace("{Left1}", First(BindingAction.Left), StringComparison.Ordinal)
            .Replace("{Right1}", First(BindingAction.Right), StringComparison.Ordinal)
            .Replace("{Drop1}", First(BindingAction.Drop), StringComparison.Ordinal)
            .Replace("{Jump1}", First(BindingAction.Jump), StringComparison.Ordinal)
            .Replace("{Left}", Short(BindingAction.Left), StringComparison.Ordinal)
            .Replace("{Right}", Short(BindingAction.Right), StringComparison.Ordinal)
            .Replace("{Drop}", Short(BindingAction.Drop), StringComparison.Ordinal)
            .Replace("{Jump}", Short(BindingAction.Jump), StringComparison.Ordinal)
            .Replace("{Join}", JoinHint(), StringComparison.Ordinal)
            .Replace("{PadJoin}", string.Join(" / ", Keys(BindingAction.Join, InputDevice.Gamepad).Select(Name)), StringComparison.Ordinal);
    }

    // By its plain name: the clips' canvas has letters only, and the last default key is the letter one.
    private string Last(BindingAction action) => Keys(action, InputDevice.Keyboard) is { Count: > 0 } keys ? Name(keys[^1]) : "None";

    private string First(BindingAction action) => Keys(action, InputDevice.Keyboard) is { Count: > 0 } keys ? ShortName(keys[0]) : "None";

    private string Short(BindingAction action) => string.Join(" / ", Keys(action, InputDevice.Keyboard).Select(ShortName));

    private string JoinHint()
    {
        var extra = Keys(BindingAction.Join, InputDevice.Keyboard);
        var both = ShortName(Keys(BindingAction.Left, InputDevice.Keyboard).FirstOrDefault(Key.LeftArrow)) + " and " +
            ShortName(Keys(BindingAction.Right, InputDevice.Keyboard).FirstOrDefault(Key.RightArrow)) + " together";
        return extra.Count == 0 ? both : both + " or " + string.Join(" / ", extra.Select(ShortName));
    }

    // Arrows as the glyphs the cards draw; every other key by its name.
    private static string ShortName(Key key) => key switch
    {
        Key.LeftArrow => "←",
        Key.RightArrow => "→",
        Key.UpArrow => "↑",
        Key.DownArrow => "↓",
        _ => Name(key),
    };

    /// <summary>One half of a binding as the Controls page shows it.</summary>
    public string Describe(BindingAction action, InputDevice device)
    {
        var keys = Keys(action, device);
        if (keys.Count == 0)
        {
            return action == BindingAction.Join && device == InputDevice.Keyboard ? "Left + Right" : "None";
        }

        return string.Join(" / ", keys.Select(Name));
    }

    public bool Equals(ControlBindings? other)
    {
        if (other is null)
        {
            return false;
        }

        for (var i = 0; i < _keys.Length; i++)
        {
            if (!_keys[i].SequenceEqual(other._keys[i]))
            {
                return false;
            }
        }

        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as ControlBindings);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var keys in _keys)
        {
            foreach (var k in keys)
            {
                hash.Add(k);
            }

            hash.Add(-1);
        }

        return hash.ToHashCode();
    }

    public override string ToString() =>
        string.Join("; ", s_actions.Select(a => $"{a}: {Describe(a, InputDevice.Keyboard)} | {Describe(a, InputDevice.Gamepad)}"));

    private void Store()
    {
        foreach (var action in s_actions)
        {
            foreach (var device in new[] { InputDevice.Keyboard, InputDevice.Gamepad })
            {
                var slot = Slot(action, device);
                var key = StoreKey(action, device);
                if (_keys[slot].SequenceEqual(Defaults._keys[slot]))
                {
                    // Only a change is kept, so a later build's better default reaches the player.
                    if (StoredSettings.HasKey(key))
                    {
                        StoredSettings.DeleteKey(key);
                    }
                }
                else
                {
                    StoredSettings.SetString(key, string.Join(",", _keys[slot]));
                }
            }
        }
    }

    private int? FirstClash(bool[] stored)
    {
        for (var slot = 0; slot < _keys.Length; slot++)
        {
            if (!stored[slot])
            {
                continue;
            }

            var (action, _) = FromSlot(slot);
            foreach (var key in _keys[slot])
            {
                if (Holder(key, action) is not null)
                {
                    return slot;
                }
            }
        }

        return null;
    }

    private static ImmutableArray<Key>? Parse(string text, InputDevice device, BindingAction action)
    {
        if (text.Length is 0 or > 200 || text.Contains('\0', StringComparison.Ordinal))
        {
            // Only the keyboard's join may be empty (Left and Right together join).
            return text.Length == 0 && action == BindingAction.Join && device == InputDevice.Keyboard ? ImmutableArray<Key>.Empty : null;
        }

        var names = text.Split(',');
        var keys = new Key[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i].Trim();
            if (!s_keyNames.Contains(name) || !Enum.TryParse<Key>(name, ignoreCase: false, out var key))
            {
                return null;
            }

            var reserved = Reserved(key) is not null && key != AlwaysKey(action);
            if (key.IsGamepad() != (device == InputDevice.Gamepad) || reserved || Array.IndexOf(keys, key, 0, i) >= 0)
            {
                return null;
            }

            keys[i] = key;
        }

        return [.. keys];
    }

    private static void Reject(string storeKey, IReadOnlyList<Key> fallback) =>
        Log.Warning($"Settings: \"{storeKey}\" holds a bad binding; using the default {(fallback.Count == 0 ? "(none)" : string.Join(", ", fallback.Select(Name)))}.");

    private static bool AnyDown(InputSystem input, ImmutableArray<Key> keys, bool alt)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (input.GetKeyDown(keys[i]) && !(alt && keys[i] == Key.Enter))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyHeld(InputSystem input, ImmutableArray<Key> keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (input.GetKey(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static int Slot(BindingAction action, InputDevice device) => (int)action * 2 + (int)device;

    private static (BindingAction Action, InputDevice Device) FromSlot(int slot) => ((BindingAction)(slot / 2), (InputDevice)(slot % 2));

    private static ControlBindings MakeDefaults()
    {
        var keys = new ImmutableArray<Key>[s_actions.Length * 2];
        void Set(BindingAction action, ImmutableArray<Key> keyboard, ImmutableArray<Key> gamepad)
        {
            keys[Slot(action, InputDevice.Keyboard)] = keyboard;
            keys[Slot(action, InputDevice.Gamepad)] = gamepad;
        }

        void Menu(BindingAction action, IReadOnlyList<Key> standard) =>
            Set(action, [.. standard.Where(k => k.IsKeyboard())], [.. standard.Where(k => k.IsGamepad())]);

        Set(BindingAction.Left, [Key.LeftArrow, Key.A], [Key.GamepadLeft, Key.GamepadStickLeft]);
        Set(BindingAction.Right, [Key.RightArrow, Key.D], [Key.GamepadRight, Key.GamepadStickRight]);
        // On the keyboard Left and Right together join; a key of its own is the player's to add.
        Set(BindingAction.Join, [], [Key.GamepadX, Key.GamepadLeftShoulder, Key.GamepadRightShoulder]);
        Set(BindingAction.Drop, [Key.DownArrow, Key.S], [Key.GamepadA, Key.GamepadDown]);
        Set(BindingAction.Jump, [Key.UpArrow, Key.W, Key.Space], [Key.GamepadY, Key.GamepadUp]);
        Set(BindingAction.Pause, [Key.Escape], [Key.GamepadStart]);
        var standard = NavigationKeys.Standard;
        Menu(BindingAction.MenuUp, standard.Up);
        Menu(BindingAction.MenuDown, standard.Down);
        Menu(BindingAction.MenuLeft, standard.Left);
        Menu(BindingAction.MenuRight, standard.Right);
        Menu(BindingAction.MenuPress, standard.Submit);
        Menu(BindingAction.MenuBack, standard.Back);
        return new ControlBindings(keys);
    }
}
