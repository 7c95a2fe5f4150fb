using Blockway.Engine;

namespace Blockway.Game;

/// <summary>What the host tells the game at launch (from its command line).</summary>
public sealed record GameLaunchOptions
{
    public bool Mute { get; init; }

    /// <summary>The game plays itself as a person would (the solver's policy), level after level.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The simple driver presses the controls, looking four blocks ahead.</summary>
    public bool Automater { get; init; }

    /// <summary>Start straight in this scene instead of the start-up chain.</summary>
    public string? Scene { get; init; }

    /// <summary>Start straight in a level of this world (by name), with <see cref="LevelNumber"/>.</summary>
    public string? World { get; init; }

    /// <summary>Display number of the level to start in (1 = the first level).</summary>
    public int? LevelNumber { get; init; }

    /// <summary>The customisation view shows the debug speed sliders and the runner takes its speeds from them.</summary>
    public bool DebugSpeedSliders { get; init; }

    /// <summary>Make the music loops on a worker thread, so no frame waits for them (the desktop); otherwise each is made when first needed.</summary>
    public bool BackgroundMusic { get; init; }

    /// <summary>
    /// The host steps the game by one fixed step a frame, so a run must depend on nothing but its
    /// inputs: no frame waits for real time or another thread to decide what happens (a music loop
    /// still being made on a worker is waited for).
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>What the local SDKs wait on; unset, real time. A fixed-step host gives a <see cref="FrameClock"/> it advances each frame.</summary>
    public IServiceClock? ServiceClock { get; init; }
}

/// <summary>The game's entry points for a host: its scenes, its resources and its launch options.</summary>
public static class GameSetup
{
    /// <summary>The first scene of the build.</summary>
    public const string StartupScene = "Startup";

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
        engine.Scenes.Register(StartupScene, Game.StartupScene.Build);
        engine.Scenes.Register(GameManager.MainMenuScene, MainMenuScene.Build);
        engine.Scenes.Register(ScenesManager.GameplayScene, GameplayScene.Build);
        engine.Scenes.Register(GameManagerDemo.SceneName, LevelMapScene.Build);
    }

    /// <summary>Checks level files as the game reads them; each fault names the file, the level and the way.</summary>
    public static IReadOnlyList<LevelFault> ValidateLevelFile(string text, string source)
    {
        LevelFile.Load(text, source, WayLibrary.Catalog, out var faults);
        return faults;
    }

    /// <summary>The level files the game ships, by world name.</summary>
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
