/*
 * Checks the generated daily path and the piece generator beneath it. The first test builds whole
 * levels and compares their text, then validates and solves one as a daily run. The second draws
 * pieces straight from PathGenerator, passing the same dice and heading by reference from call to
 * call, so each piece continues the path of the one before.
 */
namespace Blockway.Game.Tests.Modes;

public class DailyPathTests
{
    [Fact]
    public void A_date_gives_every_player_the_same_path_and_another_date_another()
    {
        var day = new DateOnly(2026, 12, 25);
        var first = DailyPath.Build(World.Desert, day);
        var again = DailyPath.Build(World.Desert, day);
        // Both builds share a process, so this alone would not notice a seed that changes between
        // runs; the literal below does.
        Assert.Equal(first, again);
        Assert.NotEqual(first, DailyPath.Build(World.Desert, day.AddDays(1)));
        Assert.NotEqual(first, DailyPath.Build(World.Ice, day));

        // The seed is a fixed function of the date's text, not the runtime's per-process string hash.
        Assert.Equal(12615468197232683503UL, DailyPath.Seed(World.Monsoon, day));

        // The path is a sound level of the shipped format, won as the daily run plays it.
        Assert.Empty(GameSetup.ValidateLevelFile(first, "Desert"));
        var mode = new RunMode(RunKind.Daily, World.Desert, "daily", first) { SpeedLevel = DailyPath.SpeedLevel };
        Assert.True(LevelSolver.Solve(World.Desert, first, 0, mode).Won);
    }

    [Fact]
    public void Generated_pieces_keep_the_path_turnable_and_grow_harder_with_the_tier()
    {
        var dice = new PathDice(99);
        var heading = 0f;
        var early = 0;
        var late = 0;
        for (var i = 0; i < 400; i++)
        {
            // NextPiece overwrites the heading, so the old value is copied first for the turn
            // check.
            var before = heading;
            var tier = i < 200 ? 0 : PathGenerator.TopTier;
            var way = PathGenerator.NextPiece(ref dice, ref heading, tier);
            var shape = WayDesigns.ShapeOf(way.wayPrefabIndex);
            if (shape is WayShape.LeftTurn or WayShape.RightTurn)
            {
                Assert.True(LevelFile.TurnKeepsPathTogether(before, heading), $"turn from {before} to {heading}");
            }

            Assert.Equal(0, way.platformSlots[0]);
            // Counts shifted slots plus the design's own special blocks; corners are left out.
            var outOfLine = way.platformSlots.Count(s => s != 0) + (WayDesigns.All[way.wayPrefabIndex].Blocks.Count(k => k is not BlockKind.Plain and not BlockKind.Corner));
            if (i < 200)
            {
                early += outOfLine;
            }
            else
            {
                late += outOfLine;
            }
        }

        // Integer arithmetic: an early count of 101 gives 303 / 2 = 151, so late must be at least
        // 152.
        Assert.True(late > early * 3 / 2, $"tier 0: {early} blocks to fix, top tier: {late}");
    }
}
