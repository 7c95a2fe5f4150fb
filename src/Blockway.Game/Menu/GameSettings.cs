using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The player's own settings: sound levels, display, motion, palette and interface size. Read from
/// the stored settings once (the first time anything asks), written back on every change and applied
/// at once. A stored value of the wrong type or out of range falls back to its default with a log line.
/// </summary>
public sealed record GameSettings
{
    public const string MasterVolumeKey = "SettingsMasterVolume";
    public const string MusicVolumeKey = "SettingsMusicVolume";
    public const string EffectsVolumeKey = "SettingsEffectsVolume";
    public const string FullscreenKey = "SettingsFullscreen";
    public const string FrameCapKey = "SettingsFrameCap";
    public const string VSyncKey = "SettingsVSync";
    public const string ReducedMotionKey = "SettingsReducedMotion";
    public const string ColourSafeKey = "SettingsColourSafe";
    public const string UiScaleKey = "SettingsUiScale";
    public const string WindowSizeKey = "SettingsWindowSize";

    /// <summary>The frame caps offered; 0 is uncapped.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [60, 120, 144, 0];

    /// <summary>The windowed sizes offered, portrait first; a monitor shows those that fit on it.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } = [(540, 960), (720, 1280), (1080, 1920), (1280, 720), (1920, 1080)];

    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1.2f;

    public float MasterVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 1f;
    public float EffectsVolume { get; init; } = 1f;
    public bool Fullscreen { get; init; }

    /// <summary>Frames per second the host aims for; 0 leaves them uncapped.</summary>
    public int FrameCap { get; init; } = 60;
    public bool VSync { get; init; }

    /// <summary>Softer camera swings and no shakes.</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>Blocks out of line take a dark, high-contrast colour that does not rely on hue.</summary>
    public bool ColourSafe { get; init; }
    public float UiScale { get; init; } = 1f;

    /// <summary>The windowed size chosen, one of <see cref="WindowSizes"/>; null fits the window to the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public static GameSettings Defaults { get; } = new();

    /// <summary>The settings of this run, read from the store the first time they are asked for.</summary>
    public static GameSettings Current
    {
        get => GameState.Current.Settings ??= Load();
        private set => GameState.Current.Settings = value;
    }

    /// <summary>Reads every setting, each checked on its own.</summary>
    public static GameSettings Load()
    {
        var d = Defaults;
        return new GameSettings
        {
            MasterVolume = ReadFloat(MasterVolumeKey, d.MasterVolume, 0f, 1f),
            MusicVolume = ReadFloat(MusicVolumeKey, d.MusicVolume, 0f, 1f),
            EffectsVolume = ReadFloat(EffectsVolumeKey, d.EffectsVolume, 0f, 1f),
            Fullscreen = ReadFlag(FullscreenKey, d.Fullscreen),
            FrameCap = ReadInt(FrameCapKey, d.FrameCap, FrameCaps.Contains),
            VSync = ReadFlag(VSyncKey, d.VSync),
            ReducedMotion = ReadFlag(ReducedMotionKey, d.ReducedMotion),
            ColourSafe = ReadFlag(ColourSafeKey, d.ColourSafe),
            UiScale = ReadFloat(UiScaleKey, d.UiScale, MinUiScale, MaxUiScale),
            WindowSize = ReadWindowSize(),
        };
    }

    /// <summary>Makes <paramref name="settings"/> the current ones: stored, then applied.</summary>
    public static void Change(GameSettings settings)
    {
        var clean = settings with
        {
            MasterVolume = Unit(settings.MasterVolume),
            MusicVolume = Unit(settings.MusicVolume),
            EffectsVolume = Unit(settings.EffectsVolume),
            FrameCap = FrameCaps.Contains(settings.FrameCap) ? settings.FrameCap : Defaults.FrameCap,
            UiScale = float.IsFinite(settings.UiScale) ? Math.Clamp(settings.UiScale, MinUiScale, MaxUiScale) : Defaults.UiScale,
            WindowSize = settings.WindowSize is { } size && WindowSizes.Contains(size) ? size : null,
        };
        var resized = clean.WindowSize != Current.WindowSize;
        Current = clean;
        clean.Store();
        clean.Apply(startUp: false);
        if (resized)
        {
            // Asked for only when chosen, so a window the player dragged to a size keeps it otherwise.
            GameEngine.Current.Application.WindowSize = clean.WindowSize ?? (0, 0);
        }
    }

    /// <summary>Hands the settings to the engine and the host. At start-up a window opened fullscreen stays so.</summary>
    public void Apply(bool startUp)
    {
        var engine = GameEngine.Current;
        engine.Audio.MasterVolume = MasterVolume;
        engine.Audio.MusicVolume = MusicVolume;
        engine.Audio.EffectsVolume = EffectsVolume;
        engine.Ui.ScaleMultiplier = UiScale;
        engine.Application.TargetFrameRate = FrameCap > 0 ? FrameCap : -1;
        engine.Application.VSyncCount = VSync ? 1 : 0;
        engine.Application.Fullscreen = startUp ? engine.Application.Fullscreen || Fullscreen : Fullscreen;
        if (startUp)
        {
            ControlBindings.Current.Apply();
            // A size from the command line holds for its run; with none stored the host's fit stays.
            if (WindowSize is { } stored && !GameSetup.Launch.WindowSizeGiven && Fits(stored, engine.Application.MonitorSize))
            {
                engine.Application.WindowSize = stored;
            }
        }
    }

    /// <summary>The sizes of <see cref="WindowSizes"/> that fit on a monitor of <paramref name="monitor"/> (all of them when it is unknown).</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizesFor((int Width, int Height) monitor) =>
        WindowSizes.Where(s => Fits(s, monitor)).ToList();

    private static bool Fits((int Width, int Height) size, (int Width, int Height) monitor) =>
        monitor.Width <= 0 || monitor.Height <= 0 || (size.Width <= monitor.Width && size.Height <= monitor.Height);

    /// <summary>The colour of a block out of line in <paramref name="world"/>: the world's own, or its high-contrast one.</summary>
    public static Color Unaligned(World world, Color own) => !Current.ColourSafe ? own : world switch
    {
        World.Ice => Color.FromHex("#B0003A"),
        World.Lava => Color.FromHex("#0A1A6B"),
        World.Desert => Color.FromHex("#3B1F8F"),
        _ => Color.FromHex("#0B2E8A"),
    };

    private void Store()
    {
        StoredSettings.SetFloat(MasterVolumeKey, MasterVolume);
        StoredSettings.SetFloat(MusicVolumeKey, MusicVolume);
        StoredSettings.SetFloat(EffectsVolumeKey, EffectsVolume);
        StoredSettings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        StoredSettings.SetInt(FrameCapKey, FrameCap);
        StoredSettings.SetInt(VSyncKey, VSync ? 1 : 0);
        StoredSettings.SetInt(ReducedMotionKey, ReducedMotion ? 1 : 0);
        StoredSettings.SetInt(ColourSafeKey, ColourSafe ? 1 : 0);
        StoredSettings.SetFloat(UiScaleKey, UiScale);
        if (WindowSize is { } size)
        {
            StoredSettings.SetString(WindowSizeKey, string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}"));
        }
        else if (StoredSettings.HasKey(WindowSizeKey))
        {
            StoredSettings.DeleteKey(WindowSizeKey);
        }
    }

    private static (int Width, int Height)? ReadWindowSize()
    {
        if (!StoredSettings.HasKey(WindowSizeKey))
        {
            return null;
        }

        var text = StoredSettings.GetString(WindowSizeKey, string.Empty);
        foreach (var size in WindowSizes)
        {
            if (text == string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}"))
            {
                return size;
            }
        }

        Log.Warning($"Settings: \"{WindowSizeKey}\" holds a bad value; using the default (fitted to the screen).");
        return null;
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float ReadFloat(string key, float fallback, float min, float max)
    {
        if (!StoredSettings.HasKey(key))
        {
            return fallback;
        }

        var v = StoredSettings.GetFloat(key, float.NaN);
        return float.IsFinite(v) && v >= min && v <= max ? v : Reject(key, fallback);
    }

    private static bool ReadFlag(string key, bool fallback) => ReadInt(key, fallback ? 1 : 0, v => v is 0 or 1) == 1;

    private static int ReadInt(string key, int fallback, Func<int, bool> valid)
    {
        if (!StoredSettings.HasKey(key))
        {
            return fallback;
        }

        // A value of another type reads as the sentinel, which no setting accepts.
        var v = StoredSettings.GetInt(key, int.MinValue);
        return v != int.MinValue && valid(v) ? v : Reject(key, fallback);
    }

    private static T Reject<T>(string key, T fallback) where T : IFormattable
    {
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Settings: \"{key}\" holds a bad value; using the default {fallback}."));
        return fallback;
    }
}
