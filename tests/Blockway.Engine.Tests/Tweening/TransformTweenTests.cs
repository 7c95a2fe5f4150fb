/*
 * Checks the path each kind of transform tween takes: rotation modes, shakes, punches, jumps and
 * single-axis moves. Each test steps a TweenFixture by 1/16 s a frame and compares the box with a
 * value worked out by hand or from the easing function, so a frame count stands for a known share
 * of the duration. Shakes are random, so their tests check bounds, repeatability for a seed and
 * the return to the start instead of set values. Middle poses are compared with a tolerance, while
 * most ends must be met exactly.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>
    /// Compares by the angle between the two rotations, so the same turn stored with opposite signs
    /// still passes.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Angles.Angle(expected, actual) <= degrees, $"{Angles.ToEuler(actual)} is not {Angles.ToEuler(expected)}");

    [Fact]
    public void World_axis_add_of_a_full_turn_spins_for_ever()
    {
        using var f = new TweenFixture();
        var start = Angles.Euler(20f, 0f, 0f);
        f.Box.Rotation = start;
        f.Box.TweenRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.WorldAxisAdd).SetLoops(-1);

        // Three whole loops of 16 frames and half of a fourth. At a loop end the remainder is 0
        // and the heading 0, the same pose as 360.
        for (var frame = 1; frame <= 16 * 3 + 8; frame++)
        {
            f.Host.Frame();
            var inLoop = frame % 16 / 16f;
            // At frame 56 the loop is half done and out-quad gives 0.75, so the heading is 270
            // degrees, which is 90 from the start the short way.
            var heading = 360f * Easing.Evaluate(Ease.OutQuad, inLoop, 1f);
            // Turned about the world vertical, on top of the tilt it started with.
            Near(Angles.AngleAxis(heading, Vector3.UnitY) * start, f.Box.Rotation);
        }

        // Half way through the fourth loop, three quarters of a turn on: visibly not at rest.
        Assert.True(Angles.Angle(start, f.Box.Rotation) > 80f);
    }

    /// <summary>
    /// Eight frames are half of a linear second. Fast goes from 10 to 350 by -20 degrees and so is
    /// at 0, FastBeyond360 goes by +340 and is at 180, and LocalAxisAdd takes its value as an
    /// amount to add: 10 + 45 = 55.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 10f, 350f, 0f)] // the short way, through 0
    [InlineData(RotateMode.FastBeyond360, 10f, 350f, 180f)] // the long way
    [InlineData(RotateMode.LocalAxisAdd, 10f, 90f, 55f)]
    public void Euler_rotation_modes(RotateMode mode, float from, float to, float halfWay)
    {
        using var f = new TweenFixture();
        f.Box.Rotation = Angles.Euler(0f, from, 0f);
        f.Box.TweenRotate(new Vector3(0f, to, 0f), 1f, mode).SetEase(Ease.Linear);
        f.Host.Frames(8);
        Near(Angles.Euler(0f, halfWay, 0f), f.Box.Rotation);
    }

    [Fact]
    public void Quaternion_tween_slerps()
    {
        using var f = new TweenFixture();
        var end = Angles.Euler(30f, 90f, 0f);
        f.Box.TweenLocalRotateQuaternion(end, 1f).SetEase(Ease.Linear);
        f.Host.Frames(4);
        Near(Quaternion.Slerp(Quaternion.Identity, end, 0.25f), f.Box.LocalRotation);
        f.Host.Frames(12);
        Near(end, f.Box.LocalRotation, 0.001f);
    }

    [Fact]
    public void Rotation_shake_stays_within_its_strength_and_ends_where_it_started()
    {
        using var f = new TweenFixture();
        var start = Angles.Euler(0f, 30f, 0f);
        f.Box.LocalRotation = start;
        var tween = f.Box.TweenShakeRotation(0.35f, 5f, 10, 10f);
        var largest = 0f;
        while (tween.IsActive)
        {
            f.Host.Frame();
            var e = Angles.ToEuler(f.Box.LocalRotation);
            // Wrapping makes an angle such as 359 count as -1, and the 30 degrees of the start are
            // taken off Y so that each value is the distance moved.
            foreach (var d in new[] { Angles.Wrap180(e.X), Angles.Wrap180(e.Y - 30f), Angles.Wrap180(e.Z) })
            {
                Assert.True(MathF.Abs(d) <= 5.001f, $"moved {d} degrees");
                largest = MathF.Max(largest, MathF.Abs(d));
            }
        }

        // A shake that never moved would pass the limits above, so it must also reach a visible
        // size.
        Assert.True(largest > 1f);
        Near(start, f.Box.LocalRotation, 0.001f);
    }

    /// <summary>
    /// Plays one shake in an engine of its own and returns the position after each frame, having
    /// checked that none strays past the strength of 0.5, with a little room for rounding.
    /// </summary>
    private static List<Vector3> ShakePath(int seed)
    {
        using var f = new TweenFixture(seed: seed);
        var start = new Vector3(1f, 2f, 3f);
        f.Box.LocalPosition = start;
        var tween = f.Box.TweenShakePosition(1f, 0.5f);
        var path = new List<Vector3>();
        while (tween.IsActive)
        {
            path.Add(f.Frame());
            Assert.True(Vector3.Distance(start, path[^1]) <= 0.5f + 1e-5f);
        }

        Assert.Equal(start, path[^1]);
        return path;
    }

    [Fact]
    public void Position_shake_repeats_for_a_seed_and_ends_exactly_at_its_start()
    {
        var a = ShakePath(7);
        Assert.Equal(a, ShakePath(7));
        Assert.NotEqual(a, ShakePath(8));
        Assert.True(a.Max(p => Vector3.Distance(p, new Vector3(1f, 2f, 3f))) > 0.15f);
    }

    [Fact]
    public void Looping_scale_shake_is_back_at_the_start_at_every_loop_end()
    {
        using var f = new TweenFixture();
        var tween = f.Box.TweenShakeScale(0.5f, 0.5f, 2, 90f).SetLoops(-1);
        f.Host.Frames(4);
        Assert.NotEqual(Vector3.One, f.Box.LocalScale);
        // 4 + 4 + 40 = 48 frames, which is six loops of 8, so the box is seen right at a loop end.
        f.Host.Frames(4 + 8 * 5);
        Assert.Equal(Vector3.One, f.Box.LocalScale);
        Assert.Equal(6, tween.CompletedLoops);
    }

    [Fact]
    public void Punch_goes_out_swings_smaller_each_time_and_ends_exactly_at_the_start()
    {
        using var f = new TweenFixture();
        f.Box.TweenPunchScale(new Vector3(0.3f, 0f, 0f), 1f, vibrato: 2, elasticity: 0.5f);
        // Four legs of 0.25 s: out to the punch, back past the start, out again, home.
        var expected = new[] { 1.3f, 0.9f, 1.05f, 1f };
        for (var leg = 0; leg < 4; leg++)
        {
            f.Host.Frames(4);
            Assert.Equal(expected[leg], f.Box.LocalScale.X, 5);
        }

        Assert.Equal(Vector3.One, f.Box.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Punch_without_vibrato_moves_out_and_back()
    {
        using var f = new TweenFixture();
        var anchor = new Vector2(40f, 20f);
        Tweens.Punch(() => anchor, v => anchor = v, new Vector2(-10f, 0f), 2f, vibrato: 0, elasticity: 1f).SetLoops(-1);
        // With no vibrato there are two legs of 1 s, 16 frames each: out to 40 - 10 = 30, then
        // home. Eight frames into the next loop it is half way out again, at 35.
        f.Host.Frames(16);
        Assert.Equal(30f, anchor.X, 4);
        f.Host.Frames(16);
        Assert.Equal(new Vector2(40f, 20f), anchor);
        f.Host.Frames(8);
        Assert.Equal(35f, anchor.X, 4);
    }

    [Fact]
    public void Jump_crosses_in_a_line_and_hops_on_top()
    {
        using var f = new TweenFixture();
        f.Box.TweenJump(new Vector3(4f, 5f, 0f), 1f, 1, 0.5f).SetLoops(10000, LoopType.Yoyo);
        // Frames are counted from the row before. A jump lasts 0.5 s, or 8 frames. After 2 the
        // line is a quarter done at (1, 1.25), and the hop, half way through its rise, adds 0.75
        // of its height of 1.
        var expected = new (int Frames, Vector3 At)[]
        {
            (2, new Vector3(1f, 1.25f + 0.75f, 0f)), // rising on out-quad
            (2, new Vector3(2f, 2.5f + 1f, 0f)), // top of the arc
            (4, new Vector3(4f, 5f, 0f)),
            (4, new Vector3(2f, 3.5f, 0f)), // yoyo: on the way back
            (4, Vector3.Zero),
        };
        foreach (var (frames, at) in expected)
        {
            f.Host.Frames(frames);
            Assert.True(Mathx.Approximately(at, f.Box.Position), $"{f.Box.Position} is not {at}");
        }
    }

    [Fact]
    public void Axis_tweens_leave_the_other_axes_to_others()
    {
        using var f = new TweenFixture();
        f.Box.TweenLocalMoveX(2f, 0.5f);
        // This one ends after 4 frames while the X tween goes on for 4 more. If either wrote the
        // whole vector, Z would not stay at -3.
        f.Box.TweenLocalMoveZ(-3f, 0.25f);
        f.Box.TweenScaleY(2f, 0.5f);
        f.Host.Frames(8);
        Assert.Equal(new Vector3(2f, 0f, -3f), f.Box.LocalPosition);
        Assert.Equal(new Vector3(1f, 2f, 1f), f.Box.LocalScale);
    }
}
