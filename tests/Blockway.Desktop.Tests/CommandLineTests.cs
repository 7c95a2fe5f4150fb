/*
 * Feeds argument lists to CommandLine.Parse, which returns a pair: options with a null error when
 * the line is good, or null options with a message when it is not. One test reads values back from
 * good lines, another matches messages for bad ones. The last test checks the folder
 * DataFolders.Default picks when no folder is named.
 */
namespace Blockway.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_parse_into_their_values()
    {
        // Mixes both ways of giving a value: the next argument, or joined with an equals sign as
        // in --seed=-7, where the value itself begins with a dash.
        var (o, error) = CommandLine.Parse(new[]
        {
            "--size", "540x960", "--fullscreen", "--data-dir", "saves", "--seed=-7", "--mute", "--world", "Lava", "--level", "3",
            "--frames", "10", "--screenshot", "shot.PNG", "--autoplay", "--fixed-step", "--verbose",
        });
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((540, 960), (o.Width!.Value, o.Height!.Value));
        Assert.True(o.Fullscreen && o.Mute && o.Autoplay && o.FixedStep && o.Verbose && !o.Help && !o.Validate);
        Assert.Equal(("saves", -7, "Lava", 3, 10, "shot.PNG"), (o.DataDirectory, o.Seed!.Value, o.World, o.Level!.Value, o.Frames!.Value, o.Screenshot));

        var (v, _) = CommandLine.Parse(new[] { "validate", "a.json", "b.json" });
        Assert.True(v!.Validate);
        Assert.Equal(new[] { "a.json", "b.json" }, v.Files);
        Assert.False(v.Play);
        // The file stands between two switches, yet only it may land in Files.
        var (play, _) = CommandLine.Parse(new[] { "validate", "--play", "a.json", "--slack" });
        Assert.True(play is { Validate: true, Play: true, Slack: true });
        Assert.Equal(new[] { "a.json" }, play.Files);
        // The two names are close, so this checks that one does not switch on the other.
        Assert.True(CommandLine.Parse(new[] { "--automater" }).Options is { Automater: true, Autoplay: false });
        Assert.True(CommandLine.Parse(new[] { "--help" }).Options!.Help);
        // An empty line is valid: it gives options, not an error, and values not given stay null
        // so that they can be told from given ones.
        Assert.True(CommandLine.Parse(Array.Empty<string>()).Options is { Help: false, Scene: null, Frames: null, FixedStep: false });
        Assert.Contains("--fixed-step", CommandLine.Usage);
    }

    /// <summary>
    /// Each row is a whole command line and a part of the message it must give. 10x10 is well
    /// formed but refused like axb, so size has a lower limit too; in "--frames --mute" the second
    /// option must not be swallowed as the first one's value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--size 800", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size axb", "--size wants WIDTHxHEIGHT")]
    [InlineData("--frames 0", "--frames wants a whole number of at least 1")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --mute", "--frames needs a value")]
    [InlineData("--seed x", "--seed wants a whole number")]
    [InlineData("--level 0 --world Ice", "--level wants a whole number of at least 1")]
    [InlineData("--level 2", "--level needs --world")]
    [InlineData("--world Ice", "--world needs --level")]
    [InlineData("--scene Gameplay --world Ice --level 1", "either --scene or --world")]
    [InlineData("--screenshot shot.bmp", "ending in .png")]
    [InlineData("--mute=yes", "--mute takes no value")]
    [InlineData("--fixed-step=on", "--fixed-step takes no value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--play", "--play goes with the validate command")]
    [InlineData("validate --slack", "--slack goes with validate --play")]
    public void Mistakes_are_reported_with_what_was_wrong(string line, string message)
    {
        // Split at every space, so no argument in a row can itself contain one.
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Data_folder_follows_the_platform_convention()
    {
        var folder = DataFolders.Default();
        Assert.Equal("Blockway", Path.GetFileName(folder));
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // XDG_DATA_HOME counts only when it is an absolute path; unset, empty or relative,
            // such as "data", it gives way to .local/share in the user's home.
            var expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            Assert.Equal(Path.Combine(expected, "Blockway"), folder);
        }
    }
}
