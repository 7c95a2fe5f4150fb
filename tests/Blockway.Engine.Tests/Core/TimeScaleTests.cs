/*
 * Checks that fixed steps, delayed calls, coroutine waits and tweens follow scaled game time.
 * RunTenSeconds gives a Counter the same work under a chosen scale for ten real seconds, and the
 * tests compare the counts with the game time that passed. A last test feeds the engine one very
 * long frame.
 */
using System.Collections;
using Blockway.Engine;

namespace Blockway.Engine.Tests.Core;

public class TimeScaleTests
{
    private sealed class Counter : Component
    {
        public int FixedSteps;
        public int Invokes;
        public int RoutineWakes;
        public int Repeats;

        protected internal override void FixedUpdate() => FixedSteps++;

        public void Hit() => Invokes++;

        public void Tick() => Repeats++;

        /// <summary>
        /// Never ends by itself; it counts one wake for each half second of game time.
        /// </summary>
        public IEnumerator Wait()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.5f);
                RoutineWakes++;
            }
        }
    }

    /// <summary>Ten real seconds at 60 frames a second under a time scale; counts what game time drove.</summary>
    private static (Counter Counter, float TweenValue) RunTenSeconds(float timeScale)
    {
        // The host is disposed on return, but the counter's plain fields can still be read.
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => new GameObject("c").AddComponent<Counter>()));
        host.Boot("S");
        host.Frame();
        var c = GameObject.Find("c")!.GetComponent<Counter>()!;
        Time.TimeScale = timeScale;
        // The frame that started the scene may already have run a fixed step.
        c.FixedSteps = 0;
        c.Invoke(c.Hit, 2f);
        c.InvokeRepeating(c.Tick, 1f, 1f);
        c.StartCoroutine(c.Wait());
        var value = 0f;
        // Linear from 0 to 10 over 10 s, so the value equals the game seconds that have passed.
        Tweens.To(() => value, v => value = v, 10f, 10f).SetEase(Ease.Linear);
        host.Frames(600);
        return (c, value);
    }

    [Fact]
    public void Scale_one_runs_everything_at_real_speed()
    {
        var (c, tween) = RunTenSeconds(1f);
        // 10 s / 0.02 s = 500 steps. The ranges allow for a step or wake that falls just past the
        // last frame through rounding.
        Assert.InRange(c.FixedSteps, 499, 501);
        Assert.Equal(1, c.Invokes);
        Assert.Equal(10, c.Repeats);
        Assert.InRange(c.RoutineWakes, 19, 20);
        Assert.InRange(tween, 9.95f, 10f);
    }

    [Fact]
    public void Scale_three_quarters_slows_fixed_steps_calls_waits_and_tweens_alike()
    {
        var (c, tween) = RunTenSeconds(0.75f);
        // Ten real seconds are 7.5 game seconds: 375 steps, repeats at seconds 1 to 7, up to 15
        // half-second waits, and a tween at 7.5.
        Assert.InRange(c.FixedSteps, 374, 376);
        Assert.Equal(1, c.Invokes);
        Assert.Equal(7, c.Repeats);
        Assert.InRange(c.RoutineWakes, 14, 15);
        Assert.InRange(tween, 7.45f, 7.55f);
    }

    [Fact]
    public void Scale_one_thousandth_practically_freezes_the_game()
    {
        var (c, tween) = RunTenSeconds(0.001f);
        Assert.InRange(c.FixedSteps, 0, 1); // at most the step already under way: ten real seconds are 0.01 s of game time
        Assert.Equal(0, c.Invokes);
        Assert.Equal(0, c.Repeats);
        Assert.Equal(0, c.RoutineWakes);
        Assert.InRange(tween, 0.009f, 0.011f);
    }

    [Fact]
    public void Scale_zero_stops_game_time_entirely()
    {
        var (c, tween) = RunTenSeconds(0f);
        Assert.Equal(0, c.FixedSteps);
        Assert.Equal(0, c.Invokes + c.Repeats + c.RoutineWakes);
        // Compared exactly, because with no game time the tween may not move at all.
        Assert.Equal(0f, tween);
    }

    [Fact]
    public void A_slow_frame_runs_a_bounded_number_of_fixed_steps()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("S", _ => new GameObject("c").AddComponent<Counter>()));
        host.Boot("S");
        host.Frame();
        var c = GameObject.Find("c")!.GetComponent<Counter>()!;
        c.FixedSteps = 0;
        // Taken in full, 3 s would need 150 fixed steps and put Time.Now above 3. The upper bound
        // leaves the hitch about 0.11 s beside the first frame's 1/60 s.
        host.Engine.Step(3f); // a three-second hitch counts as the longest frame the engine accepts
        Assert.InRange(c.FixedSteps, 1, GameEngine.Current.Time.MaxFixedStepsPerFrame);
        Assert.InRange(Time.Now, 0.1f, 0.13f);
    }
}
