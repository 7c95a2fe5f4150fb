/*
 * Checks how level files dropped into a player's folder are listed, refused and played. Each test
 * writes its files under a temporary directory and then starts the menu on that directory or calls
 * CustomLevels.Load directly. The menu tests wait through WaitFor until the page's background
 * check has filled CustomLines, and only then read rows or click. The helpers splice several
 * levels into one file's text. xUnit makes a new instance for each test, so the directory is not
 * shared, and Dispose removes it after the test's host is gone.
 */
using System.Diagnostics;
using Blockway.Engine;
using Blockway.Game.Tests.Menu;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Modes;

public sealed class CustomLevelTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("blockway-custom-");

    /// <summary>
    /// Only the path: a test creates the folder itself, or puts a link in its place.
    /// </summary>
    private string Levels => Path.Combine(_data.FullName, CustomLevels.FolderName);

    /// <summary>
    /// Eight slots, one for each block of a piece, jumping between lanes 2 and -2 at each block.
    /// </summary>
    private static readonly int[] s_chain = [2, -2, 2, -2, 2, -2, 2, -2];

    /// <summary>A level a person wins, then one with two-lane blocks one after another that no person reaches in time.</summary>
    private static string GoodThenLost() =>
        "{\"level\":[" + Inner(LevelJson(Piece(0), Piece(0, 0, 1, 0, 0, 0, -1, 0, 0))) + "," + Lost + "]}";

    /// <summary>
    /// Three chain pieces stand between plain ones. The fault is expected at way 3, block 8, which
    /// is block (3 - 1) * 8 + 8 = 24 of the level.
    /// </summary>
    private static string Lost => Inner(LevelJson(Piece(0), Piece(0, s_chain), Piece(0, s_chain), Piece(0, s_chain), Piece(0)));

    /// <summary>
    /// Cuts the ten opening characters and the closing two, leaving the bare level object so that
    /// several can be joined with commas. It relies on LevelJson writing exactly that wrapper, with
    /// no spaces or trailing newline.
    /// </summary>
    private static string Inner(string file) => file["{\"level\":[".Length..^2];

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void The_custom_page_shows_each_fault_in_place_of_a_button_and_plays_the_sound_levels()
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "Desert-mine.json"), GoodThenLost());
        File.WriteAllText(Path.Combine(Levels, "Ice-broken.json"), "{\"level\":[{\"levelNumber\":1,\"ways\":[");
        // Slot 3 of this piece is its corner block, so the 1 placed there is the fault the page
        // must name.
        File.WriteAllText(Path.Combine(Levels, "Lava-corner.json"), LevelJson(Piece(0), Piece(3, 0, 0, 0, 1, 0, 0, 0, 0)));
        File.WriteAllText(Path.Combine(Levels, "notes.txt"), "not a level file");

        using var host = MenuKit.StartMenu(_data.FullName);
        MenuKit.Click(host, "ModesButton");
        MenuKit.Click(host, "CustomTab");
        var page = EngineObject.FindFirstObjectByType<ModesPage>()!;
        WaitFor(host, () => page.CustomLines is not null);

        var lines = page.CustomLines!;
        // Two lines come from the Desert file, one for each level, and one from each of the other
        // JSON files; notes.txt gives none.
        Assert.Equal(4, lines.Count);
        Assert.Collection(lines,
            l => Assert.True(l is { File: "Desert-mine.json", World: World.Desert, LevelIndex: 0, Playable: true }),
            l => Assert.Contains("Desert-mine.json, level 2, way 3, block 8 (block 24 of the level): a person cannot win it", l.Fault),
            l => Assert.Contains("Ice-broken.json", l.Fault),
            l => Assert.Contains("Lava-corner.json, level 1 (index 0), way 2 (index 1): slot 3 is the corner block", l.Fault));
        Assert.True(MenuKit.Find("Custom0").ActiveInHierarchy);
        // Row 0 is the sound level, so the faulty rows start at 1. The expected text goes through
        // LogText.Show with the same 230, because the row does not hold the raw fault.
        for (var r = 1; r < 4; r++)
        {
            Assert.False(MenuKit.Find("Custom" + r).ActiveInHierarchy);
            Assert.Equal(LogText.Show(lines[r].Fault!, 230), MenuKit.Find(MenuKit.Find("CustomRow" + r), "FaultText").GetComponent<Text>()!.Value);
        }

        // The menu goes on: the sound level plays, from the file's own text, in the file's world.
        MenuKit.Click(host, "Custom0");
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 600));
        Assert.Equal(World.Desert, GameManager.Instance!.currentWorld);
        Assert.Equal("Desert-mine.json", RunMode.Active!.Source);
        Assert.Equal(2, LevelGenerator.Instance!.ways.Count);
        // The faulty second level still counts in the loaded model, though it cannot be played.
        Assert.Equal(2, LevelManager.Instance!.levelModel.level.Count);
    }

    [Fact]
    public void The_win_panels_Next_passes_over_a_level_the_page_lists_as_faulty()
    {
        Directory.CreateDirectory(Levels);
        var good = Inner(LevelJson(Piece(0), Piece(0, 0, 1, 0, 0, 0, 0, 0, 0)));
        File.WriteAllText(Path.Combine(Levels, "Monsoon-three.json"), "{\"level\":[" + good + "," + Lost + "," + good + "]}");

        using var host = MenuKit.StartMenu(_data.FullName);
        MenuKit.Click(host, "ModesButton");
        MenuKit.Click(host, "CustomTab");
        var page = EngineObject.FindFirstObjectByType<ModesPage>()!;
        WaitFor(host, () => page.CustomLines is not null);
        // The faulty level sits between two sound ones, so Next has to go from index 0 to index 2.
        Assert.Equal([true, false, true], page.CustomLines!.Select(l => l.Playable));

        MenuKit.Click(host, "Custom0");
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 } && Player.Instance is not null, 600));
        var pilot = new Runner.LevelPilot(host);
        Assert.True(pilot.PlayUntil(() => UIManager.Instance!.winPanelScreen is { ActiveInHierarchy: true }, 60 * 60));
        // Kept for comparison: the old generator already has currentLevel above 0, so without it
        // the wait after Next would end before the new level is built.
        var first = LevelGenerator.Instance;
        Runner.RunnerHost.Click(host, Runner.RunnerHost.ButtonNamed("NextButton"));
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 } g && g != first && Player.Instance is not null, 600));
        // The level number here is the zero-based index in the file; 1 would mean the faulty level
        // was opened.
        Assert.Equal(2, GameManager.Instance!.level);
        Assert.Equal("Monsoon-three.json", RunMode.Active!.Source);

        // After the file's last playable level, Next goes back to the menu with word of it.
        Assert.True(pilot.PlayUntil(() => UIManager.Instance!.winPanelScreen is { ActiveInHierarchy: true }, 60 * 60));
        Runner.RunnerHost.Click(host, Runner.RunnerHost.ButtonNamed("NextButton"));
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 600));
    }

    [Fact]
    public void Links_other_folders_and_odd_names_in_the_levels_folder_reach_nothing_outside()
    {
        var outside = Path.Combine(_data.FullName, "outside");
        Directory.CreateDirectory(outside);
        // A level that would be playable if reached, so following a link or entering the subfolder
        // would show up as a playable line below.
        var secret = LevelJson(Piece(0), Piece(0, 0, 1, 0, 0, 0, 0, 0, 0));
        File.WriteAllText(Path.Combine(outside, "Monsoon.json"), secret);
        Directory.CreateDirectory(Path.Combine(Levels, "sub"));
        File.WriteAllText(Path.Combine(Levels, "sub", "Monsoon.json"), secret);
        File.CreateSymbolicLink(Path.Combine(Levels, "Monsoon-link.json"), Path.Combine(outside, "Monsoon.json"));
        Directory.CreateSymbolicLink(Path.Combine(Levels, "Ice-dir.json"), outside);
        // Spaces take one byte each in UTF-8, so the file is exactly one byte over the limit.
        File.WriteAllText(Path.Combine(Levels, "Lava-big.json"), new string(' ', CustomLevels.MaxFileBytes + 1));
        File.WriteAllText(Path.Combine(Levels, "Monsoon\u001b[2J\nfake.json"), "{");
        // Opening a pipe that has no writer blocks, so a loader that tried to read this one would
        // hang the test.
        MakeFifo(Path.Combine(Levels, "Desert-pipe.json"));

        var lines = CustomLevels.Load(_data.FullName);

        Assert.DoesNotContain(lines, l => l.Playable);
        Assert.DoesNotContain(lines, l => l.File.Contains('/') || l.File.Contains("sub", StringComparison.Ordinal) || l.File.Any(char.IsControl));
        Assert.Contains(lines, l => l.File == "Monsoon-link.json" && l.Fault!.Contains("symbolic link"));
        Assert.Contains(lines, l => l.File == "Lava-big.json" && l.Fault!.Contains("more than the"));
        // The control characters must come back as visible escapes: the doubled backslashes here
        // stand for single ones in the listed name.
        Assert.Contains(lines, l => l.File == "Monsoon\\u001B[2J\\nfake.json");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Assert.Contains(lines, l => l.File == "Desert-pipe.json" && l.Fault!.Contains("named pipe"));
        }

        // A levels folder that is itself a link is not read at all.
        Directory.Delete(Levels, recursive: true);
        Directory.CreateSymbolicLink(Levels, outside);
        var linked = Assert.Single(CustomLevels.Load(_data.FullName));
        Assert.Contains("symbolic link", linked.Fault);
    }

    private static void MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        // .NET has no call of its own for making a pipe, hence the command. Waiting for its exit
        // makes sure the command has finished before the folder is loaded.
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mk.WaitForExit();
    }

    /// <summary>Frames until the page's background check is done; only the wait's bound depends on the machine, never the outcome.</summary>
    internal static void WaitFor(HeadlessHost host, Func<bool> done)
    {
        // Milliseconds of real time, not frames, since the check runs in the background at the
        // machine's own pace.
        var until = Environment.TickCount64 + 120_000;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < until, "the level files were not checked within two minutes");
            host.Frame();
            // Yields the processor to the background check between frames.
            Thread.Sleep(5);
        }

        // One more frame after the condition holds, so the page can act on the result before the
        // caller reads or clicks it. It runs even when the condition held at once.
        host.Frame();
    }
}
