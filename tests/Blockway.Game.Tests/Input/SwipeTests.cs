/*
 * Drives the gameplay scene through a headless host with pointer strokes and key taps, then checks
 * the swipe input, the block controller and the runner. Each test starts its own bench scene, and
 * those that need blocks generate pieces before the first frame. Input is queued on the host, and
 * the effects are read after a frame has run. The scene objects are reached through static
 * instances, so a test has to start its host before it touches them.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;
using Blockway.Game.Tests.Runner;

namespace Blockway.Game.Tests.Input;

/// <summary>Swipes on the gameplay scene's swipe surface and presses on its lane controls, as the pointer delivers them.</summary>
public class SwipeTests
{
    private static SwipeInput Swipe => SwipeInput.Instance!;

    /// <summary>The bench scene builds no level through the screen, so its cover is lifted by hand.</summary>
    private static HeadlessHost StartBench()
    {
        // The class name is needed here: this method hides the statically imported one of the same
        // name, so a bare call would call itself without end.
        var host = GameHost.StartBench();
        Hud.levelPanel!.SetActive(false);
        return host;
    }

    /// <summary>
    /// The start index is a LogLines.Count taken before the input under test, so lines logged
    /// during start-up cannot satisfy or spoil a check.
    /// </summary>
    private static List<string> LinesAfter(HeadlessHost host, int from) => host.LogLines.Skip(from).ToList();

    /// <summary>
    /// Y grows upwards, so 500 to 420 is a stroke down. In the first row the spans are 30 across
    /// and 80 down, and the longer one wins. The last row moves 60 on both axes, and a tie gives no
    /// swipe at all.
    /// </summary>
    [Theory]
    [InlineData(100f, 500f, 130f, 420f, "Swipe Down")]
    [InlineData(100f, 400f, 110f, 480f, "Swipe up")]
    [InlineData(300f, 400f, 100f, 420f, "Swipe Left")]
    [InlineData(100f, 400f, 300f, 420f, "Swipe Right")]
    [InlineData(100f, 400f, 160f, 460f, null)]
    public void The_longer_span_of_a_drag_decides_its_direction(float x0, float y0, float x1, float y1, string? expected)
    {
        using var host = StartBench();
        host.Frame();
        var before = host.LogLines.Count;
        host.Drag(new Vector2(x0, y0), new Vector2(x1, y1));
        // Other log output is dropped but the order of the rest is kept, because the comparison
        // below checks the sequence as well as the content.
        var lines = LinesAfter(host, before).Where(l => l.StartsWith("Pointer", StringComparison.Ordinal) || l.StartsWith("Swipe", StringComparison.Ordinal));
        // A vertical stroke acts as soon as it is clear, before the release; the others at the release.
        var want = expected is null ? new[] { "Pointer up", "Pointer down" }
            : expected is "Swipe up" or "Swipe Down" ? new[] { "Pointer down", expected, "Pointer up" }
            : new[] { "Pointer up", "Pointer down", expected };
        Assert.Equal(want, lines);
        // The start and end points outlive the release; only the swiping flags are cleared by it.
        Assert.Equal((x0, y0, x1, y1), (Swipe.startingDragPosX, Swipe.startingDragPosY, Swipe.endDragPosX, Swipe.endDragPosY));
        Assert.False(Swipe.isSwiping);
        Assert.False(Swipe.swipingX || Swipe.swipingY);
    }

    [Fact]
    public void A_swipe_down_drops_the_lifted_block_even_while_paused_and_a_vertical_swipe_acts_after_a_sideways_one()
    {
        using var host = StartBench();
        Generate(Piece(1));
        host.Frame();
        // 200 across against 20 up makes this a swipe to the right, and its flag stays set after
        // the release.
        host.Drag(new Vector2(100f, 400f), new Vector2(300f, 420f));
        Assert.True(Swipe.swipingXright);
        Assert.True(Controller.platforms[2].isUpperBlock); // sideways swipes move nothing

        Hud.TogglePauseState(); // paused without the panel, which would cover the surface
        host.Tap(Key.S);
        Assert.True(Controller.platforms[2].isUpperBlock); // the key honours the pause
        // 80 down against 30 across drops the block while the game is still paused, where the S
        // key has just failed to.
        host.Drag(new Vector2(100f, 500f), new Vector2(130f, 420f));
        Assert.False(Controller.platforms[2].isUpperBlock);
        Assert.True(Swipe.swipingXright); // the last sideways swipe is remembered
    }

    [Fact]
    public void A_swipe_up_in_a_jump_zone_jumps()
    {
        using var host = StartBench();
        host.Frame();
        Walker.JumpingAllowed = true;
        host.Drag(new Vector2(360f, 500f), new Vector2(360f, 700f));
        Assert.True(Walker.IsJumping);
    }

    [Fact]
    public void A_swipe_up_jumps_before_the_release_however_long_the_pointer_stays_down_and_waits_for_the_zone()
    {
        using var host = StartBench();
        host.Frame();
        Walker.JumpingAllowed = true;
        var from = new Vector2(360f, 500f);
        // The stroke is fed in two moves, 60 and then 140 units up, with a frame after each, so
        // the jump has to come while the pointer is still down.
        host.PointerDown(from);
        host.Frame();
        host.PointerMove(from + new Vector2(0f, 60f));
        host.Frame();
        host.PointerMove(from + new Vector2(0f, 140f));
        host.Frame();
        Assert.True(Walker.IsJumping, "the stroke waited for the release");
        host.RunSeconds(3f);
        // Counted after the jump but before the release, so a second "Swipe up" logged by letting
        // go would be caught.
        var lines = host.LogLines.Count;
        host.PointerUp(from + new Vector2(0f, 140f));
        host.Frame();
        Assert.DoesNotContain("Swipe up", LinesAfter(host, lines));

        // A stroke just before the zone: it jumps as the runner comes in, the pointer still down.
        Walker.JumpingAllowed = false;
        // The earlier jump must be over before the next stroke, or IsJumping would still be true
        // from the first one.
        host.RunSeconds(1f);
        Assert.False(Walker.IsJumping);
        host.PointerDown(from);
        host.Frame();
        host.PointerMove(from + new Vector2(0f, 140f));
        host.Frame();
        Assert.False(Walker.IsJumping);
        // No pointer event accompanies this change. The jump in the next frame can come only from
        // the stroke that was made earlier and is still held.
        Walker.JumpingAllowed = true;
        host.Frame();
        Assert.True(Walker.IsJumping);
        host.PointerUp(from + new Vector2(0f, 140f));
        host.Frame();
    }

    [Theory]
    [InlineData(Key.UpArrow)]
    [InlineData(Key.W)]
    [InlineData(Key.Space)]
    public void The_jump_keys_jump_inside_a_jump_zone_only(Key key)
    {
        using var host = StartBench();
        host.Frame();
        // The first tap comes before the zone flag is set and must do nothing; the same key works
        // once the flag is on.
        host.Tap(key);
        Assert.False(Walker.IsJumping);
        Walker.JumpingAllowed = true;
        host.Tap(key);
        Assert.True(Walker.IsJumping);
    }

    [Fact]
    public void The_lane_controls_set_and_clear_their_flags_and_a_drag_in_progress_holds_lane_moves_back()
    {
        using var host = StartBench();
        // Piece takes the kind first and then the slot values, so the second block of the first
        // piece starts at position 1, one step out of line.
        Generate(Piece(0, 0, 1, 0, 0, 0, 0, 0, 0), Piece(0));
        host.Frame();
        var right = ButtonNamed("RightControl");
        var left = ButtonNamed("LeftControl");

        // A drag is under way: the control's flag and dispatch still happen, the move does not.
        host.PointerDown(new Vector2(360f, 600f));
        host.Frame();
        host.PointerMove(new Vector2(360f, 660f));
        host.Frame();
        Assert.True(Swipe.isSwiping);
        // The event is invoked directly because the host's pointer is already busy with the drag
        // on the surface.
        right.OnPointerDownEvent.Invoke();
        Assert.True(Controller.isRightButtonPressed);
        Assert.Equal(1, Controller.platforms[1].currentPos);
        right.OnPointerUpEvent.Invoke();
        host.PointerUp(new Vector2(360f, 660f));
        host.Frame();

        // With the drag released, a real press on the same control moves the block from 1 to 0.
        host.PointerDown(CentreOf(right));
        host.Frame();
        Assert.True(Controller.isRightButtonPressed);
        Assert.Equal(0, Controller.platforms[1].currentPos);
        host.PointerUp(CentreOf(right));
        host.Frame();
        Assert.False(Controller.isRightButtonPressed);

        host.PointerDown(CentreOf(left));
        host.Frame();
        Assert.True(Controller.isLeftButtonPressed);
        host.PointerUp(CentreOf(left));
        host.Frame();
        Assert.False(Controller.isLeftButtonPressed);
    }
}
