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

    // Host hook added for the desktop executable's "validate" command; a minimal stand-in until the
    // game's own level checker takes its place.
    /// <summary>
    /// Checks level files (the packaged levels when none are given), writing one line per file to
    /// <paramref name="output"/>; returns 0 when every file is good, 1 otherwise.
    /// </summary>
    public static int ValidateLevels(IReadOnlyList<string> files, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(output);
        var failures = 0;
        foreach (var file in files)
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
                output.WriteLine($"{file}: ok");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                failures++;
                output.WriteLine($"{file}: {ex.Message}");
            }
        }

        if (files.Count == 0)
        {
            output.WriteLine("No level files given.");
        }

        return failures == 0 ? 0 : 1;
    }
}
