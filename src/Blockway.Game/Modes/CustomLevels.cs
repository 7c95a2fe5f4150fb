using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Players' own level files in the data folder's <c>levels</c> folder. Each file is read as a
/// stranger's: only regular files of bounded size straight in that folder (no links, no
/// sub-folders, no path taken from a file), a bounded number of files and levels, names shown
/// escaped. Every level is checked and then played by the solver; the outcome is kept by the
/// file's content, so a menu opened again answers at once.
/// </summary>
public static class CustomLevels
{
    public const string FolderName = "levels";

    /// <summary>Largest custom level file read (the shipped files are about 10 kB).</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Most files read from the folder; the rest are named as left out.</summary>
    public const int MaxFiles = 32;

    /// <summary>Most levels played from one file.</summary>
    public const int MaxLevelsPerFile = 40;

    /// <summary>Most ways one level may hold (the shipped levels have up to 15).</summary>
    public const int MaxWaysPerLevel = 80;

    private const int NameLength = 48;

    /// <summary>Every line of the Custom page for the files in <paramref name="dataDirectory"/>'s levels folder, in file-name order.</summary>
    /// <param name="dataDirectory">The game's data folder.</param>
    /// <param name="caches">Outcomes kept by content from earlier loads, or null to check every file afresh.</param>
    /// <param name="limits">The person the levels are played as.</param>
    internal static IReadOnlyList<CustomLevel> Load(string dataDirectory, ModeCaches? caches = null, PersonLimits? limits = null)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        var lines = new List<CustomLevel>();
        var info = new DirectoryInfo(folder);
        if (!info.Exists)
        {
            return lines;
        }

        if (info.LinkTarget is not null)
        {
            lines.Add(new CustomLevel(FolderName, World.Monsoon, null, $"{FolderName}: the folder is a symbolic link; put the level files in a real folder"));
            return lines;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lines.Add(new CustomLevel(FolderName, World.Monsoon, null, $"{FolderName}: the folder cannot be read: {LogText.Show(ex.Message, 200)}"));
            return lines;
        }

        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length && i < MaxFiles; i++)
        {
            lines.AddRange(LoadFile(files[i], caches, limits));
        }

        if (files.Length > MaxFiles)
        {
            lines.Add(new CustomLevel(FolderName, World.Monsoon, null,
                string.Create(CultureInfo.InvariantCulture, $"{FolderName}: {files.Length - MaxFiles} more level files are not read (at most {MaxFiles})")));
        }

        return lines;
    }

    private static IEnumerable<CustomLevel> LoadFile(string path, ModeCaches? caches, PersonLimits? limits)
    {
        var fileName = Path.GetFileName(path);
        var shown = LogText.Show(fileName, NameLength);
        var world = LevelFile.WorldOf(fileName, out _);
        if (new FileInfo(path).LinkTarget is not null)
        {
            return [new CustomLevel(shown, world, null, $"{shown}: the file is a symbolic link; it is not followed")];
        }

        string? text;
        string? problem;
        try
        {
            text = LevelFile.Decode(SafeFile.ReadAll(path, MaxFileBytes), out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The reader's message names the path; the page names the file alone.
            return [new CustomLevel(shown, world, null, $"{shown}: the file cannot be read: {Unnamed(ex.Message, path)}")];
        }

        if (text is null || problem is not null)
        {
            return [new CustomLevel(shown, world, null, $"{shown}: {problem ?? "the file cannot be read"}")];
        }

        return Check(shown, world, text, caches, limits);
    }

    /// <summary>The page's lines for one file's text: its faults, or its levels once each has been won by the solver.</summary>
    internal static IReadOnlyList<CustomLevel> Check(string shownName, World world, string text, ModeCaches? caches = null, PersonLimits? limits = null)
    {
        var key = world + "\n" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        if (caches is not null && caches.CustomFiles.TryGetValue(key, out var known))
        {
            return known.Select(l => l with { File = shownName }).ToArray();
        }

        var lines = new List<CustomLevel>();
        var model = LevelFile.Load(text, shownName, WayDesigns.Catalog, out var faults);
        // A file that does not parse has no levels to hang its fault on, wherever the fault sits.
        foreach (var fault in faults.Where(f => f.LevelIndex is not { } l || l >= model.level.Count))
        {
            lines.Add(new CustomLevel(shownName, world, null, fault.ToString()));
        }

        var count = Math.Min(model.level.Count, MaxLevelsPerFile);
        var outcome = new CustomLevel?[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            outcome[i] = CheckLevel(shownName, world, text, model.level[i], i, faults, limits);
        });
        lines.AddRange(outcome.Select(l => l!));
        if (model.level.Count > MaxLevelsPerFile)
        {
            lines.Add(new CustomLevel(shownName, world, null,
                string.Create(CultureInfo.InvariantCulture, $"{shownName}: levels {MaxLevelsPerFile + 1} to {model.level.Count} are not played (at most {MaxLevelsPerFile} a file)")));
        }

        var result = lines.Select(l => l with { Text = l.Playable ? text : string.Empty }).ToArray();
        if (caches is not null)
        {
            caches.CustomFiles[key] = result;
        }

        return result;
    }

    private static CustomLevel CheckLevel(string name, World world, string text, Level level, int index, List<LevelFault> faults, PersonLimits? limits)
    {
        var place = string.Create(CultureInfo.InvariantCulture, $"{name}, level {index + 1}");
        if (faults.FirstOrDefault(f => f.LevelIndex == index) is { } fault)
        {
            return new CustomLevel(name, world, index, fault.ToString());
        }

        if (level.ways.Count > MaxWaysPerLevel)
        {
            return new CustomLevel(name, world, index,
                string.Create(CultureInfo.InvariantCulture, $"{place}: {level.ways.Count} ways, more than the {MaxWaysPerLevel} a level may hold"));
        }

        var mode = new RunMode(RunKind.Custom, world, name, text);
        var result = LevelSolver.Solve(world, text, index, mode, limits);
        return result.Won
            ? new CustomLevel(name, world, index, null)
            : new CustomLevel(name, world, index, $"{place}, {result.Where}: a person cannot win it: {result.Reason}");
    }

    private static string Unnamed(string message, string path)
    {
        var quoted = LogText.Quote(path, LogText.PathLength);
        return LogText.Show(message.Replace(quoted, "the file", StringComparison.Ordinal).Replace(path, "the file", StringComparison.Ordinal), 200);
    }
}
