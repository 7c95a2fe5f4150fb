/*
 * Runs the built game as a separate process against bad displays, levels past the end, odd
 * settings files and planted links, and judges it by its exit code, console text and the files it
 * leaves. Each test takes an emptied output folder, prepares the data folder or environment, calls
 * GameProcess.Run, which waits for the exit, and only then reads the files. Tests that need a
 * window skip without a display, and the class fixture reports the reason once.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Blockway.Desktop.Tests;

/// <summary>Says once, in the test output, why the window tests skip on this machine.</summary>
public sealed class DisplayReport
{
    /// <summary>
    /// xUnit creates a class fixture once, before the first test of the class, and passes in the
    /// sink, so the message isn't repeated for each test.
    /// </summary>
    public DisplayReport(IMessageSink sink)
    {
        if (GameProcess.DisplayProblem is { } problem)
        {
            sink.OnMessage(new DiagnosticMessage("The tests that open a window are skipped: " + problem));
        }
    }
}

/// <summary>The game started as a player or an attacker would leave its data folder and environment.</summary>
public class HardeningTests : IClassFixture<DisplayReport>
{
    /// <summary>
    /// The fixture has done its work in its own constructor, so nothing of it is kept here.
    /// </summary>
    public HardeningTests(DisplayReport report)
    {
        _ = report;
    }

    /// <summary>
    /// What is put where settings.json belongs before the game starts.
    /// </summary>
    public enum Special
    {
        Fifo,
        LinkToDevZero,
        FiftyMegabytes,
    }

    [Fact]
    public void A_display_that_does_not_answer_is_named_and_the_game_exits_1_without_a_crash()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var dir = GameProcess.OutputFolder("dead-display");
        var (code, output, errors) = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--frames", "5", "--mute" }, psi =>
        {
            // Without WAYLAND_DISPLAY the X display named here is the only one on offer, so the
            // error has to name it.
            psi.Environment["DISPLAY"] = ":987";
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.True(code == 1, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("The display ':987' cannot be opened", errors);
        // Both streams are searched, since the window library's own message could land in either.
        Assert.DoesNotContain("GLFW", output + errors);
    }

    /// <summary>
    /// Ice 31 is one past its 30 levels; the lower-case "monsoon" must still be recognised and
    /// reported as "Monsoon".
    /// </summary>
    [Theory]
    [InlineData("Ice", "31", "Ice, which has 30 levels (1 to 30)")]
    [InlineData("monsoon", "1000", "Monsoon, which has")]
    public void A_level_past_the_last_of_its_world_exits_2_with_the_level_count(string world, string level, string message)
    {
        var dir = GameProcess.OutputFolder("past-last-" + world);
        var (code, output, errors) = GameProcess.Run(new[] { "--world", world, "--level", level, "--data-dir", Path.Combine(dir, "data") }, psi =>
        {
            // With no display to open, exit code 2 shows that the level is refused before a
            // missing display can end the run with code 1.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        Assert.Contains($"--level {level} is past the last level", errors);
    }

    [SkippableFact]
    public void By_default_the_console_shows_a_short_summary_and_no_sound_library_noise()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.DisplayProblem);
        var dir = GameProcess.OutputFolder("quiet-console");
        var data = Path.Combine(dir, "data");
        // Sound on: the audio probe runs, with or without a device.
        var args = new[] { "--data-dir", data, "--size", "540x960", "--frames", "600", "--world", "Monsoon", "--level", "1", "--autoplay" };
        var (code, output, errors) = GameProcess.Run(args);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        // Both streams count towards the limit of 30 lines, and empty lines are dropped first.
        var console = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(console, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        Assert.True(console.Length < 30, $"{console.Length} console lines:\n{output}\n{errors}");
        Assert.Contains("Window opened: 540x960", output);
        Assert.DoesNotContain("Flurry event status", output);

        // The log file keeps every line; --verbose mirrors them.
        Assert.Contains("Flurry event status", File.ReadAllText(Path.Combine(data, "blockway.log")));
        // A data folder of its own keeps this run's log apart from the one just checked; here only
        // the console output matters.
        var (_, verbose, _) = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "verbose"), "--size", "540x960", "--frames", "30", "--mute", "--verbose" });
        Assert.Contains("Flurry event status", verbose);
    }

    [SkippableTheory]
    [InlineData(Special.Fifo)]
    [InlineData(Special.LinkToDevZero)]
    [InlineData(Special.FiftyMegabytes)]
    public void A_settings_file_that_is_not_one_starts_the_game_from_the_backup_and_keeps_it(Special special)
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.DisplayProblem);
        Skip.IfNot(OperatingSystem.IsLinux() || special == Special.FiftyMegabytes, "pipes and /dev/zero are Linux's");
        // The folder is emptied first, so no set-aside file from an earlier run can satisfy the
        // last check.
        var dir = GameProcess.OutputFolder("settings-" + special);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var main = Path.Combine(data, "settings.json");
        var backup = main + ".bak";
        // The values 3 and 250 are looked up again after the run to show that the progress came
        // from this backup.
        File.WriteAllText(backup, """{"version":1,"ints":{"CurrentUnlockedLevel":3,"Coins":250}}""");
        switch (special)
        {
            case Special.Fifo:
                // Opening a pipe for reading normally blocks until a writer appears, and none does
                // here, so a plain read of the settings would hang until the time limit.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { main }) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                }

                break;
            case Special.LinkToDevZero:
                // This device never reaches an end, so reading the whole file would never finish.
                File.CreateSymbolicLink(main, "/dev/zero");
                break;
            case Special.FiftyMegabytes:
                using (var big = File.Create(main))
                {
                    // The three writes together form valid JSON of just over 50,000,000 bytes, so
                    // its size, not its syntax, is what sets it apart.
                    big.Write("{\"version\":1,\"strings\":{\"pad\":\""u8);
                    big.Write(Encoding.ASCII.GetBytes(new string('x', 50_000_000)));
                    big.Write("\"}}"u8);
                }

                break;
        }

        // The limit only guards against a hang; the game is expected to start in a few seconds.
        var (code, output, errors) = GameProcess.Run(new[] { "--data-dir", data, "--size", "540x960", "--frames", "30", "--mute" }, timeoutSeconds: 120);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        // The message goes to the error stream, so a player sees it without --verbose.
        Assert.Contains("loaded the backup", errors);

        // Both files hold the progress now: the run's writes rotate the main file into the backup.
        foreach (var file in new[] { main, backup })
        {
            // Parsing the main file also proves that an ordinary, readable settings file has
            // replaced the pipe, link or oversized file.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Assert.Equal(250, doc.RootElement.GetProperty("ints").GetProperty("Coins").GetInt32());
            Assert.Equal(3, doc.RootElement.GetProperty("ints").GetProperty("CurrentUnlockedLevel").GetInt32());
        }

        // What stood in the file's place is kept aside, untouched.
        Assert.True(File.Exists(main + ".corrupt-1") || new FileInfo(main + ".corrupt-1").LinkTarget is not null);
    }

    [SkippableFact]
    public void A_run_never_writes_through_links_in_the_data_folder()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.DisplayProblem);
        Skip.If(OperatingSystem.IsWindows(), "links need privileges there");
        var dir = GameProcess.OutputFolder("links");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var targets = new List<string>();
        foreach (var name in new[] { "blockway.log", "analytics-events.jsonl", "social-activations.txt" })
        {
            // The targets lie beside the data folder, not in it, and hold a known text, so a write
            // that followed a link would show.
            var target = Path.Combine(dir, name + ".target");
            File.WriteAllText(target, "not the game's");
            File.CreateSymbolicLink(Path.Combine(data, name), target);
            targets.Add(target);
        }

        var (code, output, errors) = GameProcess.Run(new[] { "--data-dir", data, "--size", "540x960", "--frames", "60", "--mute" });
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        // An exact match rules out appending as well as truncating or overwriting.
        Assert.All(targets, t => Assert.Equal("not the game's", File.ReadAllText(t)));
        // Read through the link, this path would give the target's unchanged text, so finding the
        // frame count means a real log now stands there.
        Assert.Contains("Frames run: 60", File.ReadAllText(Path.Combine(data, "blockway.log")));
        Assert.Contains("was a symbolic link", errors);
    }
}
