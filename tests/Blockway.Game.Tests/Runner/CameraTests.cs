using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Runner;

/// <summary>The camera rig's swings and zooms.</summary>
public class CameraTests
{
    private static CameraFollowPlayer Rig => Walker.cameraFollower!;

    private static float LocalYaw => Angles.Wrap180(Rig.Transform.LocalEulerAngles.Y);

    [Fact]
    public void The_start_swing_ends_right_behind_the_runner_and_the_finish_swing_turns_it_round_to_the_character()
    {
        using var host = StartBench();
        var rest = Angles.ToEuler(System.Numerics.Quaternion.Inverse(Walker.Transform.Rotation) * Rig.startRotation).Y;
        Assert.Equal(GameplayScene.CameraRestYaw, rest, 2);
        host.RunSeconds(0.6f);
        Assert.Equal(0f, LocalYaw, 2);

        Rig.SetWinningRotation();
        host.RunSeconds(0.8f);
        Assert.Equal(GameplayScene.FlashHalfTurnEnd, LocalYaw, 2);

        // Every start begins again from the rig's first orientation.
        Rig.StartRotation();
        host.RunSeconds(0.6f);
        Assert.Equal(0f, LocalYaw, 2);
    }

    [Fact]
    public void A_slide_dips_and_swings_the_rig_and_a_slide_that_ends_mid_swing_does_not_swing_all_the_way_back()
    {
        using var host = StartBench();
        host.RunSeconds(0.6f);
        Rig.SetSlidingRotation();
        host.RunSeconds(0.5f);
        Assert.Equal(CameraFollowPlayer.SlideOffset, Rig.Transform.LocalPosition);
        Assert.Equal(-GameplayScene.FlashHalfTurnEnd, LocalYaw, 2);
        Rig.ReSetSlidingRotation();
        host.RunSeconds(0.5f);
        Assert.Equal(System.Numerics.Vector3.Zero, Rig.Transform.LocalPosition);
        Assert.Equal(0f, LocalYaw, 2);

        Rig.SetSlidingRotation();
        host.RunSeconds(0.1f);
        Rig.ReSetSlidingRotation();
        host.RunSeconds(0.5f);
        Assert.True(MathF.Abs(LocalYaw) > 1f, $"the swings cancelled exactly ({LocalYaw})");
    }

    [Fact]
    public void Each_zoom_out_is_followed_by_its_own_return_also_when_a_second_one_starts_during_the_first()
    {
        using var host = StartBench();
        var camera = Rig.mainCamera!;
        Assert.Equal(CameraFollowPlayer.RestFieldOfView, camera.FieldOfView);
        Rig.ZoomOutCamera();
        host.RunSeconds(0.5f);
        Rig.ZoomOutCamera();
        host.RunSeconds(1f);
        Assert.InRange(camera.FieldOfView, 120f, 125f);
        host.RunSeconds(1.4f); // both zoom-outs have ended; both returns run
        Assert.True(Tweens.Kill(camera) >= 1);
        Rig.ZoomOutCamera();
        host.RunSeconds(3.2f);
        Assert.Equal(CameraFollowPlayer.RestFieldOfView, camera.FieldOfView, 2);
    }
}
