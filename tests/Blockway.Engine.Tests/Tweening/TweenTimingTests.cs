/*
 * Checks when a tween starts, steps, loops, completes and ends, and which callbacks run on the
 * way. Tests make tweens on a TweenFixture, step whole frames of 1/16 s and compare positions,
 * flags and counters with values worked out from the frame count. A new tween is not touched until
 * the next update, which reads its start value and also advances it by that whole frame, so 1 s
 * takes exactly 16 frames. Captured locals record what the callbacks did.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void Tween_starts_in_the_next_update_reading_its_start_value_then()
    {
        using var f = new TweenFixture();
        // -1 is no real frame number, so it shows that the callback has not run yet.
        var started = -1;
        var tween = f.Box.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnStart(() => started = Time.FrameCount);
        Assert.Equal(-1, started);
        Assert.False(tween.IsPlaying);

        // Moved after creation: the tween must start from here, not from the origin.
        f.Box.LocalPosition = new Vector3(2f, 0f, 0f);
        var p = f.Frame();
        Assert.Equal(Time.FrameCount, started);
        Assert.True(tween.IsPlaying);
        // Advanced by the whole first frame: 1/16 of the way from 2 to 10.
        Assert.Equal(2.5f, p.X, 5);
    }

    [Fact]
    public void An_ended_tween_restarts_from_where_its_target_is_now_but_not_while_running_or_once_the_target_is_gone()
    {
        using var f = new TweenFixture();
        var completions = 0;
        var tween = f.Box.TweenLocalMoveX(1f, 0.25f).SetRelative().OnComplete(() => completions++);
        // Refused because the tween has not ended: it is still waiting for its first update.
        Assert.False(tween.Restart());
        f.Host.Frames(4);
        Assert.Equal(1f, f.Box.LocalPosition.X);
        Assert.Equal(1, completions);

        Assert.True(tween.Restart());
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        f.Host.Frames(2);
        // Relative again from 1: half its time gone, out-quad three quarters of the way.
        Assert.Equal(1.75f, f.Box.LocalPosition.X, 5);
        f.Host.Frames(2);
        Assert.Equal(2f, f.Box.LocalPosition.X);
        Assert.Equal(2, completions);

        // Killed half way, it can be played again too.
        Assert.True(tween.Restart());
        // One frame is enough to get it under way, so the kill catches it between its ends.
        f.Host.Frame();
        tween.Kill();
        Assert.False(tween.IsActive);
        Assert.True(tween.Restart());
        EngineObject.Destroy(f.Box.GameObject);
        // Destruction happens at the end of the first frame, after the tween's update, so it takes
        // the second for the tween to find its target gone and end.
        f.Host.Frames(2);
        Assert.False(tween.IsActive);
        Assert.False(tween.Restart());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_restarted_before_the_library_let_go_of_it_is_stepped_once_a_frame(bool stepInBetween)
    {
        // A kept tween is made and parked at once, then played later, maybe in the very same frame.
        using var f = new TweenFixture();
        var tween = f.Box.TweenLocalMoveX(16f, 1f).SetEase(Ease.Linear);
        // Killed before its first update, while still in the library's list. The restart must not
        // leave it there twice.
        tween.Kill();
        if (stepInBetween)
        {
            f.Host.Frame();
            Assert.Equal(0f, f.Box.LocalPosition.X);
        }

        Assert.True(tween.Restart());
        f.Host.Frames(4);
        // Four steps of 1 unit. Stepped twice a frame it would be at 8.
        Assert.Equal(4f, f.Box.LocalPosition.X, 4);
        tween.Kill();
        Assert.True(tween.Restart());
        f.Host.Frames(2);
        // The second restart sets out from 4 with 12 units to go, and 2 of its 16 frames bring it
        // to 5.5.
        Assert.Equal(4f + 12f * 2f / 16f, f.Box.LocalPosition.X, 4);
    }

    [Fact]
    public void Tween_made_inside_a_callback_waits_for_the_following_update()
    {
        using var f = new TweenFixture();
        int outerStart = -1, innerStart = -1, completeFrame = -1;
        var tween = f.Box.TweenLocalMoveY(1f, 0.5f).OnStart(() =>
        {
            outerStart = Time.FrameCount;
            // Made while the library is in the middle of an update, so it must not be stepped in
            // that same one.
            Tweens.To(() => 0f, _ => { }, 1f, 0.5f).OnStart(() => innerStart = Time.FrameCount);
        });
        tween.OnComplete(() => completeFrame = Time.FrameCount);

        f.Host.Frames(2);
        Assert.Equal(outerStart + 1, innerStart);

        // 0.5 s is eight frames: complete on the eighth, holding the end value, and dropped.
        f.Host.Frames(6);
        // The starting frame already counts as a step, so the eighth is seven after it.
        Assert.Equal(outerStart + 7, completeFrame);
        Assert.Equal(1f, f.Box.LocalPosition.Y);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // The inner tween began a frame later and ends a frame later, so more frames are needed
        // before none is left.
        f.Host.Frames(8);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        using var f = new TweenFixture();
        f.Box.TweenLocalMoveX(1f, 1f);
        f.Host.Frames(4);
        // A quarter of the time gone: 1 - 0.75 * 0.75 = 0.4375.
        Assert.Equal(0.4375f, f.Box.LocalPosition.X, 5);
    }

    [Fact]
    public void Flash_tween_ends_at_its_curve_end_not_at_the_end_value()
    {
        using var f = new TweenFixture();
        var value = 10f;
        Tweens.To(() => value, v => value = v, 20f, 0.5f).SetEase(Ease.Flash);
        f.Host.Frames(8);
        // The range is 10, so the curve stops about 0.298 of the way along, and the tween leaves
        // the value there without snapping to 20.
        Assert.Equal(10f + 2.9842f, value, 4);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 0.75f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 0.75f, 1f)] // forwards, back, forwards
    [InlineData(LoopType.Yoyo, 2, 0.25f, 0f)] // an even yoyo ends back at the start
    [InlineData(LoopType.Incremental, 3, 2.75f, 3f)]
    public void Loops_repeat_in_their_way_and_complete_once_after_the_last(LoopType type, int loops, float midThird, float end)
    {
        using var f = new TweenFixture();
        var completions = 0;
        var tween = f.Box.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        // 44 frames are 2.75 loops. Restart and yoyo are then at 0.75, and incremental has the two
        // finished loops on top, at 2.75. A two-loop tween ended after 32 frames, so it is checked
        // only at its end.
        f.Host.Frames(16 * 2 + 12);
        if (loops == 3)
        {
            Assert.Equal(2, tween.CompletedLoops);
            Assert.Equal(midThird, f.Box.LocalPosition.X, 5);
        }

        // Runs far past the end, so a second completion or a late write would show.
        f.Host.Frames(16 * 3);
        Assert.Equal(1, completions);
        Assert.Equal(loops, tween.CompletedLoops);
        Assert.Equal(end, f.Box.LocalPosition.X, 5);
    }

    [Fact]
    public void Yoyo_runs_back_on_the_second_loop()
    {
        using var f = new TweenFixture();
        f.Box.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // 1.25 s: a quarter of the way back from 1.
        f.Host.Frames(16 + 4);
        Assert.Equal(0.75f, f.Box.LocalPosition.X, 5);
    }

    [Fact]
    public void Infinite_loops_never_complete()
    {
        using var f = new TweenFixture();
        var completed = false;
        var tween = f.Box.TweenLocalMoveX(1f, 0.25f).SetLoops(-1).OnComplete(() => completed = true);
        // 320 frames are 20 s, or 80 loops of 0.25 s.
        f.Host.Frames(16 * 20);
        Assert.False(completed);
        Assert.True(tween.IsPlaying);
        Assert.Equal(80, tween.CompletedLoops);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    [InlineData(0.75f)]
    public void Time_scale_scales_tween_progress(float scale)
    {
        using var f = new TweenFixture();
        Time.TimeScale = scale;
        var started = false;
        f.Box.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).OnStart(() => started = true);
        f.Host.Frames(8);
        Assert.True(started);
        // Eight frames are 0.5 s of real time, and the scale sets how much of it counts. At 0 the
        // tween still starts but stays at its start value.
        Assert.Equal(0.5f * scale, f.Box.LocalPosition.X, 5);
    }

    [Fact]
    public void Unscaled_tween_runs_through_a_pause_and_delay_counts_game_time()
    {
        using var f = new TweenFixture();
        Time.TimeScale = 0f;
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        var delayed = f.Box.TweenLocalMoveX(1f, 1f).SetDelay(0.25f);
        // Half a second passes on the real clock and none on the game clock, so the first tween is
        // half done and the delay has not begun to run down.
        f.Host.Frames(8);
        Assert.Equal(0.5f, value, 5);
        Assert.False(delayed.IsPlaying);

        Time.TimeScale = 1f;
        // These four frames use up the 0.25 s delay exactly: the tween is playing but has no time
        // left over to move with.
        f.Host.Frames(4);
        Assert.True(delayed.IsPlaying);
        Assert.Equal(0f, f.Box.LocalPosition.X);
        f.Host.Frame();
        Assert.True(f.Box.LocalPosition.X > 0f);
    }

    [Fact]
    public void Destroyed_target_ends_its_tween_silently()
    {
        using var f = new TweenFixture();
        var calls = 0;
        // The three callbacks add 1, 100 and 1000, so the total alone tells which ran and how
        // often: 5 means five updates, no completion and no kill.
        var tween = f.Box.TweenLocalMoveX(5f, 1f).OnUpdate(() => calls++).OnComplete(() => calls += 100).OnKill(() => calls += 1000);
        f.Host.Frames(4);
        Assert.Equal(4, calls);

        EngineObject.Destroy(f.Box.GameObject);
        f.Host.Frame(); // destruction happens at the end of this frame, after the tween's update
        var x = f.Box.LocalPosition.X;
        f.Host.Frames(30);
        Assert.Equal(5, calls);
        Assert.Equal(x, f.Box.LocalPosition.X);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_and_complete_by_hand()
    {
        using var f = new TweenFixture();
        var log = new List<string>();
        f.Box.TweenLocalMoveX(4f, 1f).OnComplete(() => log.Add("x done")).OnKill(() => log.Add("x killed"));
        f.Box.TweenLocalMoveY(4f, 1f).OnComplete(() => log.Add("y done"));
        var other = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnKill(() => log.Add("other killed"));
        f.Host.Frame();

        // Kill by target leaves the third tween alone, since it does not belong to the box. Tweens
        // end in the order they were made, and each reports completion before its kill.
        Assert.Equal(2, Tweens.Kill(f.Box, complete: true));
        Assert.Equal(new[] { "x done", "x killed", "y done" }, log);
        Assert.Equal(new Vector3(4f, 4f, 0f), f.Box.LocalPosition);

        other.Kill();
        Assert.Equal("other killed", log[^1]);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Bad_arguments_are_reported_and_change_nothing()
    {
        using var f = new TweenFixture();
        // A missing getter still gives back a tween, already ended, so the chained calls work. The
        // callback throws to make any run of it show.
        var tween = Tweens.To(null!, _ => { }, 1f, 1f).SetLoops(3).OnComplete(() => throw new InvalidOperationException());
        Assert.False(tween.IsActive);
        Assert.Contains(f.Host.LogLines, l => l.Contains("no getter", StringComparison.Ordinal));

        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, float.NaN);
        f.Host.Frame();
        // A duration of NaN is reported too, but this tween does play: it reaches its end value in
        // the very next frame.
        Assert.Equal(1f, value);
        Assert.Contains(f.Host.LogLines, l => l.Contains("duration NaN", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_setter_ends_only_its_own_tween()
    {
        // With rethrow off, the setter's exception ends up in the log and the frame goes on, so
        // the other tween can be checked after it.
        using var f = new TweenFixture(rethrow: false);
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        f.Box.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        f.Host.Frames(2);
        Assert.False(bad.IsActive);
        Assert.Equal(0.125f, f.Box.LocalPosition.X, 5);
        Assert.Contains(f.Host.LogLines, l => l.Contains("boom", StringComparison.Ordinal));
    }
}
