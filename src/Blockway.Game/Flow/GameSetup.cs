using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The game's entry points for a host: its scenes, its resources and its launch options.</summary>
public static class GameSetup
{
    /// <summary>Gravity of the game's physics, stronger than the planet's so jumps and falls feel brisk.</summary>
    public static readonly System.Numerics.Vector3 Gravity = new(0f, -40f, 0f);

    /// <summary>The launch options of the game on this thread's engine.</summary>
    public static GameLaunchOptions Launch => GameState.Current.Launch;

    /// <summary>World names a launch option may give.</summary>
    public static IReadOnlyList<string> WorldNames { get; } = Enum.GetNames<World>();

    /// <summary>Registers the game's scenes and packaged resources with an engine and gives it a fresh game state.</summary>
    public static void Register(GameEngine engine, GameLaunchOptions? launch = null)
    {
        engine.GameState = new GameState(launch ?? new GameLaunchOptions());
        engine.Resources.AddAssembly(typeof(GameSetup).Assembly);
        engine.Physics.Gravity = Gravity;
        engine.Scenes.Register(SceneNames.Startup, StartupScene.Build);
        engine.Scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        engine.Scenes.Register(SceneNames.Gameplay, GameplayScene.Build);
        engine.Scenes.Register(SceneNames.LevelMap, LevelMapScene.Build);
    }

    /// <summary>Checks level files as the game reads them; each fault names the file, the level and the way.</summary>
    public static IReadOnlyList<LevelFault> ValidateLevelFile(string text, string source)
    {
        LevelFile.Load(text, source, WayDesigns.Catalog, out var faults);
        return faults;
    }

    /// <summary>The level files the game ships, by world name.</summary>
    /// <summary>
    /// Starts, on worker threads, work the first menu frame would otherwise wait for (counting the
    /// levels of the current engine's level files, the runners' prices); for the host to call while
    /// its window opens.
    /// </summary>
    public static void PrepareAhead()
    {
        LevelProgress.CountLevelsAhead();
        RosterEconomy.PriceAhead();
    }

    public static IReadOnlyList<(string Name, string Text)> ShippedLevelFiles()
    {
        var assembly = typeof(GameSetup).Assembly;
        var files = new List<(string, string)>();
        foreach (var name in WorldNames)
        {
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream is null)
            {
                files.Add((name, string.Empty));
                continue;
            }

            // Decoded exactly as the game's resource loader decodes it.
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            files.Add((name, TextDecoding.Utf8(copy.ToArray(), out _) ?? string.Empty));
        }

        return files;
    }

    /// <summary>The gameplay scene under another name, so that loading it builds no level (benchmarks lay one out themselves).</summary>
    public static void BuildGameplaySceneForBench(Scene scene) => GameplayScene.Build(scene);
}
