using System.Globalization;
using Blockway.Game;

namespace Blockway;

/// <summary>The "validate" command: checks level files with the game's own reader and reports every fault.</summary>
public static class LevelCheck
{
    /// <summary>0 when every file is sound, 1 when any has faults or cannot be read.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter errors) =>
        Run(files, output, errors, play: false, slack: false);

    /// <summary>
    /// As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter)"/>; with <paramref name="play"/>
    /// every level without faults is then played with a person's limits, and a level that cannot be
    /// won is a fault naming its way and block. With <paramref name="slack"/> each won level's slack
    /// is measured too.
    /// </summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter errors, bool play, bool slack)
    {
        var sources = new List<(string Name, string? Text, string? Problem)>();
        if (files.Count == 0)
        {
            foreach (var (name, text) in GameSetup.ShippedLevelFiles())
            {
                sources.Add((name, text, text.Length == 0 ? "the packaged level file is missing" : null));
            }
        }
        else
        {
            foreach (var file in files)
            {
                try
                {
                    sources.Add((file, File.ReadAllText(file), null));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    sources.Add((file, null, ex.Message));
                }
            }
        }

        var bad = 0;
        var played = new PlayTally();
        foreach (var (name, text, problem) in sources)
        {
            if (text is null || problem is not null)
            {
                bad++;
                errors.WriteLine($"{name}: {problem}");
                continue;
            }

            var faults = GameSetup.ValidateLevelFile(text, name);
            var lost = play ? PlayLevels(name, text, faults, output, errors, slack, played) : 0;
            if (faults.Count == 0 && lost == 0)
            {
                output.WriteLine($"{name}: ok");
                continue;
            }

            bad++;
            foreach (var fault in faults)
            {
                errors.WriteLine(fault.ToString());
            }
        }

        if (play)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Played {played.Levels} levels with a person's limits: {played.Levels - played.Lost} won, {played.Lost} cannot be won."));
        }

        output.WriteLine(bad == 0 ? $"All {sources.Count} level files are sound." : $"{bad} of {sources.Count} level files have faults.");
        return bad == 0 ? 0 : 1;
    }

    /// <summary>Plays every level of a file that its checks let through; the number that cannot be won.</summary>
    private static int PlayLevels(string name, string text, IReadOnlyList<LevelFault> faults, TextWriter output, TextWriter errors, bool slack,
        PlayTally played)
    {
        var model = LevelFile.Parse(text, name, out _);
        if (model is null)
        {
            return 0;
        }

        var world = WorldOf(name, out var guessed);
        if (guessed)
        {
            output.WriteLine($"{name}: the file is not named after a world; its levels are played in {world}.");
        }

        var limits = PersonLimits.Default;
        var lost = 0;
        for (var i = 0; i < model.level.Count; i++)
        {
            if (faults.Any(f => f.Affects(i)))
            {
                continue;
            }

            var result = LevelSolver.Solve(world, text, i, limits);
            played.Levels++;
            var level = string.Create(CultureInfo.InvariantCulture, $"{name}, level {i + 1}");
            if (!result.Won)
            {
                lost++;
                played.Lost++;
                errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level}, {result.Where}: a person cannot win it (reaction time {limits.ReactionTime:0.00} s): {result.Reason}"));
                continue;
            }

            if (slack)
            {
                var s = LevelSolver.FindSlack(world, text, i, limits) ?? 0f;
                var more = s >= LevelSolver.SlackCeiling - 1e-4f ? " or more" : string.Empty;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: won; slack {s:0.00} s{more}"));
            }
        }

        return lost;
    }

    /// <summary>The world a level file belongs to, by its file name ("Desert.json", "desert-hard.json").</summary>
    public static World WorldOf(string name, out bool guessed)
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        foreach (var world in Enum.GetValues<World>())
        {
            if (stem.StartsWith(world.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                guessed = false;
                return world;
            }
        }

        guessed = true;
        return World.Monsoon;
    }

    private sealed class PlayTally
    {
        public int Levels { get; set; }

        public int Lost { get; set; }
    }
}
