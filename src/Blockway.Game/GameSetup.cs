using Blockway.Engine;

namespace Blockway.Game;

/// <summary>What the host tells the game at launch (from its command line).</summary>
public sealed record GameLaunchOptions
{
    public bool Mute { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Start straight in this scene instead of the start-up chain.</summary>
    public string? Scene { get; init; }

    /// <summary>Start straight in a level of this world (by name), with <see cref="LevelNumber"/>.</summary>
    public string? World { get; init; }

    /// <summary>Display number of the level to start in (1 = the first level).</summary>
    public int? LevelNumber { get; init; }
}

/// <summary>The game's entry points for a host: its scenes, its resources and its launch options.</summary>
public static class GameSetup
{
    /// <summary>The first scene of the build.</summary>
    public const string StartupScene = "Startup";

    public static GameLaunchOptions Launch { get; private set; } = new();

    /// <summary>Registers the game's scenes and packaged resources with an engine.</summary>
    public static void Register(GameEngine engine, GameLaunchOptions? launch = null)
    {
        Launch = launch ?? new GameLaunchOptions();
        engine.Scenes.Register(StartupScene, _ => { });
    }
}
