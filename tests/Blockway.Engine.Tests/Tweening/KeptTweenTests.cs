/*
 * Plays ended tweens again with a new end and length and holds them to the behaviour of freshly
 * made ones. The replay test records one pose a frame, puts the box back and records a new tween
 * over as many frames, so the two lists must match exactly. The other tests pin down when a
 * restart is refused and when an ended tween counts as idle.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.Tweening;

/// <summary>Tweens kept and played again to new ends: each play must be the one a new tween would make.</summary>
public class KeptTweenTests
{
    public static TheoryData<string> Kinds => new() { "axis move", "turn" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_restart_to_a_new_end_and_length_plays_exactly_as_a_new_tween_made_then(string kind)
    {
        using var f = new TweenFixture();
        var kept = Make(f.Box, kind, 3f, 0.25f).SetEase(Ease.OutBack);
        // Six frames of 1/16 s make 0.375 s, past the tween's 0.25 s, so it has ended and may be
        // restarted.
        f.Host.Frames(6);
        Assert.False(kept.IsActive);

        var start = (f.Box.LocalPosition, f.Box.LocalRotation);
        Assert.True(Restart(kept, kind, -7f, 0.5f));
        var replayed = Record(f, 10);

        // A tween reads its start from the box, so the new one must begin at the pose the replay
        // began at.
        f.Box.LocalPosition = start.LocalPosition;
        f.Box.LocalRotation = start.LocalRotation;
        Make(f.Box, kind, -7f, 0.5f).SetEase(Ease.OutBack);
        Assert.Equal(Record(f, 10), replayed);
    }

    [Fact]
    public void A_restart_to_a_new_end_refuses_other_kinds_and_a_tween_still_running()
    {
        using var f = new TweenFixture();
        var scale = f.Box.TweenScale(new Vector3(2f), 0.25f);
        var move = f.Box.TweenLocalMoveX(1f, 0.25f);
        Assert.False(move.Restart(2f, 0.25f));
        f.Host.Frames(6);
        Assert.False(scale.Restart(2f, 0.25f));
        Assert.False(scale.Restart(Vector3.One, 0.25f));
        Assert.False(scale.IsActive);
        // Had the refused restart to 2 taken hold, X would not have stopped at 1.
        Assert.Equal(1f, f.Box.LocalPosition.X);
    }

    [Fact]
    public void An_ended_tween_is_idle_only_once_the_library_has_let_go_of_it()
    {
        using var f = new TweenFixture();
        var tween = f.Box.TweenLocalMoveX(1f, 1f);
        Assert.False(tween.IsIdle);
        f.Host.Frame();
        tween.Kill();
        // Still in the library's list until its next update: played now, it would not join as a new one.
        Assert.False(tween.IsIdle);
        f.Host.Frame();
        Assert.True(tween.IsIdle);
        Assert.True(tween.Restart());
        Assert.False(tween.IsIdle);
    }

    /// <summary>
    /// One number serves both kinds: an end of 3 is X = 3 for a move and 60 degrees for a turn.
    /// </summary>
    private static Tween Make(Transform t, string kind, float end, float seconds) => kind == "turn"
        ? t.TweenRotate(new Vector3(0f, end * 20f, 0f), seconds)
        : t.TweenLocalMoveX(end, seconds);

    private static bool Restart(Tween tween, string kind, float end, float seconds) => kind == "turn"
        ? tween.Restart(new Vector3(0f, end * 20f, 0f), seconds)
        : tween.Restart(end, seconds);

    private static List<(Vector3, Quaternion)> Record(TweenFixture f, int frames)
    {
        var poses = new List<(Vector3, Quaternion)>();
        for (var i = 0; i < frames; i++)
        {
            f.Host.Frame();
            poses.Add((f.Box.LocalPosition, f.Box.LocalRotation));
        }

        return poses;
    }
}
