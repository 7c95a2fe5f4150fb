using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Palette;
using static Blockway.Game.SettingsPanel;
using static Blockway.Game.UiKit;

namespace Blockway.Game;

/// <summary>
/// The settings' Controls page: every action with its keyboard and gamepad bindings. Choosing one
/// waits for the next key or button and binds it alone to that action; Escape (or the pad's Select)
/// cancels, a key another action already does is refused with a message naming that action and the
/// page keeps waiting. "Reset to defaults" puts every binding back.
/// </summary>
public sealed class ControlsPage : Component
{
    public GameObject? panel;
    public Text? message;

    /// <summary>Per action, the keyboard's and the gamepad's button labels.</summary>
    public Text?[] keyboardLabels = new Text?[ControlBindings.Actions.Count];
    public Text?[] gamepadLabels = new Text?[ControlBindings.Actions.Count];

    private (BindingAction Action, InputDevice Device)? _waiting;
    private int _waitingSince = -1;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The binding waiting for a key, if any.</summary>
    public (BindingAction Action, InputDevice Device)? Waiting => _waiting;

    public void Open()
    {
        panel?.SetActive(true);
        Say("Choose a binding, then press the new key or button.");
        Refresh();
    }

    public void Close()
    {
        StopWaiting();
        panel?.SetActive(false);
    }

    /// <summary>Waits for the next key (or button) for one half of a binding.</summary>
    public void Choose(BindingAction action, InputDevice device)
    {
        _waiting = (action, device);
        _waitingSince = Time.FrameCount;
        UiFocus.Current.Capturing = true;
        Refresh();
        Say(device == InputDevice.Keyboard
            ? $"{ControlBindings.Caption(action)}: press the new key (Escape cancels)."
            : $"{ControlBindings.Caption(action)}: press the new gamepad button (Escape or Select cancels).");
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        ControlBindings.Change(ControlBindings.Defaults);
        Log.Info("Controls: every binding back on its default");
        Refresh();
        Say("Every control is back on its default.");
    }

    protected override void Update()
    {
        // The press that chose the binding is not the new key.
        if (_waiting is not { } waiting || Time.FrameCount == _waitingSince)
        {
            return;
        }

        var input = GameEngine.Current.Input;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k))
            {
                continue;
            }

            if (k is Key.Escape or Key.GamepadSelect)
            {
                StopWaiting();
                Refresh();
                Say("Cancelled; nothing changed.");
                return;
            }

            var changed = ControlBindings.Current.Rebind(waiting.Action, waiting.Device, k, out var refusal);
            if (changed is null)
            {
                Say($"{refusal}. Press another, or Escape to cancel.");
                return;
            }

            StopWaiting();
            ControlBindings.Change(changed);
            Log.Info($"Controls: {waiting.Action} ({waiting.Device.ToString().ToLowerInvariant()}) bound to {k}");
            Refresh();
            Say($"{ControlBindings.Caption(waiting.Action)} is now {ControlBindings.Name(k)}.");
            return;
        }
    }

    protected override void OnDisable() => StopWaiting();

    public void Refresh()
    {
        var bindings = ControlBindings.Current;
        foreach (var action in ControlBindings.Actions)
        {
            var i = (int)action;
            ShowBinding(keyboardLabels[i], _waiting == (action, InputDevice.Keyboard) ? "Press a key..." : bindings.Describe(action, InputDevice.Keyboard));
            ShowBinding(gamepadLabels[i], _waiting == (action, InputDevice.Gamepad) ? "Press a button..." : bindings.Describe(action, InputDevice.Gamepad));
        }
    }

    /// <summary>Binding labels longer than this many characters take the smaller size.</summary>
    internal const int LongBinding = 22;

    internal const float BindingFontSize = 28f;

    internal const float LongBindingFontSize = 23f;

    // At the full size a long label ("D-pad Right / Stick Right") wraps onto two lines that fill
    // the button to its rim; the smaller size keeps it on one line, or two with air around them.
    private static void ShowBinding(Text? label, string value)
    {
        if (label is not null)
        {
            label.FontSize = value.Length > LongBinding ? LongBindingFontSize : BindingFontSize;
        }

        Show(label, value);
    }

    private void StopWaiting()
    {
        if (_waiting is not null)
        {
            _waiting = null;
            UiFocus.Current.Capturing = false;
        }
    }

    private void Say(string text) => Show(message, text);

    /// <summary>Adds the page over <paramref name="parent"/>, closed; <paramref name="press"/> (a click sound) runs on each of its buttons.</summary>
    internal static ControlsPage Build(Transform parent, Action? press)
    {
        var page = new GameObject("Controls", parent).AddComponent<ControlsPage>();
        page.GameObject.AddComponent<RectTransform>().Stretch();
        var overlay = Fill("ControlsPanel", page.Transform, active: false);
        Panel(overlay, Shade, 0f);
        page.panel = overlay;
        var card = Element("Card", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 1720f));
        Panel(card, Paper, 48f, outline: Secondary, outlineWidth: 8f);
        card.AddComponent<ShrinkToFit>();
        var heading = Element("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 100f));
        Label(heading.Transform, "CONTROLS", 70f, Ink, bold: true);

        var header = Element("Header", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 50f));
        Column(header.Transform, "KEYBOARD", 250f, 320f);
        Column(header.Transform, "GAMEPAD", 580f, 320f);

        var y = -220f;
        const float Step = 92f;
        foreach (var action in ControlBindings.Actions)
        {
            var row = Element(action + "Row", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(900f, 84f));
            Panel(row, Ink.WithAlpha(ControlBindings.IsMenu(action) ? 0.1f : 0.05f), 26f, raycast: false);
            var caption = Label(row.Transform, ControlBindings.Caption(action), 34f, Ink, TextAnchor.MiddleLeft, bold: true, name: "Caption");
            caption.Wrap = false;
            caption.GetComponent<RectTransform>()!.Stretch(24f, 0f, 660f, 0f);
            var a = action;
            page.keyboardLabels[(int)action] = Binding(row.Transform, action + "Keyboard", 250f, () => page.Choose(a, InputDevice.Keyboard), press);
            page.gamepadLabels[(int)action] = Binding(row.Transform, action + "Gamepad", 580f, () => page.Choose(a, InputDevice.Gamepad), press);
            y -= Step;
        }

        var messageBox = Element("Message", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, y - 10f), new Vector2(900f, 70f));
        page.message = Label(messageBox.Transform, string.Empty, 32f, Primary, bold: true, name: "MessageText");
        var note = Element("Note", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, y - 90f), new Vector2(900f, 90f));
        Label(note.Transform, "The arrows, Enter and Escape always work in menus, and Escape always pauses. Left and Right together always join.",
            27f, Ink.WithAlpha(0.75f), name: "NoteText");

        var reset = TextButton("ControlsReset", card.Transform, new Vector2(0.5f, 0f), new Vector2(-220f, 50f), new Vector2(400f, 110f),
            "RESET TO DEFAULTS", Secondary, page.ResetToDefaults, fontSize: 36f);
        AddPress(reset, press);
        var back = IconTextButton("ControlsBack", card.Transform, new Vector2(0.5f, 0f), new Vector2(220f, 50f), new Vector2(400f, 110f), "BACK",
            Primary, UiIcon.Close);
        AddPress(back, press);
        back.OnClick.AddListener(page.Close);
        FocusKit.Scope(overlay, first: "LeftKeyboard", back: "ControlsBack");
        page.Refresh();
        return page;
    }

    private static void Column(Transform header, string text, float x, float width)
    {
        var label = Label(header, text, 30f, Ink.WithAlpha(0.7f), bold: true, name: text);
        label.GetComponent<RectTransform>()!.Stretch(x, 0f, 900f - x - width, 0f);
    }

    private static Text Binding(Transform row, string name, float x, Action choose, Action? press)
    {
        var button = TextButton(name, row, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(310f, 72f), string.Empty, Secondary, choose,
            fontSize: BindingFontSize);
        AddPress(button, press);
        return button.GetComponentInChildren<Text>(includeInactive: true)!;
    }
}
