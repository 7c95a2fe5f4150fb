using System.Text.Json.Nodes;
using Blockway.Game;

namespace Blockway.Desktop.Tests;

/// <summary>"validate --play": every level of a file played with a person's limits after the file checks.</summary>
public class LevelCheckPlayTests
{
    [Fact]
    public void Every_shipped_level_can_be_won_by_a_person()
    {
        var (code, output, errors) = Check(Array.Empty<string>());
        Assert.True(code == 0, errors + output);
        Assert.Contains("All 4 level files are sound.", output);
    }

    /// <summary>
    /// Out-of-line blocks one after another, two lanes out each: every one costs a person a
    /// reaction and two presses, a little more than the runner takes to walk a block, until one
    /// comes too late. Quick reflexes win the same level.
    /// </summary>
    [Fact]
    public void A_first_level_with_a_block_no_person_reaches_in_time_is_named_with_its_way_and_block()
    {
        var shipped = JsonNode.Parse(LevelSolver.ShippedText(World.Monsoon))!;
        var chain = new JsonArray(2, -2, 2, -2, 2, -2, 2, -2);
        JsonNode Way(JsonNode slots) => new JsonObject { ["wayPrefabIndex"] = 0, ["platformSlots"] = slots };
        shipped["level"]![0]!["ways"] = new JsonArray(
            Way(new JsonArray(0, 0, 0, 0, 0, 0, 0, 0)), Way(chain.DeepClone()), Way(chain.DeepClone()), Way(chain.DeepClone()),
            Way(new JsonArray(0, 0, 0, 0, 0, 0, 0, 0)));
        var dir = Directory.CreateTempSubdirectory("blockway-play-");
        try
        {
            var file = Path.Combine(dir.FullName, "Monsoon.json");
            File.WriteAllText(file, shipped.ToJsonString());
            var text = File.ReadAllText(file);

            var (code, output, errors) = Check(new[] { file });

            Assert.Equal(1, code);
            Assert.Contains($"{file}, level 1, way 4, block 1 (block 25 of the level): a person cannot win it", errors);
            Assert.Contains("the block was still sliding into line", errors);
            Assert.DoesNotContain("level 2,", errors);
            Assert.Contains("1 of 1 level files have faults.", output);
            Assert.Contains($"Played {shipped["level"]!.AsArray().Count} levels with a person's limits", output);
            Assert.True(LevelSolver.Solve(World.Monsoon, text, 0, new PersonLimits { ReactionTime = 0.05f }).Won,
                "with a tenth of a person's reaction time the level is won");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static (int Code, string Output, string Errors) Check(IReadOnlyList<string> files)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = LevelCheck.Run(files, output, errors, play: true, slack: false);
        return (code, output.ToString(), errors.ToString());
    }
}
