/*
 * Checks how raw input events turn into per-frame state. Events are queued on the host between
 * frames, and the next Frame call makes them visible through the engine's Input object, so each
 * group of assertions depends on the frames run before it. Down and up edges last one frame, while
 * held state and pointer position carry over.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.Input;

public class InputFrameTests
{
    [Fact]
    public void Presses_count_on_one_frame_holds_last_through_quiet_frames_and_a_tap_within_a_frame_still_counts()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => { }));
        host.Boot("S");
        var input = host.Engine.Input;
        (bool Down, bool Held, bool Up) Left() => (input.GetKeyDown(Key.LeftArrow), input.GetKey(Key.LeftArrow), input.GetKeyUp(Key.LeftArrow));

        host.KeyDown(Key.LeftArrow);
        host.PointerDown(new Vector2(10f, 20f));
        host.Frame();
        Assert.Equal((true, true, false), Left());
        Assert.True(input.PointerDown);

        // Frames with no events keep what is held and drop the edges.
        host.Frames(3);
        Assert.Equal((false, true, false), Left());
        Assert.False(input.PointerDown);
        Assert.True(input.PointerHeld);
        // The position is no edge: it keeps its last value through quiet frames, and after the
        // release as well.
        Assert.Equal(new Vector2(10f, 20f), input.PointerPosition);

        host.KeyUp(Key.LeftArrow);
        host.PointerUp(new Vector2(30f, 40f));
        host.Frame();
        Assert.Equal((false, false, true), Left());
        Assert.True(input.PointerUp);
        host.Frame();
        Assert.Equal((false, false, false), Left());
        Assert.False(input.PointerUp);
        Assert.Equal(new Vector2(30f, 40f), input.PointerPosition);

        // Down and up between two frames: both edges show on the next one.
        host.KeyDown(Key.Space);
        host.KeyUp(Key.Space);
        // Scrolling is reported to the input object directly and fades like an edge: 2 on the next
        // frame, 0 on the one after.
        input.Scrolled(2f);
        host.Frame();
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKeyUp(Key.Space) && !input.GetKey(Key.Space));
        Assert.Equal(2f, input.ScrollDelta);
        host.Frame();
        Assert.False(input.GetKeyDown(Key.Space) || input.GetKeyUp(Key.Space));
        Assert.Equal(0f, input.ScrollDelta);
    }
}
