using Blockway.Engine;
using Blockway.Game;
using Blockway.Raylib;

namespace Blockway;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeAllocator.KeepFreedMemory();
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

        if (options.Validate)
        {
            return LevelCheck.Run(options.Files, Console.Out, Console.Error);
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
            Console.Error.WriteLine($"blockway: the data folder '{dataDirectory}' cannot be used: {ex.Message}");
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
        engine.Log.AddSink(new ConsoleLogSink());
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(Path.Combine(dataDirectory, "blockway.log"));
            engine.Log.AddSink(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"No log file in '{dataDirectory}': {ex.Message}");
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

    private static int Run(GameEngine engine, CommandLineOptions options, string dataDirectory)
    {
        engine.Log.Info($"Blockway starting (data folder: {dataDirectory}, seed {engine.Random.Seed})");
        GameSetup.Register(engine, new GameLaunchOptions
        {
            Mute = options.Mute,
            Autoplay = options.Autoplay,
            DebugSpeedSliders = options.DebugSpeeds,
            Scene = options.Scene,
            World = options.World,
            LevelNumber = options.Level,
        });

        // The game's start-up scene sets up its managers and then goes where the launch options say.
        if (options.Scene is { } scene && !engine.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"blockway: there is no scene '{scene}'. Scenes: {string.Join(", ", engine.Scenes.RegisteredNames)}.");
            return 2;
        }

        if (options.World is { } world && !GameSetup.WorldNames.Contains(world, StringComparer.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"blockway: there is no world '{world}'. Worlds: {string.Join(", ", GameSetup.WorldNames)}.");
            return 2;
        }

        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FixedStep = options.FixedStep,
        });
        if (!host.Open(out var error))
        {
            engine.Log.Error(error ?? "The game window could not be opened.");
            return 1;
        }

        engine.Boot(SceneNames.Startup);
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
