using Blockway.Game;

namespace Blockway;

/// <summary>The "validate" command: checks level files with the game's own reader and reports every fault.</summary>
public static class LevelCheck
{
    /// <summary>0 when every file is sound, 1 when any has faults or cannot be read.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter errors)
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
        foreach (var (name, text, problem) in sources)
        {
            if (text is null || problem is not null)
            {
                bad++;
                errors.WriteLine($"{Engine.LogText.Show(name, Engine.LogText.PathLength)}: {problem}");
                continue;
            }

            var faults = GameSetup.ValidateLevelFile(text, name);
            if (faults.Count == 0)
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

        output.WriteLine(bad == 0 ? $"All {sources.Count} level files are sound." : $"{bad} of {sources.Count} level files have faults.");
        return bad == 0 ? 0 : 1;
    }
}
