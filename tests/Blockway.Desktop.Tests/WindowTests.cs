/*
 * Runs the game through GameProcess.Run and judges it by what it leaves behind: exit code, console
 * text, log, screenshot and frame statistics. A test takes an output folder, points --data-dir and
 * the other paths into it, waits for the run to end, then reads the results. Tests that need a
 * picture or frames skip when there is no display, while the command-line and no-display tests
 * take the display variables away from the game. Inspect reduces a screenshot to its size and a
 * count of distinct colours.
 */
using StbImageSharp;

namespace Blockway.Desktop.Tests;

/// <summary>The real game in a real window: it opens, runs its frames and draws a picture.</summary>
public class WindowTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    /// <summary>
    /// Packs the three bytes of a pixel into one int, so that the set counts whole colours: 255,
    /// 128, 0 becomes 0xFF8000. The image is decoded without alpha, so pixels differing only there
    /// count as one colour.
    /// </summary>
    private static (int Colours, int Width, int Height) Inspect(string png)
    {
        using var stream = File.OpenRead(png);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }

        return (colours.Count, image.Width, image.Height);
    }

    [SkippableTheory]
    [InlineData("menu", new string[0])]
    [InlineData("level", new[] { "--world", "Monsoon", "--level", "1", "--autoplay", "--fixed-step" })]
    public void The_game_opens_runs_its_frames_and_draws_a_picture(string name, string[] extra)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var dir = GameProcess.OutputFolder(name);
        var shot = Path.Combine(dir, name + ".png");
        var data = Path.Combine(dir, "data");
        var args = new List<string> { "--data-dir", data, "--size", "540x960", "--frames", "300", "--screenshot", shot, "--seed", "3", "--mute" };
        args.AddRange(extra);

        var (code, output, errors) = GameProcess.Run(args);

        // Checked before any file is read, with both streams in the message, so that a failed run
        // shows its own output rather than a missing log or picture.
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("Window opened: 540x960", output);
        Assert.Contains("Frames run: 300", output);
        // The log lives in the folder given as --data-dir; it must repeat the frame count from the
        // console and hold no error line, since a run can exit with 0 after logging one.
        var log = File.ReadAllText(Path.Combine(data, "blockway.log"));
        Assert.Contains("Frames run: 300", log);
        Assert.DoesNotContain("[error]", log);

        var (colours, width, height) = Inspect(shot);
        // The picture must match --size pixel for pixel, so a screenshot taken at another scale
        // fails here.
        Assert.Equal((540, 960), (width, height));
        // A blank or single-colour window has a handful of colours; a drawn frame, antialiased, has hundreds.
        Assert.True(colours > 100, $"only {colours} distinct colours in {shot}");
    }

    [SkippableFact]
    public void A_resized_landscape_window_keeps_drawing()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var dir = GameProcess.OutputFolder("landscape");
        var shot = Path.Combine(dir, "landscape.png");
        var (code, output, errors) = GameProcess.Run(new[]
        {
            "--data-dir", Path.Combine(dir, "data"), "--size", "1024x576", "--frames", "120", "--screenshot", shot, "--mute",
            "--world", "Desert", "--level", "2",
        });
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var (colours, width, height) = Inspect(shot);
        Assert.Equal((1024, 576), (width, height));
        Assert.True(colours > 100, $"only {colours} distinct colours in {shot}");
    }

    [SkippableFact]
    public void Frame_stats_hold_one_row_per_frame_with_the_scenes_shown()
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var dir = GameProcess.OutputFolder("frame-stats");
        var stats = Path.Combine(dir, "stats.tsv");
        var data = Path.Combine(dir, "data");
        var (code, output, errors) = GameProcess.Run(new[]
        {
            "--data-dir", data, "--size", "540x960", "--frames", "90", "--mute", "--shadows", "on",
            "--world", "Monsoon", "--level", "2", "--autoplay", "--frame-stats", stats,
        });

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var lines = File.ReadAllLines(stats);
        Assert.StartsWith("# first_present_s\t", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("# scene\tGameplay\t", StringComparison.Ordinal));
        // The header is matched as a whole line, so renaming, adding or moving a column fails the
        // test. IndexOf gives -1 when it is missing, and 0 is refused too, because the lines
        // starting with # come first.
        var header = Array.IndexOf(lines, "frame\twall_ms\tcpu_ms\tdelta_ms\talloc_bytes\tbackend_alloc_bytes");
        Assert.True(header > 0, string.Join("\n", lines.Take(5)));
        // Everything below the header is taken as a frame row; a summary line added at the end of
        // the file would break the count of 90.
        var rows = lines.Skip(header + 1).Select(l => l.Split('\t')).ToArray();
        Assert.Equal(90, rows.Length);
        // Frame numbers start at 1 and run to 90 in order, none missing or repeated.
        Assert.Equal(Enumerable.Range(1, 90).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.True(double.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture) > 0));
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var dir = GameProcess.OutputFolder("no-display");
        var (code, output, errors) = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--frames", "5" }, psi =>
        {
            // With both variables gone the game finds no display even when the machine running the
            // test has one.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(1, code);
        Assert.Contains("No display found", output + errors);
        Assert.DoesNotContain("Unhandled exception", output + errors);
    }

    /// <summary>
    /// Code 2 marks arguments that were refused, 0 a request that was answered.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "Unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "many" }, 2, "--frames wants a whole number")]
    [InlineData(new[] { "--scene", "Nowhere", "--frames", "1" }, 2, "there is no scene 'Nowhere'")]
    [InlineData(new[] { "--world", "Mars", "--level", "1" }, 2, "there is no world 'Mars'")]
    [InlineData(new[] { "--shadows", "maybe" }, 2, "--shadows wants on, off or auto, not 'maybe'.")]
    [InlineData(new[] { "--frame-stats" }, 2, "--frame-stats needs a value.")]
    [InlineData(new[] { "--help" }, 0, "Usage: Blockway")]
    [InlineData(new[] { "validate" }, 0, "All 4 level files are sound.")]
    public void The_command_line_answers_before_any_window_opens(string[] args, int expectedCode, string message)
    {
        // The folder name joins the exit code and the first argument without its dashes, as in
        // cli-2-frames, which keeps the cases apart.
        var dir = GameProcess.OutputFolder("cli-" + expectedCode + "-" + args[0].Trim('-'));
        // The data folder comes after the case's own arguments. For a lone --frame-stats the next
        // word is therefore --data-dir, which must not be taken as its value.
        var (code, output, errors) = GameProcess.Run(args.Append("--data-dir").Append(Path.Combine(dir, "data")), psi =>
        {
            // Nothing here may need a display.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, output + errors);
    }
}
