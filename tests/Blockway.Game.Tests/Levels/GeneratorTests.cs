/*
 * Builds levels from short lists of pieces and checks what the generator leaves in the scene:
 * poses, block numbers, pick-ups, and the start and finish objects. A test starts a host,
 * generates the pieces and then reads the generator's list of ways or the controller's list of
 * platforms, both reached through static instances. The private helpers at the end find root
 * objects by name and compare poses, with headings brought to one form so that the two ends of the
 * half turn count as equal.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Levels;

public class GeneratorTests
{
    /// <summary>
    /// Each piece advances 40 units along the heading. A turn piece already carries the new
    /// heading: in the first row kind 3 stands at (80, 0, 0) turned to 90, and its successor lies
    /// at z -40. Kind 5 lowers what follows it by 16.5, so two in a row put the next piece at -33.
    /// </summary>
    public static TheoryData<int[], float[][], float[]> Placements => new()
    {
        // kinds; per piece (x, y, z, heading); finish (x, y, z, heading)
        { new[] { 0, 0, 3, 0 }, new[] { P(0, 0, 0, 0), P(40, 0, 0, 0), P(80, 0, 0, 90), P(80, 0, -40, 90) }, P(80, 0, -80, 90) },
        { new[] { 0, 4, 0 }, new[] { P(0, 0, 0, 0), P(40, 0, 0, -90), P(40, 0, 40, -90) }, P(40, 0, 80, -90) },
        { new[] { 0, 5, 5, 0 }, new[] { P(0, 0, 0, 0), P(40, 0, 0, 0), P(80, -16.5f, 0, 0), P(120, -33, 0, 0) }, P(160, -33, 0, 0) },
        { new[] { 0, 5 }, new[] { P(0, 0, 0, 0), P(40, 0, 0, 0) }, P(80, -16.5f, 0, 0) },
        { new[] { 4, 0 }, new[] { P(0, 0, 0, -90), P(0, 0, 40, -90) }, P(0, 0, 80, -90) },
    };

    private static float[] P(float x, float y, float z, float heading) => new[] { x, y, z, heading };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Pieces_and_the_finish_line_are_placed_along_the_heading(int[] kinds, float[][] pieces, float[] finish)
    {
        using var host = StartBench();
        Generate(kinds.Select(k => Piece(k)).ToArray());
        var ways = LevelGenerator.Instance!.ways;
        Assert.Equal(pieces.Length, ways.Count);
        for (var i = 0; i < pieces.Length; i++)
        {
            AssertPose(ways[i].Transform, pieces[i]);
        }

        // The finish takes the pose that one more piece would have had, which is why the rows give
        // it separately from the pieces.
        var finishLine = FindRoot(n => n.EndsWith("Finish", StringComparison.Ordinal));
        AssertPose(finishLine!.Transform, finish);
    }

    [Fact]
    public void A_slide_piece_before_another_turns_its_reset_marker_off_and_the_last_keeps_it()
    {
        using var host = StartBench();
        // Ways 1 and 2 are neighbouring slides, so only way 2 keeps its marker. Way 4 is a slide
        // with nothing after it and keeps its marker too.
        Generate(Piece(0), Piece(5), Piece(5), Piece(0), Piece(5));
        var ways = LevelGenerator.Instance!.ways;
        Assert.False(ways[1].Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.True(ways[2].Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.True(ways[4].Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(Player.ResetSlideTriggerTag, ways[2].Transform.GetChild(1).GameObject.Tag);
    }

    [Fact]
    public void Four_right_turns_bring_the_heading_round_through_both_ends_of_the_wrap()
    {
        using var host = StartBench();
        Generate(Piece(3), Piece(3), Piece(3), Piece(3));
        var headings = LevelGenerator.Instance!.ways.Select(w => Heading(w.Transform)).ToArray();
        // The third turn reaches 270, which is held as -90, and the fourth returns to 0. The
        // generator's own rotation must come back to exactly 0, with no full turn left in it.
        Assert.Equal(new[] { 90f, 180f, -90f, 0f }, headings);
        Assert.Equal(0f, LevelGenerator.Instance.rotation.Y);
    }

    [Fact]
    public void Blocks_are_numbered_in_path_order_and_registered_in_that_order()
    {
        using var host = StartBench();
        Generate(Piece(0), Piece(1), Piece(3), Piece(2), Piece(7));
        var list = PlatformMovement.Instance!.platforms;
        // Five pieces of eight blocks each give 40, whatever their kinds.
        Assert.Equal(40, list.Count);
        Assert.Equal(Enumerable.Range(1, 40), list.Select(p => p.currentIndex));
        var ways = LevelGenerator.Instance!.ways;
        for (var w = 0; w < ways.Count; w++)
        {
            var blocks = ways[w].GetComponentsInChildren<Platform>();
            // Indices start at 1, so way 2, the third piece, holds 17 to 24.
            Assert.Equal(Enumerable.Range(8 * w + 1, 8), blocks.Select(b => b.currentIndex));
        }

        // Only the first piece stands at full size; later ones wait at scale 0 for the controller.
        Assert.All(list.Take(8), p => Assert.Equal(Platform.RevealedScale, p.Transform.LocalScale.X, 3));
        Assert.All(list.Skip(8), p => Assert.Equal(Vector3.Zero, p.Transform.LocalScale));
    }

    [Fact]
    public void About_a_fifth_of_later_blocks_carry_a_pick_up_mostly_coins_and_the_first_way_none()
    {
        // The seed is fixed so that the random shares below come out the same on each run. Of 41
        // pieces the first is exempt, which leaves 320 later blocks, and the accepted share of
        // 0.15 to 0.25 means 48 to 80 pick-ups.
        using var host = StartBench(seed: 12345);
        Generate(Enumerable.Repeat(Piece(0), 41).ToArray());
        var list = PlatformMovement.Instance!.platforms;
        Assert.All(list.Take(8), p => Assert.Null(p.currentCoin));
        var later = list.Skip(8).ToArray();
        var withPickUp = later.Where(p => p.currentCoin is not null).ToArray();
        var share = withPickUp.Length / (double)later.Length;
        Assert.InRange(share, 0.15, 0.25);
        var gems = withPickUp.Count(p => p.currentCoin!.GetComponent<Coin>()!.isStar);
        // The share is taken of the pick-ups, not of the blocks, so this range does not depend on
        // how many blocks carry one.
        Assert.InRange(gems / (double)withPickUp.Length, 0.07, 0.25);
        // Like the later blocks that carry them, pick-ups start at scale 0, and each one targets
        // the transform of its own block.
        Assert.All(withPickUp, p => Assert.Equal(Vector3.Zero, p.currentCoin!.Transform.LocalScale));
        Assert.All(withPickUp, p => Assert.Same(p.Transform, p.currentCoin!.GetComponent<Coin>()!.target));
    }

    [Fact]
    public void A_level_without_ways_places_nothing_but_the_start_platform()
    {
        using var host = StartBench();
        // No arguments means a level with an empty list of ways. The finish has no last piece to
        // follow and is left out, while the start platform still appears.
        Generate();
        host.Frame();
        Assert.Empty(LevelGenerator.Instance!.ways);
        Assert.Null(FindRoot(n => n.EndsWith("Finish", StringComparison.Ordinal)));
        Assert.NotNull(FindRoot(n => n.EndsWith("Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_level_number_is_the_index_plus_one_and_is_logged()
    {
        using var host = StartBench();
        Generate(Piece(0));
        Assert.Equal(1, LevelGenerator.Instance!.GetCurrentLevelNumber());
        Assert.Contains("<color=red><b>Level :: </b></color>1", host.LogLines);
    }

    [Fact]
    public void The_start_platform_stands_one_step_and_three_tenths_behind_the_first_piece()
    {
        using var host = StartLevel(World.Ice, 1);
        var start = FindRoot(n => n.EndsWith("Start", StringComparison.Ordinal))!;
        Assert.Equal(new Vector3(-40.3f, 0f, 0f), start.Transform.Position);
    }

    /// <summary>
    /// Destroyed objects are skipped, so an object from an earlier build that is still listed among
    /// the roots is not taken for the current one. The result is null when nothing matches.
    /// </summary>
    private static GameObject? FindRoot(Func<string, bool> name) =>
        SceneManager.ActiveScene.RootObjects.FirstOrDefault(o => name(o.Name) && !o.IsDestroyed);

    private static void AssertPose(Transform t, float[] expected)
    {
        var p = t.Position;
        Assert.Equal(expected[0], p.X, 3);
        Assert.Equal(expected[1], p.Y, 3);
        Assert.Equal(expected[2], p.Z, 3);
        // The expected heading gets the same reading of -180 as the measured one, so a row may use
        // either sign for a half turn.
        Assert.Equal(expected[3] == -180f ? 180f : expected[3], Heading(t));
    }

    /// <summary>The heading in whole degrees, -180 read as 180.</summary>
    private static float Heading(Transform t)
    {
        // Rounding comes before the comparison, so a value such as -179.9 becomes -180 and is then
        // read as 180.
        var h = MathF.Round(Angles.Wrap180(t.EulerAngles.Y));
        return h == -180f ? 180f : h;
    }
}
