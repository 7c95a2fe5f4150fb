/*
 * Checks the runner's movement and contacts on a bench scene, stepping the host and reading the
 * runner's and the controller's state between steps. The early tests call the runner's own methods
 * for walking, turning, jumping and sliding; the later ones generate short pieces of path and let
 * the runner meet lifted, drifting or out-of-line blocks. Walker.currentPlatformIndex counts
 * blocks from 1, while Controller.platforms and Controller.currentPlatform count from 0, so block
 * 3 is platforms[2].
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Runner;

/// <summary>The runner's walk, turns, jumps, slide and contacts, in the gameplay scene.</summary>
public class PlayerTests
{
    /// <summary>
    /// The rows follow 9.5 plus 0.075 a level: level 40 gives 9.5 + 3 = 12.5 and level 176 gives
    /// 22.7. The cap of 22.85 is reached at level 178, so 179 lies just past it and 5000 far past
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, 9.5f)]
    [InlineData(40, 12.5f)]
    [InlineData(176, 22.7f)]
    [InlineData(179, 22.85f)]
    [InlineData(5000, 22.85f)]
    public void The_walk_speed_grows_with_the_level_number_up_to_its_cap(int levelNumber, float expected)
    {
        using var host = StartBench();
        // Setting the number and starting the walk again recomputes the speed without building
        // that level.
        LevelGenerator.Instance!.currentLevel = levelNumber;
        Walker.StartWalking();
        Assert.Equal(expected, Walker.speed, 3);
        Assert.Equal(Walker.speed, Walker.tempSpeed);
        Assert.Contains(host.LogLines, l => l.StartsWith("<color=red><b>Player Speed :: </b></color>", StringComparison.Ordinal));
        Assert.Equal(1f, Walker.anim!.GetFloat(Player.SpeedParameter));
        Assert.True(Walker.smokeParticles!.ActiveSelf);
    }

    [Fact]
    public void With_the_debug_option_on_and_nothing_stored_a_new_runner_takes_the_debug_speeds()
    {
        using var host = StartBench();
        var selection = CharacterSelection.Instance!;
        selection.useDebugSpeedSliders = true;
        selection.InitSpeeds();
        // The reload comes after the option is set and InitSpeeds has run, because the checks
        // concern the speeds a newly created runner takes.
        SceneManager.LoadScene(BenchScene);
        host.Frames(2);
        Assert.Equal(CharacterSelection.DefaultDebugBaseSpeed, Walker.baseSpeed);
        Assert.Equal(CharacterSelection.DefaultDebugLevelMultiplier, Walker.speedMultiplierPerLevel);
    }

    /// <summary>
    /// The runner starts at yaw 90, so a quarter turn right ends at 180 and one to the left at 0.
    /// </summary>
    [Theory]
    [InlineData(true, Player.RightTurnSpeed, 180f)]
    [InlineData(false, Player.LeftTurnSpeed, 0f)]
    public void A_turn_walks_at_its_own_speed_for_a_third_of_a_second_then_the_level_speed_returns(bool right, float turnSpeed, float yaw)
    {
        using var host = StartBench();
        host.Frame();
        var walk = Walker.speed;
        if (right)
        {
            Walker.RotateRight();
        }
        else
        {
            Walker.RotateLeft();
        }

        Assert.Equal(turnSpeed, Walker.speed);
        // Reading the speed at 0.3 s and again at 0.4 s brackets the third of a second the turn
        // lasts.
        host.RunSeconds(0.3f);
        Assert.Equal(turnSpeed, Walker.speed);
        host.RunSeconds(0.1f);
        Assert.Equal(walk, Walker.speed);
        // DeltaAngle measures the short way round, so a yaw of 359.995 counts as 0.005 away from
        // 0.
        Assert.True(Mathf(Angles.DeltaAngle(Walker.Transform.EulerAngles.Y, yaw)) < 0.01f);
    }

    [Fact]
    public void A_turn_started_during_another_builds_on_the_yaw_reached_so_far()
    {
        using var host = StartBench();
        host.Frame();
        Walker.RotateRight();
        // About halfway through the first turn. If the yaw has reached 135 by then, the second
        // turn must end at 225, not at the 270 that two full turns would give.
        host.RunSeconds(0.17f);
        var midway = Walker.Transform.EulerAngles.Y;
        Assert.InRange(midway, 100f, 170f);
        Walker.RotateRight();
        host.RunSeconds(0.5f);
        Assert.True(Mathf(Angles.DeltaAngle(Walker.Transform.EulerAngles.Y, midway + 90f)) < 0.01f);
    }

    [Fact]
    public void A_jump_needs_a_jump_zone_and_lifts_the_runner_for_half_a_second()
    {
        using var host = StartBench();
        host.Frames(10);
        var ground = Walker.Transform.Position.Y;
        // With no jump zone entered, the call must leave the runner on the ground.
        Walker.jump();
        host.RunSeconds(0.2f);
        Assert.False(Walker.IsJumping);
        Assert.Equal(ground, Walker.Transform.Position.Y, 2);

        Walker.JumpingAllowed = true;
        Walker.jump();
        var started = Now;
        var peak = ground;
        // The condition also samples the height before each check for landing, so the peak is
        // gathered over the whole jump.
        Assert.True(host.RunUntil(() =>
        {
            peak = MathF.Max(peak, Walker.Transform.Position.Y);
            return !Walker.IsJumping;
        }, 120));
        Assert.InRange(Now - started, 0.5, 0.54);
        // 45 units a second against gravity for half a second: 22.5 up, less the 5 gravity takes.
        Assert.InRange(peak - ground, 16.5f, 18.5f);
    }

    [Fact]
    public void A_second_jump_soon_after_the_first_is_cut_short_by_the_first_ones_pending_stops()
    {
        using var host = StartBench();
        host.Frames(10);
        Walker.JumpingAllowed = true;
        Walker.jump();
        // Waiting for the jump to begin and then to end places the second jump right after the
        // first, while the first one's stops are still due.
        Assert.True(host.RunUntil(() => Walker.IsJumping, 5));
        Assert.True(host.RunUntil(() => !Walker.IsJumping, 60));
        Walker.jump();
        var started = Now;
        Assert.True(host.RunUntil(() => !Walker.IsJumping, 60));
        // A full jump lasts half a second, so anything under 0.1 s was ended by a stop it did not
        // schedule itself.
        Assert.True(Now - started < 0.1, $"the second jump lasted {Now - started:F2} s");
    }

    [Fact]
    public void The_slide_pose_turns_on_and_off_once_and_repeats_change_nothing()
    {
        using var host = StartBench();
        host.RunSeconds(1f); // past the start swing
        var rig = Walker.cameraFollower!.Transform;
        Walker.TriggerSlideAnimation();
        Walker.TriggerSlideAnimation();
        Assert.True(Walker.isSliding);
        Assert.True(Walker.anim!.GetBool(Player.SlideParameter));
        // Kill returns the number of tweens it stopped, which serves as a count here. It also
        // empties the rig, so the count after the reset covers only what the reset started.
        Assert.Equal(2, Tweens.Kill(rig)); // one move and one swing, not two of each

        Walker.ResetSlideAnimation();
        Walker.ResetSlideAnimation();
        Assert.False(Walker.isSliding);
        Assert.False(Walker.anim.GetBool(Player.SlideParameter));
        Assert.Equal(2, Tweens.Kill(rig));
    }

    [Fact]
    public void Running_into_a_lifted_block_reports_it_as_the_block_landed_on_and_kills_the_runner()
    {
        using var host = StartBench();
        Generate(Piece(1));
        Assert.True(host.RunUntil(() => Walker.IsReviveOffered, 900));
        // Block 3 is platforms[2], the lifted block itself: the contact that kills the runner also
        // moves the index on to it.
        Assert.Equal(3, Walker.currentPlatformIndex);
        Assert.True(Controller.platforms[2].isUpperBlock);
    }

    [Fact]
    public void A_drifting_block_passed_a_second_time_does_not_move_the_controller_past_the_next_block()
    {
        using var host = StartBench();
        Generate(Piece(7));
        host.KeyDown(Key.D); // held from the start, so nothing drifts
        // The flag is cleared once the runner has passed the block, so this waits for the first
        // pass over platforms[2].
        Assert.True(host.RunUntil(() => !Controller.platforms[2].isHoldingBlockSystem, 900));
        Assert.Contains("Entered Trigger", host.LogLines);
        var current = Controller.currentPlatform; // both drifting blocks are held in line: the controls have moved past them
        Assert.True(current > 6);

        // As a rewind would: back before the block, and over it again.
        Walker.Transform.Position -= new Vector3(12f, 0f, 0f);
        Assert.True(host.RunUntil(() => Walker.Transform.Position.X > Controller.platforms[3].Transform.Position.X, 300));
        // The second pass must not advance the controls again. The flag still set on platforms[6]
        // shows that the runner has not yet passed the second drifting block.
        Assert.Equal(current, Controller.currentPlatform);
        Assert.True(Controller.platforms[6].isHoldingBlockSystem);
    }

    [Theory]
    // feet below the block's top (negative: above it), how far the runner's side reaches over the block's side, lands
    [InlineData(0.06f, -0.005f, false)] // beside it, feet just below the top
    [InlineData(0.2f, 0f, false)]
    [InlineData(0.12f, -0.008f, false)]
    [InlineData(-0.02f, 0.3f, true)] // feet partly over the top, at its edge
    [InlineData(-0.02f, 1.4f, true)]
    public void Only_a_runner_whose_feet_come_down_over_a_block_s_top_lands_on_it(float below, float over, bool lands)
    {
        using var host = StartBench();
        // The 1 puts the block at list index 5 out of line, and nobody fixes it, so the controls
        // stay there until a landing further on moves them.
        Generate(Piece(0, 0, 0, 0, 0, 0, 1, 0, 0), Piece(0));
        Assert.True(host.RunUntil(() => Walker.currentPlatformIndex == 3, 600));
        Assert.Equal(5, Controller.currentPlatform); // the block out of line waits for the player
        var ways = Controller.wayIndex;

        // At block 8, moving past its side as a falling runner would, or coming down on its top.
        var block = Controller.platforms[7].GetComponentsInChildren<Collider>().First(c => c.CompareTag(Platform.BlockingTag)).WorldBounds;
        // The runner's near side is set over units inside the block's side, and the feet below
        // units under its top. For 0.06 and -0.005 that is a gap of 0.005 beside the block with
        // the feet 0.06 too low; for -0.02 and 0.3 the feet are just above the top and 0.3 over
        // its edge.
        Walker.Transform.Position = new Vector3(block.Min.X + 1f, block.Max.Y - below, block.Max.Z + PathGeometry.RunnerHalfWidth - over);
        host.Frames(3);

        // Both outcomes register the touch, so this index cannot tell a landing from a graze; the
        // controller's block and way index do.
        Assert.Equal(8, Walker.currentPlatformIndex);
        if (lands)
        {
            // The controls give up the block passed over, and the piece after it shows.
            Assert.True(Controller.currentPlatform >= 7, $"the controls stayed at block {Controller.currentPlatform + 1}");
            Assert.Equal(ways + 1, Controller.wayIndex);
        }
        else
        {
            Assert.Equal(5, Controller.currentPlatform);
            Assert.Equal(ways, Controller.wayIndex);
        }
    }

    /// <summary>
    /// Gives the absolute value only, turning DeltaAngle's signed difference into a size that can
    /// be held against a tolerance.
    /// </summary>
    private static float Mathf(float v) => MathF.Abs(v);
}
