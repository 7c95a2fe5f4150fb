namespace Blockway.Game.Tests.Levels;

/// <summary>The shipped Desert, Ice and Lava levels: their tutorials come first, and their difficulty rises.</summary>
public class WorldContentTests
{
    public static TheoryData<World, string, int> Taught => new()
    {
        // world, obstacle, the level whose card teaches it over the level's second way
        { World.Desert, "jump piece", 3 },
        { World.Desert, "spikes", 7 },
        { World.Ice, "drifting block", 5 },
    };

    [Theory]
    [MemberData(nameof(Taught))]
    public void An_obstacle_first_comes_on_the_level_whose_card_teaches_it_under_the_card(World world, string obstacle, int taughtOn)
    {
        var text = LevelSolver.ShippedText(world);
        var levels = LevelFile.Parse(text, world.ToString(), out _)!.level;
        for (var n = 1; n < taughtOn; n++)
        {
            Assert.False(levels[n - 1].ways.Any(w => Holds(w, obstacle)), $"{world} {n} has a {obstacle} before {world} {taughtOn} teaches it");
        }

        // The tutorial's start zone lies over the second way.
        Assert.True(Holds(levels[taughtOn - 1].ways[1], obstacle), $"{world} {taughtOn}'s second way holds no {obstacle}");
    }

    public static TheoryData<World> Worlds => new() { World.Desert, World.Ice, World.Lava };

    /// <summary>
    /// The ends of each world's difficulty: its first two levels forgive two seconds of hesitation on
    /// top of a person's reaction time; its last does not forgive one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_first_levels_forgive_two_seconds_of_hesitation_and_the_last_not_one(World world)
    {
        var count = LevelFile.Parse(LevelSolver.ShippedText(world), world.ToString(), out _)!.level.Count;
        foreach (var n in new[] { 1, 2 })
        {
            var easy = LevelSolver.Solve(world, n, PersonLimits.Default with { ExtraDelay = 2f });
            Assert.True(easy.Won, $"{world} {n} with 2 s of hesitation: {easy}");
        }

        Assert.True(LevelSolver.Solve(world, count).Won, $"{world} {count} is not won at all");
        Assert.False(LevelSolver.Solve(world, count, PersonLimits.Default with { ExtraDelay = 1f }).Won,
            $"{world} {count}, the last level, is still won with 1 s of hesitation");
    }

    private static bool Holds(Way way, string obstacle)
    {
        if (way.wayPrefabIndex < 0 || way.wayPrefabIndex >= WayDesigns.All.Count)
        {
            return false;
        }

        var design = WayDesigns.All[way.wayPrefabIndex];
        var spiked = design.Blocks.Contains(BlockKind.Spiked);
        return obstacle switch
        {
            "jump piece" => design.JumpFrom is not null && !spiked,
            "spikes" => spiked,
            "drifting block" => design.Blocks.Contains(BlockKind.Holding),
            _ => throw new ArgumentOutOfRangeException(nameof(obstacle), obstacle, null),
        };
    }
}
