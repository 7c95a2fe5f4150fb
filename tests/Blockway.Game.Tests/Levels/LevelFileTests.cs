/*
 * Checks how level files are read, validated, shared and chosen for play. Small JSON texts with
 * one planted fault go through the validator, whose messages must name the file and the place,
 * while the shipped files must pass without faults and keep their level counts and tutorial
 * shapes. Other tests launch a host with replacement text, to see which level is played or that a
 * bad one leads back to the menu. The last test compares the refusal of a file on disk with that
 * of the same bytes in memory.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// A row of eight blocks all in line, which matches the block count the validator asks for and
    /// so adds no fault of its own to a test text.
    /// </summary>
    private const string Eight = "[0,0,0,0,0,0,0,0]";

    /// <summary>
    /// Each row pairs a text with a fragment its report must contain. Levels, ways and their
    /// indices are named in both forms, so the second level reads "level 2 (index 1)", while slots
    /// are counted from 0: the value 4 in the third place is reported as slot 2. In the turn row, a
    /// right turn brings the heading to 90 and the left turn after it would bring it back to 0,
    /// which is refused.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[", "line 1" },
        { "{\"level\":[{\"levelNumber\":1}]}", "ways" },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[],\"speed\":3}]}", "speed" },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":" + Eight + "}]},{\"levelNumber\":2,\"ways\":[{\"wayPrefabIndex\":40,\"platformSlots\":" + Eight + "}]}]}",
            "level 2 (index 1), way 1 (index 0): wayPrefabIndex 40 has no way template" },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":" + Eight + "},{\"wayPrefabIndex\":1,\"platformSlots\":[0,0,0]}]}]}",
            "level 1 (index 0), way 2 (index 1): 3 platformSlots, but way template 1 (lifted blocks) has 8 blocks" },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":[0,0,4,0,0,0,0,0]}]}]}",
            "way 1 (index 0): slot 2 has the value 4" },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":4,\"platformSlots\":[0,0,0,1,0,0,0,0]}]}]}",
            "slot 3 is the corner block of left turn and must start in line" },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":3,\"platformSlots\":" + Eight + "},{\"wayPrefabIndex\":4,\"platformSlots\":" + Eight + "}]}]}",
            "way 2 (index 1): a left turn from heading 90 to 0 places the turn piece away from the path" },
        { "{\"level\":[]}", "the file holds no levels" },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[]}]}", "level 1 (index 0): the level has no ways" },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":null}]}]}", "platformSlots" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_file_is_reported_with_its_file_level_and_way(string json, string expected)
    {
        var faults = GameSetup.ValidateLevelFile(json, "Custom");
        // Joined into one text because a file may give several faults and the expected fragment
        // may be in any of them.
        var all = string.Join("\n", faults);
        Assert.NotEmpty(faults);
        Assert.StartsWith("Custom", all, StringComparison.Ordinal);
        Assert.Contains(expected, all, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_read_again_for_play_is_the_same_reading_and_its_faults_are_the_callers_own()
    {
        const string sound = "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":" + Eight + "}]}]}";
        const string faulty = "{\"level\":[{\"levelNumber\":1,\"ways\":[]}]}";
        var first = LevelFile.LoadShared(faulty, "Custom", WayDesigns.Catalog, out var faults);
        Assert.Single(faults);
        // Emptying the list handed out must not touch what is kept for later readers; the second
        // load still has to report its one fault.
        faults.Clear();
        // Joining two spans builds a new string with equal content, so the shared reading has to
        // be found by comparing the text and not the reference.
        var again = LevelFile.LoadShared(string.Concat(faulty.AsSpan(0, 5), faulty.AsSpan(5)), "Custom", WayDesigns.Catalog, out var faultsAgain);
        Assert.Same(first, again);
        Assert.Single(faultsAgain);

        // Another text, or the same text under another name, is read afresh.
        Assert.NotSame(first, LevelFile.LoadShared(sound, "Custom", WayDesigns.Catalog, out var none));
        Assert.Empty(none);
        // The same faulty text under another name must report that name, so the name has to be
        // part of what identifies a reading.
        LevelFile.LoadShared(faulty, "Other", WayDesigns.Catalog, out var named);
        Assert.StartsWith("Other", named.Single().ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_file_passes_the_checks_and_has_its_level_count()
    {
        // The lookup below throws for a shipped file with no entry here, so a new world has to be
        // added to this table.
        var counts = new Dictionary<string, int> { ["Monsoon"] = 40, ["Desert"] = 30, ["Ice"] = 30, ["Lava"] = 20 };
        foreach (var (name, text) in GameSetup.ShippedLevelFiles())
        {
            Assert.Empty(GameSetup.ValidateLevelFile(text, name));
            var model = LevelFile.Parse(text, name, out _)!;
            Assert.Equal(counts[name], model.level.Count);
        }
    }

    /// <summary>
    /// The zones lie along the first three ways' straight line, so those ways stay straight; the
    /// slide lesson's third way is its slide, which its zones follow down.
    /// </summary>
    [Fact]
    public void The_tutorial_levels_keep_their_first_three_ways_straight()
    {
        // The file name doubles as the name of the world, and the enum parse below fails if the
        // two drift apart.
        var files = GameSetup.ShippedLevelFiles().ToDictionary(f => f.Name, f => LevelFile.Parse(f.Text, f.Name, out _)!);
        var lessons = 0;
        foreach (var (name, model) in files)
        {
            var world = (int)Enum.Parse<World>(name);
            for (var number = 1; number <= model.level.Count; number++)
            {
                // Level numbers here are places in the file counted from 1, and a level without a
                // tutorial card is passed over.
                if (NewTutorialManager.CardFor(number, world) is not { } card)
                {
                    continue;
                }

                lessons++;
                var shapes = model.level[number - 1].ways.Take(3).Select(w => WayDesigns.ShapeOf(w.wayPrefabIndex)).ToArray();
                var expected = card == TutorialCard.Slide
                    ? new[] { WayShape.Straight, WayShape.Straight, WayShape.Slide }
                    : new[] { WayShape.Straight, WayShape.Straight, WayShape.Straight };
                // The comparison also fails when a level has fewer than three ways, since the
                // sequences then differ in length.
                Assert.True(expected.SequenceEqual(shapes), $"{name} {number}: {string.Join(", ", shapes)}");
            }
        }

        // Without this the test would pass if no level had a card, because the loop would then
        // compare nothing.
        Assert.NotEqual(0, lessons);
    }

    [Fact]
    public void The_chosen_world_picks_its_file_and_levels_play_in_file_order_whatever_their_numbers()
    {
        // The number of ways tells the two levels apart: asking for level 2 must give the second
        // entry with its two ways, although its own levelNumber says 1.
        var json = "{\"level\":[" +
                   "{\"levelNumber\":9,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":" + Eight + "}]}," +
                   "{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":" + Eight + "},{\"wayPrefabIndex\":1,\"platformSlots\":" + Eight + "}]}]}";
        using var host = StartLevel(World.Desert, 2, json);
        Assert.Equal(World.Desert, LevelGenerator.Instance!.world);
        Assert.Equal(2, LevelGenerator.Instance.ways.Count);
        Assert.Equal(2, LevelGenerator.Instance.currentLevel);
    }

    [Fact]
    public void A_level_that_fails_its_checks_is_not_played_and_the_menu_says_why()
    {
        var json = "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":[0,9,0,0,0,0,0,0]}]}]}";
        // The faulty text is added under the world's resource name, so the launch options lead
        // straight to it.
        using var host = Create(new GameLaunchOptions { World = "Ice", LevelNumber = 1 }, configure: e => e.Resources.AddText("Ice", json));
        host.Boot(SceneNames.Startup);
        // Counted after the boot and compared at the end, so that a refused level leaves no new
        // entry in the settings.
        var settingsBefore = host.Engine.Settings.Count;
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 120));
        // The generator may be absent once the menu is up; a missing instance counts as having
        // placed no ways.
        Assert.Empty((IEnumerable<GameObject>?)LevelGenerator.Instance?.ways ?? []);
        // The message may no longer be pending when it is read here, so the log lines are searched
        // in its place.
        Assert.Contains("slot 1 has the value 9", GameManager.pendingMenuMessage ?? MenuMessage(host), StringComparison.Ordinal);
        Assert.Equal(settingsBefore, host.Engine.Settings.Count);
        Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Ice, level 1 (index 0), way 1 (index 0)", StringComparison.Ordinal));
    }

    private static string MenuMessage(HeadlessHost host) =>
        string.Join("\n", host.LogLines.Where(l => l.Contains("cannot", StringComparison.OrdinalIgnoreCase)));

    public static TheoryData<string, string, string> PlacedFaults => new()
    {
        // A member name of two million characters.
        { "{\"level\":[{\"levelNumber\":1,\n \"" + new string('K', 2_000_000) + "\":3,\"ways\":[]}]}", "level 1 (index 0): The JSON property 'KKKKKKKKKK", "(2,000,000 characters)' could not be mapped to any .NET member contained in type 'Blockway.Game.Level'. (line 2, position " },
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[\n{\"wayPrefabIndex\":0,\"platformSlots\":[0,0,\"x\",0,0,0,0,0]}]}]}",
            "(line 2, position 45, at $.level[0].ways[0].platformSlots[2])", "near '…ex\":0,\"platformSlots\":[0,0,\"x\",0,0,0,0,0]}]}]}'" },
        { "{\"level\":[\n{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":70,\"platformSlots\":" + Eight + "}]}]}",
            "level 1 (index 0), way 1 (index 0): wayPrefabIndex 70 has no way template in this world (0..14) (line 2, position 26, at $.level[0].ways[0])", "near '{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":70,\"platform…'" },
        // Text after the fault, however long, stays out of the message.
        { "{\"level\":[{\"levelNumber\":1,\"ways\":[{\"wayPrefabIndex\":0,\"platformSlots\":[0,0,0,0,0,0,0,0]}\u0007]}]}" + string.Concat(Enumerable.Repeat("\n{\"ways\": \"the rest of the file\"}", 200)),
            "level 1 (index 0)", "the rest" },
    };

    [Theory]
    [MemberData(nameof(PlacedFaults))]
    public void Each_fault_is_one_short_line_with_file_level_way_path_line_position_and_excerpt(string json, string place, string near)
    {
        var fault = Assert.Single(GameSetup.ValidateLevelFile(json, "Custom")).ToString();
        Assert.DoesNotContain('\n', fault);
        // The failure text is itself cut at 700 characters, so that an overlong message does not
        // flood the test output.
        Assert.True(fault.Length < 700, $"{fault.Length} characters: {fault[..Math.Min(fault.Length, 700)]}");
        Assert.StartsWith("Custom, ", fault, StringComparison.Ordinal);
        // Splitting on the name gives one part more than its occurrences, so this asks for the
        // file name exactly once.
        Assert.Equal(1, fault.Split("Custom").Length - 1);
        // This value marks the row whose excerpt fragment must be absent, so it is checked the
        // other way round and leaves before the two searches below.
        if (near == "the rest")
        {
            Assert.DoesNotContain("the rest", fault, StringComparison.Ordinal);
            return;
        }

        Assert.Contains(place, fault, StringComparison.Ordinal);
        Assert.Contains(near, fault, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("utf-16-le")]
    [InlineData("utf-16-be")]
    [InlineData("utf-32-le")]
    public void The_checker_and_the_game_refuse_a_file_in_another_encoding_with_the_same_message(string encoding)
    {
        var text = GameSetup.ShippedLevelFiles()[0].Text;
        // The first flag selects big-endian order and the second asks for a byte order mark.
        // UTF-32 takes the default arm.
        var enc = encoding switch
        {
            "utf-16-le" => (System.Text.Encoding)new System.Text.UnicodeEncoding(false, true),
            "utf-16-be" => new System.Text.UnicodeEncoding(true, true),
            _ => new System.Text.UTF32Encoding(false, true),
        };
        // GetBytes does not write the byte order mark, so the preamble is put in front by hand, as
        // an editor would save it.
        var bytes = enc.GetPreamble().Concat(enc.GetBytes(text)).ToArray();
        // A fresh name for each case keeps the three from overwriting one another's file.
        var file = Path.Combine(Path.GetTempPath(), "blockway-level-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllBytes(file, bytes);
        try
        {
            // Both readers return null and give their reason through the out parameter. The texts
            // must be equal, so neither may mention the path.
            Assert.Null(LevelFile.ReadFile(file, out var checker));
            Assert.Null(TextDecoding.Utf8(bytes, out var game));
            Assert.Equal(game, checker);
            Assert.Contains("must be saved as UTF-8", checker, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
