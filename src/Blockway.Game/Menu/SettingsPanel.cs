/*
 * Builds and runs the settings card from a single static call, Build, which lays out the rows,
 * wires each control and adds the button that opens the panel. A slider or button passes a
 * function to Change, which applies it to the current GameSettings, hands the result to
 * GameSettings.Change and then has Refresh write the settings back onto the controls. The
 * component keeps no copy of the settings, so the controls are only a view of GameSettings.Current
 * and of the window's fullscreen state. Fields may be null, and a missing control is skipped.
 */
using System.Globalization;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Palette;
using static Blockway.Game.UiKit;

namespace Blockway.Game;

/// <summary>
/// The settings panel, the same on the main menu and over the pause panel: sound levels, display
/// and window size, frame cap, motion, palette, interface size and the Controls page. Every change
/// is stored and applied at once.
/// </summary>
public sealed class SettingsPanel : Component
{
    public GameObject? panel;
    public Slider? master;
    public Slider? music;
    public Slider? effects;
    public Slider? uiScale;
    public Text? fullscreen;
    public Text? frameCap;
    public Text? vsync;
    public Text? reducedMotion;
    public Text? colourSafe;
    public Text? uiScaleValue;
    public Text? windowSize;
    public ControlsPage? controls;

    /// <summary>
    /// True only while Refresh moves the sliders; Change returns early then, so a slider callback
    /// raised by that update cannot store a setting.
    /// </summary>
    private bool _refreshing;

    /// <summary>
    /// Reads the overlay's own active flag, so a hidden parent does not make it false; before the
    /// overlay is assigned it is false.
    /// </summary>
    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>
    /// Refreshes on every opening, because fullscreen or a setting may have changed while the panel
    /// was hidden.
    /// </summary>
    public void Open()
    {
        panel?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        // The Controls page lies inside the overlay, so hiding the overlay alone would leave the
        // page up for the next opening.
        controls?.Close();
        panel?.SetActive(false);
    }

    public void OpenControls() => controls?.Open();

    /// <summary>The next windowed size that fits on this monitor (after them, the fit to the screen); a choice leaves fullscreen.</summary>
    public void NextWindowSize() => Change(s =>
    {
        var sizes = GameSettings.WindowSizesFor(GameEngine.Current.Application.MonitorSize);
        // No stored size, or one that is not in this monitor's list, gives -1, so the next press
        // picks sizes[0]. With three sizes the presses go null, 0, 1, 2 and back to null; with an
        // empty list the choice stays null.
        var at = s.WindowSize is { } size ? sizes.ToList().IndexOf(size) : -1;
        (int Width, int Height)? next = at + 1 < sizes.Count ? sizes[at + 1] : null;
        return s with { WindowSize = next, Fullscreen = false };
    });

    /// <summary>Flips what the window shows now, which F11 may have changed since the setting was stored.</summary>
    public void ToggleFullscreen() => Change(s => s with { Fullscreen = !GameEngine.Current.Application.Fullscreen });

    public void NextFrameCap() => Change(s =>
    {
        var caps = GameSettings.FrameCaps;
        // A stored cap that is not in the list gives -1 and so moves to the first entry. With four
        // caps, index 3 wraps to (3 + 1) % 4 = 0. The list must not be empty, since its count is
        // the divisor.
        var at = caps.ToList().IndexOf(s.FrameCap);
        return s with { FrameCap = caps[(at + 1) % caps.Count] };
    });

    public void ToggleVSync() => Change(s => s with { VSync = !s.VSync });

    public void ToggleReducedMotion() => Change(s => s with { ReducedMotion = !s.ReducedMotion });

    public void ToggleColourSafe() => Change(s => s with { ColourSafe = !s.ColourSafe });

    /// <summary>Shows the current settings on the controls without feeding them back as changes.</summary>
    public void Refresh()
    {
        var s = GameSettings.Current;
        _refreshing = true;
        master?.SetValueWithoutNotify(s.MasterVolume);
        music?.SetValueWithoutNotify(s.MusicVolume);
        effects?.SetValueWithoutNotify(s.EffectsVolume);
        uiScale?.SetValueWithoutNotify(s.UiScale);
        _refreshing = false;
        // Taken from the window rather than from s, so the label matches the state
        // ToggleFullscreen will flip.
        Show(fullscreen, GameEngine.Current.Application.Fullscreen ? "Fullscreen" : "Windowed");
        Show(frameCap, s.FrameCap > 0 ? s.FrameCap.ToString(CultureInfo.InvariantCulture) + " fps" : "Uncapped");
        Show(vsync, OnOff(s.VSync));
        Show(reducedMotion, OnOff(s.ReducedMotion));
        Show(colourSafe, OnOff(s.ColourSafe));
        Show(uiScaleValue, string.Create(CultureInfo.InvariantCulture, $"{s.UiScale * 100f:0}%"));
        Show(windowSize, s.WindowSize is { } size ? string.Create(CultureInfo.InvariantCulture, $"{size.Width} x {size.Height}") : "Fit to screen");
    }

    private void Change(Func<GameSettings, GameSettings> change)
    {
        if (_refreshing)
        {
            return;
        }

        GameSettings.Change(change(GameSettings.Current));
        // Rereads GameSettings.Current, so the controls show what was kept rather than what was
        // asked for.
        Refresh();
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    internal static void Show(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    /// <summary>
    /// Adds the panel over <paramref name="canvas"/> and a "Settings" button that opens it under
    /// <paramref name="buttonParent"/>; <paramref name="press"/> (a click sound) runs on each of its buttons.
    /// </summary>
    internal static SettingsPanel Build(Transform canvas, Transform buttonParent, Vector2 anchor, Vector2 position, Vector2 size,
        Action? press = null, float fontSize = 42f)
    {
        // The component sits on the overlay's parent, so Open and Close switch the overlay without
        // deactivating the component's own object.
        var settings = new GameObject("Settings", canvas).AddComponent<SettingsPanel>();
        settings.GameObject.AddComponent<RectTransform>().Stretch();
        var overlay = Fill("SettingsPanel", settings.Transform, active: false);
        Panel(overlay, Shade, 0f);
        settings.panel = overlay;
        var card = Element("Card", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1700f));
        Panel(card, Paper, 48f, outline: Secondary, outlineWidth: 8f);
        card.AddComponent<ShrinkToFit>();
        var heading = Element("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(820f, 110f));
        Label(heading.Transform, "SETTINGS", 76f, Ink, bold: true);

        // Offset of the next row from the card's top edge. Each later call lowers y before passing
        // it, so call order is screen order: the rows run from -190, -308 and on to -1370 for the
        // eleventh. Rows are 100 high, which leaves gaps of 18.
        var y = -190f;
        const float Step = 118f;
        settings.master = SliderRow(card.Transform, "MasterVolume", "Master volume", y, 0f, 1f, v => settings.Change(s => s with { MasterVolume = v }));
        settings.music = SliderRow(card.Transform, "MusicVolume", "Music", y -= Step, 0f, 1f, v => settings.Change(s => s with { MusicVolume = v }));
        settings.effects = SliderRow(card.Transform, "EffectsVolume", "Effects", y -= Step, 0f, 1f, v => settings.Change(s => s with { EffectsVolume = v }));
        settings.fullscreen = ChoiceRow(card.Transform, "Fullscreen", "Display", y -= Step, settings.ToggleFullscreen, press);
        settings.windowSize = ChoiceRow(card.Transform, "WindowSize", "Window size", y -= Step, settings.NextWindowSize, press);
        settings.frameCap = ChoiceRow(card.Transform, "FrameCap", "Frame cap", y -= Step, settings.NextFrameCap, press);
        settings.vsync = ChoiceRow(card.Transform, "VSync", "Vertical sync", y -= Step, settings.ToggleVSync, press);
        settings.reducedMotion = ChoiceRow(card.Transform, "ReducedMotion", "Reduced motion", y -= Step, settings.ToggleReducedMotion, press);
        settings.colourSafe = ChoiceRow(card.Transform, "ColourSafe", "High-contrast blocks", y -= Step, settings.ToggleColourSafe, press);
        // Rounds to steps of 0.05: 1.03 * 20 = 20.6, rounded to 21, gives 1.05. The Refresh after
        // the change then moves the knob onto the kept step.
        settings.uiScale = SliderRow(card.Transform, "UiScale", "Interface size", y -= Step, GameSettings.MinUiScale, GameSettings.MaxUiScale,
            v => settings.Change(s => s with { UiScale = MathF.Round(v * 20f) / 20f }));
        settings.uiScaleValue = Label(settings.uiScale.Transform.Parent!, string.Empty, 34f, Ink, TextAnchor.MiddleRight, bold: true, name: "Value");
        settings.uiScaleValue.Wrap = false;
        // Starts at 750, where the slider ends (430 + 320), and stops 20 short of the row's right
        // edge.
        settings.uiScaleValue.GetComponent<RectTransform>()!.Stretch(750f, 0f, 20f, 0f);
        // The returned label goes into no field, so Refresh leaves its fixed text alone.
        var controlsText = ChoiceRow(card.Transform, "Controls", "Keys and gamepad", y -= Step, settings.OpenControls, press);
        controlsText.Value = "CHANGE";

        var back = IconTextButton("SettingsBack", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(400f, 120f), "BACK",
            Primary, UiIcon.Close);
        AddPress(back, press);
        back.OnClick.AddListener(settings.Close);
        // These names must match the objects built above; SliderRow makes the first from
        // "MasterVolume" plus "Slider".
        FocusKit.Scope(overlay, first: "MasterVolumeSlider", back: "SettingsBack");
        // Over the card, in the settings' own overlay, so it closes with them.
        settings.controls = ControlsPage.Build(overlay.Transform, press);
        // Comes after the fields are assigned, because a control still null here would be skipped
        // silently and keep its initial look until the next Refresh.
        settings.Refresh();

        // The anchor, position, size and font size given to Build apply to this button alone,
        // which lies outside the overlay and so is not hidden with it.
        var open = TextButton("SettingsButton", buttonParent, anchor, position, size, "SETTINGS", Ink, fontSize: fontSize);
        AddPress(open, press);
        open.OnClick.AddListener(settings.Open);
        return settings;
    }

    internal static void AddPress(Button button, Action? press)
    {
        if (press is not null)
        {
            button.OnClick.AddListener(press);
        }
    }

    private static GameObject Row(Transform card, string name, string caption, float y)
    {
        var row = Element(name + "Row", card, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(860f, 100f));
        Panel(row, Ink.WithAlpha(0.06f), 30f, raycast: false);
        var label = Label(row.Transform, caption, 38f, Ink, TextAnchor.MiddleLeft, bold: true, name: "Caption");
        label.Wrap = false;
        // The caption covers 30 to 410 of the row's 860, clear of a slider starting at 430 or a
        // choice button starting at 490.
        label.GetComponent<RectTransform>()!.Stretch(30f, 0f, 450f, 0f);
        return row;
    }

    private static Slider SliderRow(Transform card, string name, string caption, float y, float min, float max, Action<float> changed)
    {
        var row = Row(card, name, caption, y);
        var slider = SliderTrack(name + "Slider", row.Transform, new Vector2(0f, 0.5f), new Vector2(430f, 0f), new Vector2(320f, 36f),
            Ink.WithAlpha(0.15f), new Vector2(52f, 52f), Ink, min, max);
        // Attached once the track has its range, so nothing raised while it is being built reaches
        // the settings.
        slider.OnValueChanged.AddListener(changed);
        return slider;
    }

    private static Text ChoiceRow(Transform card, string name, string caption, float y, Action click, Action? press)
    {
        var row = Row(card, name, caption, y);
        var button = TextButton(name + "Button", row.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(360f, 84f), string.Empty,
            Secondary, click, fontSize: 38f);
        AddPress(button, press);
        // The overlay is inactive during Build, so the search has to include inactive objects to
        // find the label that Refresh writes to.
        return button.GetComponentInChildren<Text>(includeInactive: true)!;
    }
}
