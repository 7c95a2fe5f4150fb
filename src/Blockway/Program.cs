using Blockway.Engine;
using Blockway.Game;
using Blockway.Raylib;

namespace Blockway;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeAllocator.KeepFreedMemory();
        StartupPhases.Mark("main");
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"blockway: {error}");
            return 2;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.NewLevel)
        {
            return NewLevel.Run(options.World!, options.Seed!.Value, options.Out, Console.Out, Console.Error);
        }

        if (options.Validate)
        {
            return LevelCheck.Run(options.Files, Console.Out, Console.Error, options.Play, options.Slack);
        }

        try
        {
            return Play(options);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"blockway: stopped by an unexpected error: {ex.Message}");
            Console.Error.WriteLine(ex.StackTrace);
            return 1;
        }
    }

    private static int Play(CommandLineOptions options)
    {
        var dataDirectory = options.DataDirectory ?? DataFolders.Default();
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"blockway: the data folder {LogText.Quote(dataDirectory, LogText.PathLength)} cannot be used: {LogText.Show(ex.Message, LogText.PathLength * 2)}");
            return 1;
        }

        using var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            Seed = options.Seed ?? Random.Shared.Next(),
            RethrowComponentExceptions = false,
            ScreenWidth = options.Width ?? 540,
            ScreenHeight = options.Height ?? 960,
        });
        // The log file and the console have every line; the in-memory copy is for tests, and a long
        // play (an endless run) would only fill it.
        engine.Log.CaptureLimit = 0;
        // One reveal line a way piece would fill the console; it shows the first and the count.
        using var console = new ConsoleLogSink(options.Verbose, [PlatformMovement.WayIndexLine]);
        engine.Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(Path.Combine(dataDirectory, LogFileName));
            engine.Log.AddSink(file);
            if (file.ReplacedLink)
            {
                engine.Log.Warning($"{LogFileName} was a symbolic link; it is replaced by a file of its own and the link's target is left alone.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"No log file in {LogText.Quote(dataDirectory, LogText.PathLength)}: {ex.Message}");
        }

        try
        {
            return Run(engine, options, dataDirectory);
        }
        finally
        {
            file?.Dispose();
        }
    }

    private const string LogFileName = "blockway.log";

    private static string CanonicalWorld(string world) =>
        GameSetup.WorldNames.First(n => string.Equals(n, world, StringComparison.OrdinalIgnoreCase));

    /// <summary>Levels in a world's packaged file, or null when the file cannot be read (the game then says why).</summary>
    private static int? LevelCount(string world)
    {
        var name = CanonicalWorld(world);
        var text = GameSetup.ShippedLevelFiles().FirstOrDefault(f => f.Name == name).Text;
        return string.IsNullOrEmpty(text) ? null : LevelFile.Parse(text, name, out _)?.level.Count;
    }

    private static int Run(GameEngine engine, CommandLineOptions options, string dataDirectory)
    {
        StartupPhases.Mark("engine made");
        engine.Log.Summary($"Blockway starting (data folder: {LogText.Quote(dataDirectory, LogText.PathLength)}, seed {engine.Random.Seed})");
        // A fixed-step run's ad latency counts its frames, not the machine's seconds.
        var serviceClock = options.FixedStep ? new FrameClock() : null;
        GameSetup.Register(engine, new GameLaunchOptions
        {
            Mute = options.Mute,
            WindowSizeGiven = options.Width is not null,
            Autoplay = options.Autoplay,
            Automater = options.Automater,
            DebugSpeedSliders = options.DebugSpeeds,
            Scene = options.Scene,
            World = options.World,
            LevelNumber = options.Level,
            BackgroundMusic = true,
            FixedStep = options.FixedStep,
            ServiceClock = serviceClock,
            Today = DateOnly.FromDateTime(DateTime.UtcNow),
        });
        StartupPhases.Mark("game registered");

        // The game's start-up scene sets up its managers and then goes where the launch options say.
        if (options.Scene is { } scene && !engine.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"blockway: there is no scene {LogText.Quote(scene)}. Scenes: {string.Join(", ", engine.Scenes.RegisteredNames)}.");
            return 2;
        }

        if (options.World is { } world && !GameSetup.WorldNames.Contains(world, StringComparer.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"blockway: there is no world {LogText.Quote(world)}. Worlds: {string.Join(", ", GameSetup.WorldNames)}.");
            return 2;
        }

        if (options.World is { } w && options.Level is { } level && LevelCount(w) is { } count && level > count)
        {
            Console.Error.WriteLine($"blockway: --level {level} is past the last level of {CanonicalWorld(w)}, which has {count} levels (1 to {count}).");
            return 2;
        }

        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FrameStatsPath = options.FrameStats,
            Shadows = options.Shadows switch
            {
                "on" => ShadowMode.On,
                "off" => ShadowMode.Off,
                _ => ShadowMode.Auto,
            },
            FixedStep = options.FixedStep,
            BeforeStep = serviceClock is null ? null : step => serviceClock.Advance(step),
        });
        // The menu's level counts are made on a worker while the window opens.
        GameSetup.PrepareAhead();
        StartupPhases.Mark("host made");
        if (!host.Open(out var error))
        {
            engine.Log.Error(error ?? "The game window could not be opened.");
            return 1;
        }

        StartupPhases.Mark("window open");
        engine.Boot(SceneNames.Startup);
        StartupPhases.Mark("booted");
        host.Run();
        engine.Shutdown();
        if (host.Failure is { } failure)
        {
            engine.Log.Error(failure);
            return 1;
        }

        return 0;
    }
}
