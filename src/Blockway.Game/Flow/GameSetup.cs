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
}

/// <summary>The game's entry points for a host: its scenes, its resources and its launch options.</summary>
public static class GameSetup
{
    /// <summary>The first scene of the build.</summary>
    public const string StartupScene = "Startup";

    /// <summary>Gravity of the game's physics, stronger than the planet's so jumps and falls feel brisk.</summary>
    public static readonly System.Numerics.Vector3 Gravity = new(0f, -40f, 0f);

    public static GameLaunchOptions Launch { get; private set; } = new();

    /// <summary>World names a launch option may give.</summary>
    public static IReadOnlyList<string> WorldNames { get; } = Enum.GetNames<World>();

    /// <summary>Registers the game's scenes and packaged resources with an engine and starts the game's state afresh.</summary>
    public static void Register(GameEngine engine, GameLaunchOptions? launch = null)
    {
        Launch = launch ?? new GameLaunchOptions();
        ResetStatics();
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

            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            files.Add((name, reader.ReadToEnd()));
        }

        return files;
    }

    /// <summary>The gameplay scene under another name, so that loading it builds no level (benchmarks lay one out themselves).</summary>
    public static void BuildGameplaySceneForBench(Scene scene) => GameplayScene.Build(scene);

    /// <summary>The game's own statics start afresh with every new engine.</summary>
    private static void ResetStatics()
    {
        GameManager.ResetStatics();
        ScenesManager.ResetStatics();
        LevelManager.ResetStatics();
        LevelGenerator.ResetStatics();
        PlatformMovement.ResetStatics();
        Player.ResetStatics();
        TimeRewind.ResetStatics();
        NewTutorialTimeRewind.ResetStatics();
        CharacterSelection.ResetStatics();
        CharacterSelector.ResetStatics();
        CharacterPanel.ResetStatics();
        SwipeInput.ResetStatics();
        UIManager.ResetStatics();
        MenuLevelManager.ResetStatics();
        WorldChangerScript.ResetStatics();
        MainMenuController.ResetStatics();
        TextManager.ResetStatics();
        FlurryController.ResetStatics();
        AdManager.ResetStatics();
        FacebookAnalytics.ResetStatics();
        SoundManager.ResetStatics();
        SpecialEffectsManager.ResetStatics();
        ParticleAndEffectManager.ResetStatics();
        RendererManager.ResetStatics();
        GameManagerDemo.ResetStatics();
        NewTutorialManager.ResetStatics();
        TutorialManager.ResetStatics();
    }
}
