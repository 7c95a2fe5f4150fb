/*
 * Exercises the new-level command at two depths. Most tests call NewLevel.Run directly with string
 * writers and read its exit code, its messages and the file left on disk, while the option
 * mistakes go through CommandLine.Parse alone. A generated file is also handed to LevelCheck
 * through Check, so the generator is judged by the same checker that reads level files.
 */
using Blockway.Game;

namespace Blockway.Desktop.Tests;

/// <summary>"new-level": a generated level file to start from.</summary>
public sealed class NewLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty folder and Dispose removes only its own.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("blockway-new-level-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The lower-case "ice" and the seed of -40 cover case-blind world names and negative seeds.
    /// </summary>
    [Theory]
    [InlineData("Monsoon", 1)]
    [InlineData("ice", -40)]
    public void The_file_written_passes_the_checker_and_a_persons_play_and_is_never_written_over(string world, int seed)
    {
        var file = Path.Combine(_dir.FullName, $"{world}-{seed}.json");
        using var output = new StringWriter();
        using var errors = new StringWriter();

        Assert.Equal(0, NewLevel.Run(world, seed, file, output, errors));
        Assert.Contains("checked and won by the solver", output.ToString());
        var text = File.ReadAllText(file);
        var (code, checkOutput, checkErrors) = Check(file);
        Assert.True(code == 0, checkErrors + checkOutput);
        Assert.Contains("Played 1 level with a person's limits: 1 won", checkOutput);

        // The same world and seed make the same file; a file already there is left alone.
        Assert.Equal(text, NewLevel.Generate(Enum.Parse<World>(world, ignoreCase: true), seed, out _));
        // Text no generator would produce, so the last assertion catches a rewrite that
        // regenerating identical content would hide.
        File.WriteAllText(file, "mine");
        Assert.Equal(1, NewLevel.Run(world, seed, file, output, errors));
        Assert.Contains("already exists", errors.ToString());
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("new-level --world Ice", "new-level needs --world NAME and --seed N")]
    [InlineData("new-level --seed 3", "new-level needs --world NAME and --seed N")]
    [InlineData("new-level --world Ice --seed 3 --level 2", "new-level takes --world, --seed and --out only")]
    [InlineData("--out a.json", "--out goes with the new-level command")]
    public void Its_mistakes_are_reported(string line, string message)
    {
        // Splitting on single spaces means an inline line cannot carry a quoted value containing a
        // space.
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void An_unknown_world_is_refused_with_the_worlds_named()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // An unknown world gives 2, apart from the 1 given for an existing file.
        Assert.Equal(2, NewLevel.Run("Mars", 1, Path.Combine(_dir.FullName, "x.json"), output, errors));
        Assert.Contains("there is no world 'Mars'. Worlds: Monsoon", errors.ToString());
        Assert.Empty(_dir.GetFiles());
    }

    private static (int Code, string Output, string Errors) Check(string file)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = LevelCheck.Run([file], output, errors, play: true, slack: false);
        return (code, output.ToString(), errors.ToString());
    }
}
