using Blockway.Engine;

namespace Blockway.Game.Tests;

/// <summary>A headless game: the real scenes and templates on a fixed clock.</summary>
internal static class GameHost
{
    public static HeadlessHost Create(GameLaunchOptions? launch = null, string? dataDirectory = null, int seed = 7) =>
        new(engine => GameSetup.Register(engine, launch), dataDirectory, seed);

    /// <summary>Boots straight into a level and steps until it has been generated.</summary>
    public static HeadlessHost StartLevel(World world, int levelNumber, string? dataDirectory = null, int seed = 7)
    {
        var host = Create(new GameLaunchOptions { World = world.ToString(), LevelNumber = levelNumber }, dataDirectory, seed);
        host.Boot(GameSetup.StartupScene);
        if (!host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 200))
        {
            throw new InvalidOperationException("The level was not generated.");
        }

        host.Frame();
        return host;
    }
}
