/*
 * Checks the text that log entries become on their way to a file, the console and the in-memory
 * capture. Most tests attach a FileLogSink to a headless host's log, write entries, dispose the
 * sink and only then read the file back. The host supplies the folder for the files and the frame
 * number, which stays 0 where no frame is run. Folding and counting belong to the sinks, so the
 * capture in Log.Lines keeps each entry.
 */
namespace Blockway.Engine.Tests.Logging;

public class LogTests
{
    /// <summary>
    /// The limit counts UTF-16 units and does not split a surrogate pair: three emoji are 6 units,
    /// a cut at 3 would fall inside the second, so one emoji is kept and the note says 6. Control
    /// characters and the right-to-left override come out as escapes, so they cannot change how a
    /// line is displayed.
    /// </summary>
    [Theory]
    [InlineData("Ana", 120, "'Ana'")]
    [InlineData("a\nb\r\tc\0", 120, "'a\\nb\\r\\tc\\0'")]
    [InlineData("\u001b[31mred\u202Egnp.exe", 120, "'\\u001B[31mred\\u202Egnp.exe'")]
    [InlineData("😀😀😀", 3, "'😀…' (6 characters)")]
    [InlineData("abcdefghij", 4, "'abcd…' (10 characters)")]
    public void Values_from_outside_are_quoted_escaped_and_cut_with_their_length(string value, int max, string shown)
    {
        Assert.Equal(shown, LogText.Quote(value, max));
        // A lone surrogate half (xunit cannot carry one as data).
        Assert.Equal("'lone \\uD800 half'", LogText.Quote("lone \uD800 half"));
    }

    [Fact]
    public void The_file_right_aligns_the_frame_and_writes_a_line_in_play_without_allocating()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "frames.log");
        using (var file = new FileLogSink(path))
        {
            // This first entry is written before measuring, so that one-time costs of the first
            // write stay out of the count.
            file.Write(new LogEntry(LogLevel.Info, "warm", 3));
            var before = GC.GetAllocatedBytesForCurrentThread();
            file.Write(new LogEntry(LogLevel.Warning, "Way Index 12", 4812));
            file.Write(new LogEntry(LogLevel.Error, "late", 123456789));
            file.Write(new LogEntry(LogLevel.Info, "", 1234567));
            // Measured inside the using block, so that disposal is not counted, and on this thread
            // only.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The frame is padded to seven columns: 3 gets six spaces, 1234567 fills the width, and
        // 123456789 overflows it without being cut. An empty message still leaves the separating
        // space.
        Assert.Equal(["      3 warm", "   4812 [warning] Way Index 12", "123456789 [error] late", "1234567 "], File.ReadAllLines(path));
    }

    [Fact]
    public void Every_entry_is_one_line_in_the_capture_and_in_the_file_and_long_ones_are_cut()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "test.log");
        using (var file = new FileLogSink(path))
        {
            host.Engine.Log.AddSink(file);
            // The text after the newline imitates a log line of its own, so an unescaped newline
            // would show up as a third line in the file.
            host.Engine.Log.Info("name , Bob\n      0 [error] FORGED");
            host.Engine.Log.Warning(new string('w', 100_000));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("      0 name , Bob\\n      0 [error] FORGED", lines[0]);
        Assert.EndsWith("(cut: 100,000 characters in all)", lines[1]);
        // The extra 100 leaves room for the frame, the level and the note about the cut.
        Assert.True(lines[1].Length < LogText.MaxLineLength + 100);
        Assert.Equal("name , Bob\\n      0 [error] FORGED", host.Engine.Log.Lines[0]);
    }

    [Fact]
    public void A_run_of_identical_lines_is_folded_into_the_first_and_a_count()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "test.log");
        using (var file = new FileLogSink(path))
        {
            host.Engine.Log.AddSink(file);
            for (var i = 0; i < 500; i++)
            {
                host.Engine.Log.Info("<color=red><b>Level :: </b></color>3");
            }

            // Same text at another level: it ends the run, so the count of 499 (500 less the one
            // written) comes before it.
            host.Engine.Log.Warning("<color=red><b>Level :: </b></color>3");
            host.Engine.Log.Info("other");
            // Nothing follows to end this run, so its count has to reach the file by the time the
            // sink is disposed.
            host.Engine.Log.Info("other");
        }

        Assert.Equal(
            [
                "      0 <color=red><b>Level :: </b></color>3",
                "      0 (the line above 499 more times, until frame 0)",
                "      0 [warning] <color=red><b>Level :: </b></color>3",
                "      0 other",
                "      0 (the line above once more, until frame 0)",
            ],
            File.ReadAllLines(path));
        // Tests and tools still see every line.
        Assert.Equal(503, host.Engine.Log.Lines.Count);
    }

    /// <summary>
    /// With verbose off, the first "Way Index" line is printed in full and the later ones are only
    /// counted; the total of 3 comes out on disposal. Info lines reach the output only when verbose
    /// is on, and warnings go to the error writer either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_a_counted_line_once_with_its_count_and_the_log_file_keeps_each(bool verbose)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "test.log");
        var output = new StringWriter();
        var errors = new StringWriter();
        using (var file = new FileLogSink(path))
        {
            var console = new ConsoleLogSink(verbose, ["Way Index "], output, errors);
            host.Engine.Log.AddSink(file);
            host.Engine.Log.AddSink(console);
            host.Engine.Log.Warning("Way Index 4");
            host.Engine.Log.Warning("A block is missing");
            host.Engine.Log.Warning("Way Index 12");
            host.Engine.Log.Info("Level 2");
            host.Engine.Log.Warning("Way Index 20");
            console.Dispose();
            // A second disposal must not print the summary again.
            console.Dispose();
        }

        Assert.Equal(5, File.ReadAllLines(path).Length);
        Assert.Equal(verbose ? "Level 2\n" : "", output.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(
            verbose
                ? "warning: Way Index 4\nwarning: A block is missing\nwarning: Way Index 12\nwarning: Way Index 20\n"
                : "warning: Way Index 4\nwarning: A block is missing\nwarning: Way Index…: 3 such lines in all (the log file has each)\n",
            errors.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_log_file_replaces_a_link_in_its_place_and_leaves_the_target_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // links need privileges there
        }

        using var host = new HeadlessHost();
        var target = Path.Combine(host.DataDirectory, "precious.txt");
        File.WriteAllText(target, "keep me");
        var path = Path.Combine(host.DataDirectory, "blockway.log");
        File.CreateSymbolicLink(path, target);
        using (var file = new FileLogSink(path))
        {
            Assert.True(file.ReplacedLink);
            host.Engine.Log.AddSink(file);
            host.Engine.Log.Info("hello");
        }

        Assert.Equal("keep me", File.ReadAllText(target));
        // No link target means that the path now holds a file of its own.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("      0 hello", File.ReadAllText(path).TrimEnd());
    }
}
