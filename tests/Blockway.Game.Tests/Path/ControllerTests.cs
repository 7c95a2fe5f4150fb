/*
 * Checks how the controller picks the current block and what the controls do to it. A test starts
 * the bench, generates pieces of eight blocks and usually runs a frame so that the scan settles on
 * the first block needing work. It then acts through keys, on-screen button calls or direct move
 * calls, and reads currentPlatform and the blocks' own state. In currentPos 0 is in line; a left
 * move adds one and a right move takes one off. In Piece the first number picks the kind and the
 * rest are lanes, so lane n belongs to list index n - 1 of that piece.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.PathBlocks;

public class ControllerTests
{
    private static PlatformMovement Controller => PlatformMovement.Instance!;

    private static PathList<Platform> Blocks => Controller.platforms;

    /// <summary>
    /// Four blocks are unfixed by hand to give the scan something to lock. Before the runner's
    /// index is raised it locks indexes 0 to 2 and stops on 3; with the runner's index at 2, block
    /// 3 is within reach as well.
    /// </summary>
    [Fact]
    public void The_scan_locks_in_line_blocks_within_reach_passes_fixed_ones_and_holds_the_rest()
    {
        using var host = StartBench();
        Generate(Piece(0), Piece(0));
        foreach (var b in Blocks.Take(4))
        {
            b.isFixed = false;
        }

        Controller.currentPlatform = 0;
        Controller.CheckPlatformPosition();
        Assert.Equal(3, Controller.currentPlatform);
        Assert.All(Blocks.Take(3), b => Assert.True(b.isFixed));
        Assert.False(Blocks[3].isFixed);
        Assert.Equal(WorldStyle.Monsoon.Unaligned, Blocks[3].CurrentColor);

        Player.Instance!.currentPlatformIndex = 2;
        Controller.CheckPlatformPosition();
        // 16 is one past the last index of two eight-block pieces, so currentPlatform can equal
        // the number of blocks and must be checked before it is used as an index.
        Assert.Equal(16, Controller.currentPlatform); // locked, then every block that started in line is passed
    }

    /// <summary>
    /// Being in line is not enough to pass a lifted block: the scan stays on index 2, in the
    /// unaligned colour, until S clears isUpperBlock, and then moves on within the same tap.
    /// </summary>
    [Fact]
    public void An_upper_block_in_line_holds_the_scan_until_it_is_dropped()
    {
        using var host = StartBench();
        Generate(Piece(1));
        host.Frame();
        Assert.Equal(2, Controller.currentPlatform);
        Assert.Equal(WorldStyle.Monsoon.Unaligned, Blocks[2].CurrentColor);
        host.Tap(Key.S);
        Assert.False(Blocks[2].isUpperBlock);
        Assert.Equal(5, Controller.currentPlatform);
    }

    /// <summary>
    /// The block starts at lane 1 and the press brings it to 0. If the release moved as well it
    /// would end at -1, so the second check of 0 is what tells the two apart.
    /// </summary>
    [Fact]
    public void A_press_and_a_release_each_fire_the_dispatch_and_only_the_press_moves()
    {
        using var host = StartBench();
        Generate(Piece(0, 0, 1, 0, 0, 0, 0, 0, 0));
        host.Frame();
        var dispatches = 0;
        Controller.onButtonDown += () => dispatches++;
        host.KeyDown(Key.D);
        host.Frame();
        Assert.Equal(0, Blocks[1].currentPos);
        host.KeyUp(Key.D);
        host.Frame();
        Assert.Equal(2, dispatches);
        Assert.Equal(0, Blocks[1].currentPos);
    }

    [Fact]
    public void Holding_left_then_pressing_right_joins_the_split_block_and_a_press_over_a_held_key_moves_the_next()
    {
        using var host = StartBench();
        Generate(Piece(2, 0, 0, 0, -1, 0, 0, 0, 0));
        host.Frame();
        Assert.Equal(2, Controller.currentPlatform);
        host.KeyDown(Key.A);
        host.Frame();
        // A lone press cannot move a split block, so it only plays the stuck sound; the join needs
        // the second control while the first is held.
        Assert.Contains(host.Engine.Audio.History, s => s.ClipName == "BlockStuck");
        host.KeyDown(Key.RightArrow);
        host.Frame();
        Assert.Equal(3, Controller.currentPlatform);

        // Letting go acts for nothing; a fresh press while the other key stays held acts for itself.
        host.KeyUp(Key.A);
        host.Frame();
        Assert.Equal(-1, Blocks[3].currentPos);
        host.Tap(Key.A);
        // Left takes the block from -1 to 0. The right key is still down, yet this counts as a
        // plain move because the current block is not a split one.
        Assert.Equal(0, Blocks[3].currentPos);
        Assert.True(Controller.isRightButtonPressed);
    }

    /// <summary>
    /// Both keys must be read before either acts. Handled one at a time, the first would count as a
    /// lone press on a split block and play the stuck sound, which the last check rules out.
    /// </summary>
    [Fact]
    public void Both_controls_pressed_in_one_frame_join_without_a_stray_move_first()
    {
        using var host = StartBench();
        Generate(Piece(2, 0, 0, 0, 0, 0, 0, 0, 0));
        host.Frame();
        host.KeyDown(Key.A);
        host.KeyDown(Key.D);
        host.Frame();
        Assert.True(Controller.currentPlatform > 2);
        host.RunSeconds(0.8f);
        Assert.Equal(-0.4f, Blocks[2].halfBlockLeft!.Transform.LocalPosition.Y, 2);
        Assert.DoesNotContain(host.Engine.Audio.History, s => s.ClipName == "BlockStuck");
    }

    /// <summary>
    /// The scan moves past a drifting block while it is held, well before the runner gets there.
    /// HoldingBlockPassed must therefore not advance currentPlatform again for a block already
    /// behind it, or the next block would never get its turn.
    /// </summary>
    [Fact]
    public void A_drifting_block_held_in_line_hands_the_controls_to_the_next_block_and_the_runner_passing_it_skips_nothing()
    {
        using var host = StartBench();
        Generate(Piece(7), Piece(0));
        host.Frame();
        Assert.Equal(2, Controller.currentPlatform);
        host.KeyDown(Key.D);
        Assert.True(host.RunUntil(() => Controller.currentPlatform > 2, 60), "the held block kept the controls");
        Assert.Equal(0, Player.Instance!.currentPlatformIndex);
        Assert.True(Blocks[2].isHoldingBlockSystem); // still drifts if let go, and its hold sign stays up
        var current = Controller.currentPlatform;

        // The runner reaching it later skips nothing.
        Controller.HoldingBlockPassed(Blocks[2]);
        Assert.Equal(current, Controller.currentPlatform);
    }

    /// <summary>
    /// The block starts at lane 1, so the left press both clears isRotatingBlock and moves it out
    /// to 2. It is still out of line there, so the scan stays on it.
    /// </summary>
    [Fact]
    public void A_press_on_a_rotating_block_turns_it_and_the_same_press_moves_it_when_out_of_line()
    {
        using var host = StartBench();
        Generate(Piece(6, 0, 0, 1, 0, 0, 0, 0, 0));
        host.Frame();
        Assert.Equal(2, Controller.currentPlatform);
        Controller.LeftButtonEventTriggerUpdationValue(true);
        Assert.False(Blocks[2].isRotatingBlock);
        Assert.Equal(2, Blocks[2].currentPos);
        Controller.LeftButtonEventTriggerUpdationValue(false);
    }

    /// <summary>
    /// JumpingAllowed blocks only the sideways moves: block 1 stays at 1 while it is set and goes
    /// to 0 once it is cleared. The second that follows gives the scan time to reach the lifted
    /// block 2 before the drop is tried with the flag set again.
    /// </summary>
    [Fact]
    public void Inside_a_jump_zone_lane_moves_are_refused_but_drops_still_act()
    {
        using var host = StartBench();
        Generate(Piece(1, 0, 1, 0, 0, 0, 0, 0, 0));
        host.Frame();
        Player.Instance!.JumpingAllowed = true;
        Controller.MovePlatformRight();
        Assert.Equal(1, Blocks[1].currentPos);
        Player.Instance.JumpingAllowed = false;
        Controller.MovePlatformRight();
        Assert.Equal(0, Blocks[1].currentPos);
        Player.Instance.JumpingAllowed = true;
        host.RunSeconds(1f);
        Controller.MovePlatformDown();
        Assert.False(Blocks[2].isUpperBlock);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(-53.7f, true)] // where a slide's swing settles
    [InlineData(-53.7f, false)]
    [InlineData(53.7f, true)] // where the finish swing used to settle
    [InlineData(80f, false)]
    [InlineData(-80f, true)]
    public void A_control_moves_the_block_towards_the_side_of_the_screen_it_names_at_any_camera_angle(float rigYaw, bool left)
    {
        using var host = StartBench();
        // The seventh lane is set, so the block under test is index 6. At lane 1 it has room both
        // ways: left takes it to 2 and right to 0.
        Generate(Piece(0, 0, 0, 0, 0, 0, 0, 1, 0), Piece(0));
        host.Frame();
        host.RunSeconds(0.6f); // the start swing is over
        var rig = Player.Instance!.cameraFollower!;
        rig.Transform.LocalRotation = Angles.Euler(0f, rigYaw, 0f);
        host.Frame();
        var camera = rig.mainCamera!;
        var block = Blocks[6];
        Assert.Same(block, Controller.Current);
        var before = camera.WorldToScreenPoint(block.Transform.Position).X;
        if (left)
        {
            host.Tap(Key.A);
        }
        else
        {
            host.Tap(Key.RightArrow);
        }

        host.RunSeconds(0.6f);
        var after = camera.WorldToScreenPoint(block.Transform.Position).X;
        // The move is judged in screen pixels, not lanes, as the player sees it. It must exceed 20
        // so that a slight shift of the view cannot pass for a move.
        Assert.True(left ? after < before - 20f : after > before + 20f, $"on screen the block went from x {before:0} to {after:0}");
    }

    [Fact]
    public void When_the_view_turns_left_and_right_round_a_note_says_so_and_goes_again()
    {
        using var host = StartBench();
        Generate(Piece(0, 0, 0, 0, 0, 0, 0, 1, 0), Piece(0));
        host.RunSeconds(0.6f);
        var cue = EngineObject.FindFirstObjectByType<ControlsTurnedCue>()!;
        Assert.False(Controller.controlsMirrored);
        Assert.False(cue.IsShowing);

        var rig = Player.Instance!.cameraFollower!;
        // 150 degrees is more than a quarter turn, so the camera sees the path's left and right
        // swapped, unlike the angles up to 80 in the test above.
        rig.Transform.LocalRotation = Angles.Euler(0f, 150f, 0f);
        host.Frames(2);
        Assert.True(Controller.controlsMirrored);
        Assert.True(cue.IsShowing);
        Assert.Equal(cue.turnedText, cue.text!.Value);
        host.RunSeconds(ControlsTurnedCue.ShowSeconds + 0.1f);
        Assert.False(cue.IsShowing);

        rig.Transform.LocalRotation = Quaternion.Identity;
        host.Frames(2);
        Assert.False(Controller.controlsMirrored);
        Assert.Equal(cue.backText, cue.text.Value);
    }

    /// <summary>
    /// The argument counts blocks along the whole path, so the fourth block of each way is 4, 12
    /// and 20. A repeated 4 is refused because by then the second way is the present one and only
    /// 12 will do.
    /// </summary>
    [Fact]
    public void The_next_way_pops_up_only_on_the_fourth_block_of_the_present_one()
    {
        using var host = StartBench();
        Generate(Piece(0), Piece(0), Piece(0));
        Controller.EnableNextWay(3);
        Assert.Equal(1, Controller.wayIndex);
        Controller.EnableNextWay(4);
        Assert.Equal(2, Controller.wayIndex);
        Controller.EnableNextWay(4);
        Assert.Equal(2, Controller.wayIndex);
        Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Way Index 4");
        host.RunSeconds(1.5f);
        Assert.All(Blocks.Skip(8).Take(8), b => Assert.Equal(Platform.RevealedScale, b.Transform.LocalScale.X, 3));
        // Blocks of a way not yet opened stay at scale 0, though they are already in the list.
        Assert.All(Blocks.Skip(16), b => Assert.Equal(0f, b.Transform.LocalScale.X));
        Controller.EnableNextWay(12);
        Assert.Equal(3, Controller.wayIndex);
        Controller.EnableNextWay(20); // no piece 3: nothing
        Assert.Equal(3, Controller.wayIndex);
    }

    [Fact]
    public void Paused_keys_are_ignored_but_the_on_screen_controls_and_the_scan_still_work()
    {
        using var host = StartBench();
        Generate(Piece(0, 0, 1, 0, 0, 0, 0, 0, 0), Piece(0));
        host.Frame();
        GameManager.Instance!.gamePaused = true;
        host.Tap(Key.D);
        Assert.Equal(1, Blocks[1].currentPos);
        Controller.RightButtonEventTriggerUpdationValue(true);
        Controller.RightButtonEventTriggerUpdationValue(false);
        Assert.Equal(0, Blocks[1].currentPos);
        // Moving the runner's index on brings block 1 within the scan's reach, so a current index
        // above 1 shows that the scan ran during the pause.
        Player.Instance!.currentPlatformIndex = 1;
        host.Frame();
        Assert.True(Controller.currentPlatform > 1);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("focus")]
    public void A_key_let_go_during_a_pause_is_not_held_after_it(string pauseBy)
    {
        using var host = StartBench();
        Generate(Piece(0, 0, 1, -1, 0, 0, 0, 0, 0), Piece(0));
        host.Frame();
        host.KeyDown(Key.D); // the first block into line; the second becomes current
        host.Frame();
        host.Frame();
        Assert.Equal(2, Controller.currentPlatform);
        Pause(host, pauseBy, true);
        // The release happens while keys are ignored, so the controller has to notice it some
        // other way. A right button left down would turn the next A into half of a join.
        host.KeyUp(Key.D);
        host.Frame();
        host.Frames(5);
        Pause(host, pauseBy, false);
        host.Frames(2);
        Assert.False(Controller.isRightButtonPressed);

        // A on its own now moves the block left, into line, and joins nothing.
        host.Tap(Key.A);
        Assert.Equal(0, Blocks[2].currentPos);
        Assert.False(Controller.isLeftButtonPressed);
    }

    /// <summary>
    /// Escape both pauses and resumes. Losing the focus pauses at once, but getting it back does
    /// not resume, so the resume button has to be pressed too.
    /// </summary>
    private static void Pause(HeadlessHost host, string by, bool paused)
    {
        if (by == "escape")
        {
            host.Tap(Key.Escape);
        }
        else
        {
            host.Engine.Application.SetPaused(paused);
            host.Frame();
            if (!paused)
            {
                UIManager.Instance!.ResumeButton();
            }
        }

        Assert.Equal(paused, GameManager.Instance!.gamePaused);
    }

    [Fact]
    public void A_hidden_current_block_refuses_presses_without_feedback()
    {
        using var host = StartBench();
        Generate(Piece(0), Piece(0, 0, 1, 0, 0, 0, 0, 0, 0));
        host.Frame();
        // Index 9 is the second block of the second piece, whose way has not opened yet. The scan
        // can stop on it, but a press must neither move it nor make a sound.
        Assert.Equal(9, Controller.currentPlatform);
        var sounds = host.Engine.Audio.History.Count;
        host.Tap(Key.D);
        Assert.Equal(1, Blocks[9].currentPos);
        Assert.Equal(sounds, host.Engine.Audio.History.Count);
    }

    [Fact]
    public void The_unaligned_colour_follows_the_world_and_is_white_outside_the_four()
    {
        using var host = StartBench(World.Desert);
        Assert.Equal(WorldStyle.Desert.Unaligned, Controller.GetUnallignedPlatformColor());
        // 7 matches no named world, so this reaches the fallback colour.
        GameManager.Instance!.currentWorld = (World)7;
        Assert.Equal(Color.White, Controller.GetUnallignedPlatformColor());
    }

    /// <summary>
    /// No piece is generated, so index 0 is already past the end of the list and each action has to
    /// check for that before touching a block.
    /// </summary>
    [Fact]
    public void With_no_blocks_every_action_does_nothing()
    {
        using var host = StartBench();
        Controller.CheckPlatformPosition();
        Controller.MovePlatformLeft();
        Controller.MovePlatformDown();
        Controller.JoinHalfPlatformsTogether();
        Controller.RotatePlatform();
        Controller.MoveHoldingPlatform();
        Assert.Equal(0, Controller.currentPlatform);
        _ = Vector3.Zero;
    }
}
