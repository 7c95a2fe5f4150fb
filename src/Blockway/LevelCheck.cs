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
                // Read as the game reads its own level files, so both accept and refuse the same files.
                var text = LevelFile.ReadFile(file, out var problem);
                sources.Add((file, text, problem));
            }
        }

        var bad = 0;
        var played = new PlayTally();
        foreach (var (name, text, problem) in sources)
        {
            if (text is null || problem is not null)
            {
                bad++;
                errors.WriteLine($"{Engine.LogText.Show(name, Engine.LogText.PathLength)}: {problem}");
                continue;
            }

            var faults = GameSetup.ValidateLevelFile(text, name);
            var lost = play ? PlayLevels(name, text, faults, output, errors, slack, played) : 0;
            if (faults.Count == 0 && lost == 0)
            {
                output.WriteLine($"{Engine.LogText.Show(name, Engine.LogText.PathLength)}: ok");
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
                $"Played {played.Levels} {(played.Levels == 1 ? "level" : "levels")} with a person's limits: {played.Levels - played.Lost} won, {played.Lost} cannot be won."));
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
        var playable = Enumerable.Range(0, model.level.Count).Where(i => !faults.Any(f => f.Affects(i))).ToArray();
        // Every solve runs a game of its own, so levels play side by side on the machine's cores.
        var outcomes = new (SolveResult Result, float? Slack)[playable.Length];
        Parallel.For(0, playable.Length, k =>
        {
            var result = LevelSolver.Solve(world, text, playable[k], limits);
            outcomes[k] = (result, result.Won && slack ? LevelSolver.FindSlack(world, text, playable[k], limits) : null);
        });

        var lost = 0;
        for (var k = 0; k < playable.Length; k++)
        {
            var (result, found) = outcomes[k];
            played.Levels++;
            var level = string.Create(CultureInfo.InvariantCulture, $"{name}, level {playable[k] + 1}");
            if (!result.Won)
            {
                lost++;
                played.Lost++;
                errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level}, {result.Where}: a person cannot win it (reaction time {limits.ReactionTime:0.00} s): {result.Reason}"));
                continue;
            }

            if (found is { } s)
            {
                var more = s >= LevelSolver.SlackCeiling - 1e-4f ? " or more" : string.Empty;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: won; slack {s:0.00} s{more}"));
            }
        }

        return lost;
    }

    /// <summary>The world a level file belongs to, by its file name ("Desert.json", "desert-hard.json").</summary>
    public static World WorldOf(string name, out bool guessed) => LevelFile.WorldOf(name, out guessed);

    private sealed class PlayTally
    {
        public int Levels { get; set; }

        public int Lost { get; set; }
    }
}
