using System.Globalization;
using System.Text;
using Blockway.Engine;
using Blockway.Game;

namespace Blockway;

/// <summary>The "new-level" command: writes a generated level file to start from, checked and won by the solver first.</summary>
public static class NewLevel
{
    /// <summary>Ways in a generated level: a plain first piece and nine rising to the hardest mix.</summary>
    public const int Ways = 10;

    /// <summary>0 when the file was written, 1 when it could not be.</summary>
    public static int Run(string worldName, int seed, string? outFile, TextWriter output, TextWriter errors)
    {
        var world = Enum.GetValues<World>().FirstOrDefault(w => string.Equals(w.ToString(), worldName, StringComparison.OrdinalIgnoreCase), (World)(-1));
        if (!Enum.IsDefined(world))
        {
            errors.WriteLine($"blockway: there is no world {LogText.Quote(worldName)}. Worlds: {string.Join(", ", GameSetup.WorldNames)}.");
            return 2;
        }

        var path = outFile ?? string.Create(CultureInfo.InvariantCulture, $"{world}-{seed}.json");
        var shown = LogText.Quote(path, LogText.PathLength);
        if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            errors.WriteLine($"blockway: {shown} already exists; it is left as it is. Give another file with --out.");
            return 1;
        }

        var text = Generate(world, seed, out var result);
        if (result is not { Won: true })
        {
            errors.WriteLine($"blockway: the generated level could not be won ({result}); nothing is written.");
            return 1;
        }

        try
        {
            SafeFile.WriteAtomically(path, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"blockway: {shown} cannot be written: {LogText.Show(ex.Message, LogText.PathLength)}");
            return 1;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Wrote {shown}: one {world} level of {Ways} ways from seed {seed}, checked and won by the solver with a person's reaction time ({PersonLimits.Default.ReactionTime:0.00} s)."));
        output.WriteLine($"Put it in the levels folder of the game's data folder to play it from the menu's Custom page; its name must start with the world's name.");
        return 0;
    }

    /// <summary>The level file's text for a world and seed (the same on every machine) and the solver's play of it.</summary>
    public static string Generate(World world, int seed, out SolveResult? result)
    {
        var ways = PieceProver.BuildLevel(world, PathDice.Hash(string.Create(CultureInfo.InvariantCulture, $"new-level|{world}|{seed}")), Ways, speedLevel: 1);
        var text = PathGenerator.Write(ways);
        PieceProver.ProveLevel(world, ways, 1, out result);
        return text;
    }
}
