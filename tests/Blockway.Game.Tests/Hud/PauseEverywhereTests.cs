/*
 * Checks that pausing and resuming work in each listed state of play, from the keyboard and from
 * the pad, while Right is held down. Reach lets a LevelPilot play until the wanted state holds,
 * using Until to fail early if the run ends first. The test then presses pause, releases Right
 * under the panel, resumes, and checks that the walker stood still meanwhile and moves again
 * afterwards.
 */
using System.Numerics;
using Blockway.Engine;
using Blockway.Game.Tests.Runner;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.HudPanels;

/// <summary>
/// The pause key answers in every state of play a person reaches, a lane control held the while:
/// the person holds Right, presses Escape (or the pad's Start) a tenth of a second later, lets go
/// of Right under the panel and resumes half a second on; the run then goes on where it stood.
/// </summary>
public class PauseEverywhereTests
{
    /// <summary>
    /// At 60 frames a second, 27 frames are 0.45 s.
    /// </summary>
    private const int Reaction = 27; // frames, about a person's 0.45 s
    private const int PressFrames = 6; // a key held as long as a person's press, 0.1 s

    /// <summary>
    /// A new member joins the cases by itself through Enum.GetValues, but it also needs a branch in
    /// Reach, because that switch passes over an unlisted value.
    /// </summary>
    public enum State
    {
        HoldingADriftingBlock,
        RewindAfterARevive,
        ControlsHandedBackAfterARevive,
        OnASlide,
        FallingOffASlide,
        AtATurn,
        MidJump,
    }

    /// <summary>
    /// Pairs each state with false for the keyboard and true for the pad, so seven states give
    /// fourteen cases.
    /// </summary>
    public static TheoryData<State, bool> Cases()
    {
        var data = new TheoryData<State, bool>();
        foreach (var state in Enum.GetValues<State>())
        {
            data.Add(state, false);
            data.Add(state, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pause_opens_while_right_is_held_and_the_run_goes_on_after_resume(State state, bool gamepad)
    {
        // The level has to contain what the state needs: Monsoon 6 serves the two slide states and
        // Desert 3 the jump, while the rest are reached in Monsoon 3.
        var (world, level) = state switch
        {
            State.OnASlide or State.FallingOffASlide => (World.Monsoon, 6),
            State.MidJump => (World.Desert, 3),
            _ => (World.Monsoon, 3),
        };
        using var host = GameHost.StartLevel(world, level);
        GameHost.Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        Reach(host, pilot, state);

        // The pilot plays on the letters; the person's hand is on the arrows or the pad.
        var right = gamepad ? Key.GamepadRight : Key.RightArrow;
        var pause = gamepad ? Key.GamepadStart : Key.Escape;
        host.KeyDown(right);
        host.Frames(PressFrames);
        host.KeyDown(pause);
        // One frame is enough: the panel must be open and time stopped on the frame that sees the
        // key go down, with Right still held.
        host.Frame();
        Assert.True(Hud.PausePanel!.ActiveSelf, $"{state}: no pause panel");
        Assert.Equal((0f, true), (Time.TimeScale, GameManager.Instance!.gamePaused));
        host.Frames(PressFrames);
        host.KeyUp(pause);

        // Taken once time has stopped, so the position must match exactly after the 54 frames that
        // follow.
        var at = Walker.Transform.Position;
        host.Frames(Reaction);
        host.KeyUp(right);
        host.Frames(Reaction);
        Assert.True(Hud.PausePanel.ActiveSelf, $"{state}: the panel closed by itself");
        Assert.Equal(at, Walker.Transform.Position);

        host.KeyDown(pause);
        host.Frame();
        Assert.False(Hud.PausePanel.ActiveSelf, $"{state}: the pause key did not resume");
        host.Frames(PressFrames);
        host.KeyUp(pause);
        Assert.Equal(1f, Time.TimeScale);
        // Right came up while the game was paused, and that release must still clear the flag, or
        // the block would go on sliding after the resume.
        Assert.False(Controller.isRightButtonPressed, $"{state}: Right let go under the panel stayed held");
        // The condition is never true, so the pilot plays on to its limit of 30, long enough for
        // the walker to leave the paused position.
        pilot.PlayUntil(() => false, 30);
        Assert.NotEqual(at, Walker.Transform.Position);
    }

    private static void Reach(HeadlessHost host, LevelPilot pilot, State state)
    {
        switch (state)
        {
            case State.HoldingADriftingBlock:
                Until(pilot, () => Controller.isHolding, state);
                break;
            case State.RewindAfterARevive:
            case State.ControlsHandedBackAfterARevive:
                // The pilot is told to leave the first holding platform alone, which brings the
                // run to the revive offer. It attends to that platform again before the rewind, so
                // that the resumed run can get past it.
                var drifting = Enumerable.Range(0, Controller.platforms.Count).First(i => Controller.platforms[i].isHoldingBlockSystem);
                pilot.Ignore(drifting);
                Until(pilot, () => Walker.IsReviveOffered, state);
                pilot.Attend(drifting);
                host.Frames(Reaction);
                Click(host, ButtonNamed("WatchVideoButton"));
                GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
                Assert.True(host.RunUntil(() => Rewind.isRewinding, 60), "the rewind never began");
                if (state == State.ControlsHandedBackAfterARevive)
                {
                    // Both flags must be clear: the end of the rewind alone does not count as the
                    // controls being handed back.
                    Assert.True(host.RunUntil(() => !Rewind.isRewinding && !TimeRewind.isRevived, 600), "the rewind never ended");
                }
                else
                {
                    host.Frames(PressFrames);
                    Assert.True(Rewind.isRewinding);
                }

                break;
            case State.OnASlide:
                Until(pilot, () => Walker.isSliding, state);
                break;
            case State.FallingOffASlide:
                pilot.Ignore(17); // drops over the slide piece's second block
                Until(pilot, () => Walker.Transform.Position.Y < -1f, state);
                Assert.False(Walker.IsReviveOffered);
                break;
            case State.AtATurn:
                Until(pilot, () => OffAxis(Walker.Transform.EulerAngles.Y) > 20f, state);
                break;
            case State.MidJump:
                Until(pilot, () => Walker.IsJumping, state);
                break;
        }
    }

    /// <summary>
    /// Gives the distance in degrees to the nearest quarter turn, from 0 to 45. A yaw of 70 rounds
    /// to 90 and gives 20, and 350 rounds to 360 and gives 10, so only a walker well into a turn
    /// exceeds the 20 asked for.
    /// </summary>
    private static float OffAxis(float yaw) => MathF.Abs(yaw - 90f * MathF.Round(yaw / 90f));

    /// <summary>
    /// Play also stops when the walker has stopped, or when a revive is offered in a state that
    /// does not expect one. Since that makes PlayUntil succeed too, reached is asked once more, so
    /// an early stop fails the test at once instead of playing on to the limit.
    /// </summary>
    private static void Until(LevelPilot pilot, Func<bool> reached, State state) =>
        Assert.True(pilot.PlayUntil(() => reached() || Walker.HasStopped || Walker.IsReviveOffered && state is not State.RewindAfterARevive and not State.ControlsHandedBackAfterARevive, 9000) && reached(),
            $"{state} was never reached");
}
