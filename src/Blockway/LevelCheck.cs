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
        foreach (var (name, text, problem) in sources)
        {
            if (text is null || problem is not null)
            {
                bad++;
                errors.WriteLine($"{name}: {problem}");
                continue;
            }

            var faults = GameSetup.ValidateLevelFile(text, name);
            if (faults.Count == 0)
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

        output.WriteLine(bad == 0 ? $"All {sources.Count} level files are sound." : $"{bad} of {sources.Count} level files have faults.");
        return bad == 0 ? 0 : 1;
    }
}
