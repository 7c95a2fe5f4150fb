/*
 * Builds short paths from pieces on a bench and drives single blocks through their own move
 * methods or through held keys. Each piece lays eight blocks, so Blocks[8] is the first block of
 * the second piece. A lane is five units wide, with left positive along Z on a straight piece. A
 * move changes the block's logical state at once while its transform follows over later frames, so
 * tests read the state straight after the call and the position after running the host for a
 * while.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.PathBlocks;

public class PlatformTests
{
    private static PathList<Platform> Blocks => PlatformMovement.Instance!.platforms;

    /// <summary>
    /// Counts over the whole history, so a test that wants to show silence takes the count first
    /// and compares it afterwards.
    /// </summary>
    private static int Sounds(HeadlessHost host, string clip) => host.Engine.Audio.History.Count(s => s.ClipName == clip);

    [Fact]
    public void Placement_sets_lanes_by_turn_raises_slot_three_and_sets_an_upper_blocks_fences()
    {
        using var host = StartBench();
        Generate(Piece(1, 0, 0, -1, 0, 0, 3, 0, 3), Piece(3, 2, 0, 0, 0, 0, 0, 0, 0));

        // A slot value of 3 is not a lane: the block stays in lane 0 and is raised by 15 units.
        var plain = Blocks[7];
        Assert.Equal(0, plain.currentPos);
        Assert.Equal(new Vector3(0f, 15f, 0f), plain.Transform.LocalPosition);

        var upper = Blocks[2];
        Assert.True(upper.isUpperBlock);
        Assert.Equal(-1, upper.currentPos);
        Assert.Equal(-5f, upper.Transform.LocalPosition.Z);
        Assert.True(upper.RightFence!.ActiveSelf);
        Assert.False(upper.LeftFence!.ActiveSelf);
        var fence = upper.upperBlockFenceRef!.Transform;
        Assert.Equal(-2.24f, fence.LocalPosition.Z, 3);
        // Compares the angle between the rotations rather than their components, since two
        // quaternions of opposite sign describe the same rotation and Euler conversion rounds.
        Assert.True(Angles.Angle(fence.LocalRotation, Angles.Euler(-90f, 270f, 0f)) < 0.1f);

        // The same slot value on an upper block gives the same height and lane as on the plain
        // one.
        var raisedUpper = Blocks[5];
        Assert.Equal(15f, raisedUpper.Transform.LocalPosition.Y);
        Assert.Equal(0, raisedUpper.currentPos);

        // On this turning piece the sideways offset runs along X: lane 2 puts the block at -10 on
        // X, where a straight piece would use Z.
        var rightTurnBlock = Blocks[8];
        Assert.Equal(Turn.Right, rightTurnBlock.turn);
        Assert.Equal(-10f, rightTurnBlock.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_blocks_next_move_leaves_alone_the_shake_its_kept_tween_now_plays_on_another_block()
    {
        using var host = StartBench();
        Generate(Piece(0, 0, 0, 0, 0, 0, 0, 0, 0));
        var first = Blocks[1];
        var second = Blocks[2];
        first.MoveLeft();
        host.RunSeconds(1f);
        Assert.Equal(1, first.currentPos);

        // The first block's shake has ended; the second block's shake now plays on a kept tween,
        // very likely the same one. The first block moving again must not finish that shake.
        var rest = second.Transform.LocalRotation;
        // The order matters: the second block's shake must already be under way when the first
        // block moves, or there would be nothing for that move to cut short.
        second.MoveLeft();
        first.MoveRight();
        host.Frames(3);
        // Three frames in, the shake must still be tilting the block; a shake finished early would
        // already have put it back at rest.
        Assert.NotEqual(rest, second.Transform.LocalRotation);
        host.RunSeconds(1f);
        Assert.Equal(rest, second.Transform.LocalRotation);
        Assert.Equal(5f, second.Transform.LocalPosition.Z, 3);
        Assert.Equal(0f, first.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void Lane_moves_stay_within_two_lanes_and_refusals_give_the_stuck_sound()
    {
        using var host = StartBench();
        Generate(Piece(0, 0, -1, 2, 0, 0, 0, 0, 0));
        var left = Blocks[1];
        left.MoveRight();
        Assert.Equal(-2, left.currentPos); // at once, before the block has moved
        host.RunSeconds(1f);
        Assert.Equal(-10f, left.Transform.LocalPosition.Z, 3);
        // Taken after the allowed move has sounded, so the equal count below shows that the
        // refused move adds no move sound.
        var moves = Sounds(host, "BlockMove");
        left.MoveRight();
        Assert.Equal(-2, left.currentPos);
        Assert.Equal(1, Sounds(host, "BlockStuck"));
        Assert.Equal(moves, Sounds(host, "BlockMove"));

        // This block starts in lane 2, the left limit, so its first press is refused and brings
        // the stuck count from 1 to 2.
        Blocks[2].MoveLeft();
        Assert.Equal(2, Blocks[2].currentPos);
        Assert.Equal(2, Sounds(host, "BlockStuck"));
    }

    [Fact]
    public void A_second_press_in_flight_aims_one_lane_further_and_the_block_settles_there()
    {
        using var host = StartBench();
        Generate(Piece(0));
        var block = Blocks[3];
        var startRotation = block.Transform.Rotation;
        block.MoveLeft();
        host.Frames(3);
        // Pressed while the first move is still running: the target goes from lane 1 to lane 2,
        // which is 10 units on Z, and the block must not stop at 5.
        block.MoveLeft();
        // The settle effect appearing in the scene marks the landing; the wait after it lets any
        // shake end before the rotation is compared with the starting one.
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.RootObjects.Any(o => o.Name == "SnowBrickSettle"), 90));
        host.RunSeconds(1.2f);
        Assert.Equal(2, block.currentPos);
        Assert.Equal(10f, block.Transform.LocalPosition.Z, 3);
        Assert.True(Angles.Angle(block.Transform.Rotation, startRotation) < 0.01f);
    }

    [Fact]
    public void A_dropped_upper_block_clears_its_flag_at_once_and_lands_in_line_with_the_path()
    {
        using var host = StartBench();
        Generate(Piece(1));
        var upper = Blocks[2];
        Assert.Equal(PathGeometry.UpperLift, upper.Transform.Position.Y, 3);
        upper.MoveDown();
        Assert.False(upper.isUpperBlock);
        // The flag is cleared by the call itself, but the height has not changed yet because no
        // frame has run.
        Assert.Equal(PathGeometry.UpperLift, upper.Transform.Position.Y, 3);
        host.RunSeconds(1f);
        Assert.Equal(-6.5f, upper.Transform.LocalPosition.Y, 3);
        // Compared in world space with the neighbouring block, since the local height of -6.5
        // alone would not show that the two are level.
        Assert.Equal(Blocks[1].Transform.Position.Y, upper.Transform.Position.Y, 3);

        var moves = Sounds(host, "BlockMove");
        upper.MoveDown();
        Assert.Equal(moves, Sounds(host, "BlockMove")); // no longer an upper block: nothing, no feedback
    }

    [Fact]
    public void Split_halves_show_the_unaligned_colour_apart_and_white_once_joined()
    {
        using var host = StartBench();
        Generate(Piece(2));
        var split = Blocks[2];
        host.Frame();
        var unaligned = WorldStyle.Monsoon.Unaligned;
        Assert.Equal(unaligned, HalfColor(split.halfBlockLeft!));
        Assert.Equal(unaligned, HalfColor(split.halfBlockRight!));
        split.JoinHalfBlocksInOne();
        host.RunSeconds(0.8f);
        Assert.Equal(-0.4f, split.halfBlockLeft!.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.4f, split.halfBlockRight!.Transform.LocalPosition.Y, 3);
        Assert.Equal(Color.White, HalfColor(split.halfBlockLeft));
        Assert.Equal(Color.White, HalfColor(split.halfBlockRight));
    }

    /// <summary>
    /// The duration is the same 0.35 seconds at speeds 0 and 9.5 and shortens above that, to about
    /// 0.325 at 12 and 0.22 at 20. The comparison rounds to three decimals, so 0.3252 is checked as
    /// 0.325.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.35f)]
    [InlineData(9.5f, 0.35f)]
    [InlineData(12f, 0.3252f)]
    [InlineData(20f, 0.22f)]
    public void The_move_duration_follows_the_runners_speed(float speed, float expected)
    {
        using var host = StartBench();
        Generate(Piece(0));
        Player.Instance!.speed = speed;
        host.Frame();
        Assert.Equal(expected, Blocks[0].PlatformSpeed, 3);
    }

    [Fact]
    public void Drifting_blocks_drift_to_their_stopper_and_holding_a_control_pulls_them_back_into_line()
    {
        using var host = StartBench();
        Generate(Piece(7));
        var a = Blocks[2];
        var b = Blocks[6];
        // Two seconds are enough for both blocks to reach their stoppers, which hold them about 10
        // units off the line.
        host.RunSeconds(2f);
        Assert.True(a.isStopping);
        Assert.True(b.isStopping);
        var drifted = a.HoldingBlock!.Transform.Position.Z;
        Assert.InRange(drifted, 9.5f, 10.5f);

        host.KeyDown(Key.D);
        host.Frame();
        // Read with the key already down, so the exact comparison after four more seconds covers
        // the time in which the current block is pulled in.
        var carriage = b.Transform.Position;
        host.RunSeconds(4f);
        Assert.Equal(carriage, b.Transform.Position); // the other block does not move: only the current one is pulled
        Assert.True(a.isRightStop);
        Assert.InRange(a.HoldingBlock.Transform.Position.Z, -0.1f, 0.1f);
        host.KeyUp(Key.D);
        host.RunSeconds(2f);
        Assert.InRange(a.HoldingBlock.Transform.Position.Z, -0.1f, 0.1f); // the carriage rests on its stopper
    }

    [Fact]
    public void Holding_any_control_stops_every_drifting_block_at_once()
    {
        using var host = StartBench();
        Generate(Piece(7));
        // The key goes down before the blocks have had time to drift, so both are held at zero.
        // Unlike the pull back into line, this hold also reaches a block that is not the current
        // one; once released, it drifts again.
        host.KeyDown(Key.A);
        host.RunSeconds(1f);
        Assert.Equal(0f, Blocks[2].Transform.Position.Z, 3);
        Assert.Equal(0f, Blocks[6].Transform.Position.Z, 3);
        host.KeyUp(Key.A);
        host.RunSeconds(0.5f);
        Assert.True(Blocks[6].Transform.Position.Z > 3f);
    }

    [Fact]
    public void A_block_brought_into_line_turns_white_and_stays_white_when_moved_out_again()
    {
        using var host = StartBench();
        Generate(Piece(0, 0, 1, 0, 0, 0, 0, 0, 0));
        var block = Blocks[1];
        Assert.Equal(WorldStyle.Monsoon.Unaligned, block.CurrentColor);
        block.MoveRight();
        host.RunSeconds(0.8f);
        Assert.Equal(Color.White, block.CurrentColor);
        // Lane 1 is where the block began in the unaligned colour, so the lane alone does not
        // decide the colour: having once been in line does.
        block.MoveLeft();
        host.RunSeconds(0.8f);
        Assert.Equal(1, block.currentPos);
        Assert.Equal(Color.White, block.CurrentColor);
    }

    [Fact]
    public void A_rotating_block_turns_once_and_lies_flat_in_the_path()
    {
        using var host = StartBench();
        Generate(Piece(6));
        var block = Blocks[2];
        block.MoveRotatingplatform();
        Assert.False(block.isRotatingBlock);
        Assert.True(block.RotatingBlockAnimator!.IsTriggerSet(Platform.IsRotatedTrigger));
        host.RunSeconds(1f);
        Assert.True(Angles.Angle(block.RotatingBlock!.Transform.LocalRotation, Quaternion.Identity) < 0.5f);
        // The first trigger has been used up during the second that ran, so a trigger found set
        // after this call could only come from a second turn.
        block.MoveRotatingplatform();
        Assert.False(block.RotatingBlockAnimator.IsTriggerSet(Platform.IsRotatedTrigger));
    }

    private static Color HalfColor(GameObject half) => half.GetComponent<MeshRenderer>()!.Material.Color;
}
