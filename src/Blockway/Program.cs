using Blockway.Engine;
using Blockway.Game;
using Blockway.Raylib;

namespace Blockway;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupPhases.Mark("main");
        ComposeTable.LeaveEmpty();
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

        // The engine and the game are made on a worker while this thread opens the window, which
        // takes the driver a while; nothing of the one waits on the other until both are done.
        var serviceClock = options.FixedStep ? new FrameClock() : null;
        // Started once this thread has done its own part of the window's set-up, which the worker
        // would otherwise slow (both load types and compile code); then it has the whole opening.
        OwnThread<GameRun>? setup = null;
        OwnThread<GameRun> StartSetup()
        {
            if (setup is null)
            {
                setup = new OwnThread<GameRun>("setup", () => Setup(options, dataDirectory, serviceClock));
                // Beside it, not after it: the warm-up is done before the real engine takes its way.
                if (options.Scene is null && options.World is null)
                {
                    _ = new OwnThread<bool>("warm-up", () => WarmUp(options.Width ?? 540, options.Height ?? 960));
                }
            }

            return setup;
        }

        GameRun? run = null;
        try
        {
            // A start-up scene named on the command line is checked before any window shows.
            if (options.Scene is not null)
            {
                run = StartSetup().Join();
            }

            return Run(options, serviceClock, StartSetup, ref run);
        }
        finally
        {
            // The worker's result is awaited even when this thread failed, so its files are closed.
            try
            {
                run ??= setup?.Join();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Reported by the caller when it was the cause; nothing more to close.
            }

            run?.Dispose();
            StartupPhases.Flush();
        }
    }

    /// <summary>The engine and its log sinks, made together and closed together.</summary>
    private sealed class GameRun(GameEngine engine, ConsoleLogSink console, FileLogSink? file) : IDisposable
    {
        public GameEngine Engine { get; } = engine;

        public void Dispose()
        {
            file?.Dispose();
            console.Dispose();
            Engine.Dispose();
        }
    }

    private static GameRun Setup(CommandLineOptions options, string dataDirectory, FrameClock? serviceClock)
    {
        var engine = new GameEngine(new EngineOptions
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
        var console = new ConsoleLogSink(options.Verbose, [PlatformMovement.WayIndexLine]);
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

        StartupPhases.Mark("engine made");
        engine.Log.Summary($"Blockway starting (data folder: {LogText.Quote(dataDirectory, LogText.PathLength)}, seed {engine.Random.Seed})");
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
        // The menu's level counts are made on further workers while the window opens.
        GameSetup.PrepareAhead();

        return new GameRun(engine, console, file);
    }

    /// <summary>
    /// Boots the start-up scene and steps the menu's first frame once in a second engine that no
    /// one sees, while the window opens: the code and types of that way are then loaded and
    /// compiled when the real engine takes it. The engine is headless (its settings, analytics
    /// and counts stay in memory) over a data folder that is never made, so nothing of the
    /// player's is read or written; a fault here only leaves the real start-up as slow as before.
    /// </summary>
    private static bool WarmUp(int width, int height)
    {
        try
        {
            var nowhere = Path.Combine(Path.GetTempPath(), "blockway-warm-up-" + Guid.NewGuid().ToString("N"));
            using var warm = new GameEngine(new EngineOptions
            {
                DataDirectory = nowhere,
                Seed = 1,
                RethrowComponentExceptions = false,
                Headless = true,
                ScreenWidth = width,
                ScreenHeight = height,
            });
            // Its log goes nowhere and keeps nothing.
            warm.Log.CaptureLimit = 0;
            GameSetup.Register(warm, new GameLaunchOptions { Mute = true, Today = DateOnly.FromDateTime(DateTime.UtcNow) });
            warm.Boot(SceneNames.Startup);
            warm.Step(DesktopHost.FixedFrameTime);
            warm.Render.BuildSnapshot(new RenderSnapshot());
            if (Directory.Exists(nowhere))
            {
                StartupPhases.Mark("warm-up made its folder");
            }
            StartupPhases.Mark("warmed up");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            StartupPhases.Mark("warm-up failed: " + ex.GetType().Name);
        }

        return true;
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

    private static int Run(CommandLineOptions options, FrameClock? serviceClock, Func<OwnThread<GameRun>> setup, ref GameRun? run)
    {
        // The game's start-up scene sets up its managers and then goes where the launch options say.
        if (options.Scene is { } scene && !run!.Engine.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"blockway: there is no scene {LogText.Quote(scene)}. Scenes: {string.Join(", ", run.Engine.Scenes.RegisteredNames)}.");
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

        using var host = new DesktopHost(new DesktopHostOptions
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
        StartupPhases.Mark("host made");
        var windowOpen = host.OpenWindow(out var error, () => setup());
        StartupPhases.Mark("window shown");
        // Started here when the window could not open: its log says why.
        run = setup().Join();
        var engine = run.Engine;
        StartupPhases.Mark("engine joined");
        host.Attach(engine);
        // The start-up scene is built on a worker while the renderer loads here.
        if (!windowOpen || !host.Open(out error, () =>
            {
                engine.Boot(SceneNames.Startup);
                StartupPhases.Mark("booted");
            }))
        {
            engine.Log.Error(error ?? "The game window could not be opened.");
            return 1;
        }

        StartupPhases.Mark("window open");
        // Made and booted on workers: from here on the engine is this thread's.
        engine.MakeCurrent();
        // Only now: set before the window opens, it makes every large allocation of the driver's
        // start-up a fresh mapping, which slows the window's opening.
        NativeAllocator.KeepFreedMemory();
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
