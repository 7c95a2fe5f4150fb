namespace Blockway.Game;

/// <summary>The names the game's scenes are registered and requested by.</summary>
public static class SceneNames
{
    /// <summary>The first scene of the build.</summary>
    public const string Startup = "Startup";

    public const string MainMenu = "MainMenu";

    public const string Gameplay = "Gameplay";

    /// <summary>Name the gameplay scene is requested by; the registry ignores letter case and finds "Gameplay".</summary>
    public const string GameplayRequest = "GamePlay";

    /// <summary>The level map.</summary>
    public const string LevelMap = "SampleScene";
}
