/*
 * Checks the player's settings at three points: read from the store at the start, changed on the
 * panel, and written back. Stored values are planted before the boot, because the game applies
 * them while starting; panel tests click the real buttons and then compare the engine's state,
 * GameSettings.Current and the store. The panel is reached from both the main menu and the pause
 * panel. A bad or unusable value must never stop the start, only lead to a default.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

/// <summary>The player's settings: what the store holds, and each one taking effect as the player changes it.</summary>
public class SettingsTests
{
    /// <summary>
    /// Looked up on each use, so it follows the scene now active, menu or level. A closed panel is
    /// found as well, which the checks on IsOpen after Escape rely on.
    /// </summary>
    private static SettingsPanel Panel => EngineObject.FindFirstObjectByType<SettingsPanel>()!;

    [Fact]
    public void A_fresh_install_starts_on_the_defaults_and_applies_them()
    {
        using var host = StartMenu();
        Assert.Equal(GameSettings.Defaults, GameSettings.Current);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(0, Application.VSyncCount);
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
        // Starting on the defaults must not write them: the store holds only what the player
        // chose.
        Assert.False(StoredSettings.HasKey(GameSettings.MasterVolumeKey));
    }

    /// <summary>
    /// Each row pairs a key with an action that spoils that same key, since the test looks for the
    /// key in the log. The rows differ in kind: text where a number belongs, a volume above its
    /// range, NaN, and whole numbers such as 75 that are not among the choices.
    /// </summary>
    public static TheoryData<string, Action<GameEngine>> BadValues => new()
    {
        { GameSettings.MusicVolumeKey, e => e.Settings.SetString(GameSettings.MusicVolumeKey, "loud") },
        { GameSettings.MasterVolumeKey, e => e.Settings.SetFloat(GameSettings.MasterVolumeKey, 3.5f) },
        { GameSettings.EffectsVolumeKey, e => e.Settings.SetFloat(GameSettings.EffectsVolumeKey, float.NaN) },
        { GameSettings.FrameCapKey, e => e.Settings.SetInt(GameSettings.FrameCapKey, 75) },
        { GameSettings.ReducedMotionKey, e => e.Settings.SetInt(GameSettings.ReducedMotionKey, 7) },
        { GameSettings.UiScaleKey, e => e.Settings.SetInt(GameSettings.UiScaleKey, 2) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_with_a_log_line_and_keeps_the_others(string key, Action<GameEngine> spoil)
    {
        using var host = StartMenu(beforeBoot: e =>
        {
            // A good value stored beside the bad one; it must survive, so that one spoiled key
            // does not reset the rest.
            e.Settings.SetInt(GameSettings.VSyncKey, 1);
            spoil(e);
        });
        var settings = GameSettings.Current;
        Assert.Equal(GameSettings.Defaults with { VSync = true }, settings);
        Assert.Equal(1, Application.VSyncCount);
        // Single fails on no line and on a repeated one, so the value has to be reported exactly
        // once.
        Assert.Single(host.Engine.Log.Lines, l => l.Contains($"\"{key}\" holds a bad value", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_setting_changed_on_the_menu_panel_applies_at_once_is_stored_and_Escape_closes_the_panel()
    {
        using var host = StartMenu();
        var canvas = EngineObject.FindFirstObjectByType<Canvas>()!;
        // Taken before any change, as the base for the 1.2 ratio checked further down.
        var scale = canvas.ScaleFactor;
        Click(host, "SettingsButton");
        host.Frames(5);
        Assert.True(Panel.IsOpen);
        Assert.Equal("MasterVolumeSlider", UiFocus.Current.Focused?.Name);

        // The master level with the keys: the first press shows the focus, the next steps the slider down.
        host.Tap(Key.LeftArrow);
        host.Frames(10);
        host.Tap(Key.LeftArrow);
        host.Frames(5);
        // One step of 0.05 down from 1. Two steps would give 0.9, so this also shows that the
        // first press moved nothing.
        Assert.Equal(0.95f, host.Engine.Audio.MasterVolume, 3);

        Panel.music!.Value = 0.5f;
        Panel.effects!.Value = 0.25f;
        host.RunSeconds(2f);
        var source = GameManager.Instance!.AudioSc!;
        // The slider multiplies the game's own music level, so half the slider is half of that
        // level. The master level of 0.95 is not in this figure.
        Assert.Equal(GameSounds.MusicVolume * 0.5f, host.Engine.Audio.MixFor(source).Gain, 3);
        Assert.Equal(0.25f, host.Engine.Audio.EffectsVolume);
        Click(host, "FrameCapButton");
        Assert.Equal(120, Application.TargetFrameRate);
        Click(host, "FrameCapButton");
        Click(host, "FrameCapButton");
        // No cap is -1 for the engine but 0 in the settings record, as FrameCap in the expected
        // value below shows.
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.Equal("Uncapped", Panel.frameCap!.Value);

        Click(host, "VSyncButton");
        Assert.Equal(1, Application.VSyncCount);
        Click(host, "FullscreenButton");
        Assert.True(host.Engine.Application.Fullscreen);
        Click(host, "ReducedMotionButton");
        Click(host, "ColourSafeButton");
        // Compares the colour in use with the style's own, as colour-safe mode has to replace it.
        Assert.NotEqual(WorldStyle.Monsoon.Unaligned, GameSettings.Unaligned(World.Monsoon, WorldStyle.Monsoon.Unaligned));
        Panel.uiScale!.Value = 1.2f;
        Assert.Equal(scale * 1.2f, canvas.ScaleFactor, 3);

        var expected = new GameSettings
        {
            MasterVolume = 0.95f, MusicVolume = 0.5f, EffectsVolume = 0.25f, Fullscreen = true, FrameCap = 0, VSync = true,
            ReducedMotion = true, ColourSafe = true, UiScale = 1.2f,
        };
        // Records compare floats exactly, and the master level came from a slider step, so it may
        // differ from 0.95 in its last digits. It is levelled to 0 on both sides here, having been
        // checked to three places above.
        Assert.Equal(expected with { MasterVolume = 0f }, GameSettings.Current with { MasterVolume = 0f });
        // Load reads the store again, which shows that the changes were saved and not just held in
        // memory.
        Assert.Equal(expected with { MasterVolume = 0f }, GameSettings.Load() with { MasterVolume = 0f });

        host.Tap(Key.Escape);
        host.Frames(5);
        Assert.False(Panel.IsOpen);
        Assert.True(Controller.mainMenuPanel!.ActiveSelf);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_Escape_closes_them_back_to_the_pause_panel()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 5);
        var hud = UIManager.Instance!;
        hud.PauseButton();
        host.Frames(5);
        // Searched under the pause panel so that the click lands on its own settings button.
        Click(host, Find(hud.PausePanel!, "SettingsButton"));
        Assert.True(Panel.IsOpen);
        Click(host, "ReducedMotionButton");
        Assert.True(GameSettings.Current.ReducedMotion);

        // The pad's Start resumes from the pause panel only, not from over it.
        host.Tap(Key.GamepadStart);
        host.Frames(5);
        Assert.True(Panel.IsOpen);
        Assert.True(GameManager.Instance!.gamePaused);

        host.Tap(Key.Escape);
        host.Frames(5);
        Assert.False(Panel.IsOpen);
        Assert.True(hud.PausePanel!.ActiveSelf);
        // Closing the settings must not resume the level: time stays stopped until the pause panel
        // itself is left.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_window_sizes_offered_fit_the_monitor_a_choice_applies_at_once_leaves_fullscreen_and_is_stored()
    {
        using var host = StartMenu(configure: e => e.Application.MonitorSize = (1280, 1024));
        // Switched on first, so that the first choice of a size can be seen to leave it.
        host.Engine.Application.Fullscreen = true;
        Click(host, "SettingsButton");
        var seen = new List<string>();
        // Three clicks go through the whole list for this monitor: two sizes that fit, then the
        // fit to the screen.
        for (var i = 0; i < 3; i++)
        {
            Click(host, "WindowSizeButton");
            host.Frames(2);
            seen.Add(Panel.windowSize!.Value);
            // Fit to the screen is null in the settings and is asked of the engine as 0 by 0.
            Assert.Equal(GameSettings.Current.WindowSize ?? (0, 0), host.Engine.Application.WindowSize);
            if (i == 0)
            {
                Assert.False(host.Engine.Application.Fullscreen);
                Assert.Equal("540x960", StoredSettings.GetString(GameSettings.WindowSizeKey));
            }
        }

        // 720x1280 and the larger sizes do not fit under 1024 pixels; after the last comes the fit to the screen.
        Assert.Equal(["540 x 960", "1280 x 720", "Fit to screen"], seen);
        // Choosing the fit removes the key again instead of storing a size for it.
        Assert.False(StoredSettings.HasKey(GameSettings.WindowSizeKey));
    }

    [Theory]
    [InlineData("720x1280", false, 720, 1280)]
    [InlineData("720x1280", true, null, null)]
    [InlineData("1920x1080", false, null, null)]
    public void A_stored_window_size_is_asked_for_at_the_next_start_unless_the_command_line_gave_one_or_it_does_not_fit(
        string stored, bool sizeOnCommandLine, int? width, int? height)
    {
        // On a 1280 x 1400 monitor 720x1280 fits, while 1920x1080 is too wide. A null expectation
        // means that the engine was asked for no size.
        using var host = StartMenu(
            configure: e => e.Application.MonitorSize = (1280, 1400),
            beforeBoot: e => e.Settings.SetString(GameSettings.WindowSizeKey, stored),
            launch: new GameLaunchOptions { WindowSizeGiven = sizeOnCommandLine });
        Assert.Equal(width is null ? null : (width.Value, height!.Value), host.Engine.Application.WindowSize);
        // The stored choice stays even when it is not used, so a larger monitor or a start without
        // the option can bring it back.
        Assert.Equal(stored, StoredSettings.GetString(GameSettings.WindowSizeKey));
    }

    [Theory]
    [InlineData("999x1")]
    [InlineData("big")]
    public void A_bad_stored_window_size_falls_back_to_the_fit_with_one_warning(string stored)
    {
        // "999x1" has the form of a size but is not one on offer, and "big" has no such form; both
        // must end the same way.
        using var host = StartMenu(beforeBoot: e => e.Settings.SetString(GameSettings.WindowSizeKey, stored));
        Assert.Null(GameSettings.Current.WindowSize);
        Assert.Null(host.Engine.Application.WindowSize);
        Assert.Single(host.LogLines, l => l.Contains($"\"{GameSettings.WindowSizeKey}\" holds a bad value", StringComparison.Ordinal));
    }
}
