/*
 * Drives the camera rig in a headless gameplay scene and reads back where it ends up. The first
 * three tests call the rig's swings and zooms directly on the bench, step the host for a set time
 * and compare yaw, position or field of view. The last one lets a LevelPilot play real levels
 * while CameraInsideSolid probes around the camera on each watched frame. Rig and LocalYaw look up
 * the current runner on every read, so a host must have been started first.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Runner;

/// <summary>The camera rig's swings and zooms.</summary>
public class CameraTests
{
    private static CameraFollowPlayer Rig => Walker.cameraFollower!;

    /// <summary>
    /// Wrapped so that a swing to the left reads as a negative angle, which the slide test compares
    /// with the negated FlashHalfTurnEnd.
    /// </summary>
    private static float LocalYaw => Angles.Wrap180(Rig.Transform.LocalEulerAngles.Y);

    [Fact]
    public void The_start_swing_ends_right_behind_the_runner_and_the_finish_swing_ends_facing_the_runner()
    {
        using var host = StartBench();
        // Multiplying by the inverse of the runner's rotation leaves the rig's start orientation
        // as seen from the runner, so the yaw can be compared with RestYaw whichever way the
        // runner faces.
        var rest = Angles.ToEuler(System.Numerics.Quaternion.Inverse(Walker.Transform.Rotation) * Rig.startRotation).Y;
        Assert.Equal(CameraFollowPlayer.RestYaw, rest, 2);
        host.RunSeconds(0.6f);
        Assert.Equal(0f, LocalYaw, 2);

        Rig.SetWinningRotation();
        host.RunSeconds(0.8f);
        // 180 and -180 are the same heading, so only the size is compared.
        Assert.Equal(180f, MathF.Abs(LocalYaw), 1);
        var face = Walker.Transform.Position + Walker.Transform.Forward * 5f;
        var camera = Rig.mainCamera!.Transform.Position;
        // The camera is nearer to a point five units ahead than to the runner only when it lies
        // more than 2.5 units ahead along the runner's forward axis.
        Assert.True(Vector3.Distance(camera, face) < Vector3.Distance(camera, Walker.Transform.Position),
            "the camera is not on the runner's front");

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
        Assert.Equal(-CameraFollowPlayer.FlashHalfTurnEnd, LocalYaw, 2);
        Rig.ReSetSlidingRotation();
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, Rig.Transform.LocalPosition);
        Assert.Equal(0f, LocalYaw, 2);

        Rig.SetSlidingRotation();
        // The return begins 0.1 s into the swing instead of after it has ended, and must leave
        // more than one degree of yaw behind.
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
        // 1.5 s after the first zoom-out and 1 s after the second, the view is still wide.
        Assert.InRange(camera.FieldOfView, 120f, 125f);
        host.RunSeconds(1.4f); // both zoom-outs have ended; both returns run
        // Kill returns how many tweens it stopped, so this proves a return was running 2.9 s after
        // the first zoom-out. It also clears them, so the zoom-out below has to come back to rest
        // through its own return.
        Assert.True(Tweens.Kill(camera) >= 1);
        Rig.ZoomOutCamera();
        host.RunSeconds(3.2f);
        Assert.Equal(CameraFollowPlayer.RestFieldOfView, camera.FieldOfView, 2);
    }

    /// <summary>Levels with falls, raised walls to jump and slides, and a block out of line past their tutorial zones.</summary>
    public static IEnumerable<object[]> WatchedLevels() => new[]
    {
        new object[] { World.Monsoon, 2, 9 },
        new object[] { World.Desert, 3, 24 },
        new object[] { World.Monsoon, 13, 40 },
    };

    /// <summary>
    /// A player leaves the first block out of line, falls, takes the revive and plays on to the
    /// finish, jumping and sliding where the level asks: on no frame is the camera inside a solid.
    /// </summary>
    [Theory]
    [MemberData(nameof(WatchedLevels))]
    public void Through_a_fall_a_revive_the_jumps_and_the_slides_the_camera_never_enters_a_solid(World world, int level, int missed)
    {
        using var host = StartLevel(world, level);
        Ads.RewardedReady = true;
        var pilot = new LevelPilot(host);
        // Ignoring a block makes the runner fall only if that block starts out of line.
        Assert.NotEqual(0, Controller.platforms[missed].currentPos);
        pilot.Ignore(missed);
        var inside = new List<string>();
        var held = false;
        var frame = 0;
        // Passed inside PlayUntil's done condition, which is evaluated before each frame is
        // stepped, so the probe sees the frames of the run and not just its end. The frame count
        // carries on across both plays.
        bool Watch(Func<bool> done)
        {
            frame++;
            if (CameraInsideSolid() is { } what)
            {
                inside.Add($"frame {frame}: {what}");
            }

            // Latched: one held frame during the fall is enough.
            held |= Rig.IsHolding;
            return done();
        }

        Assert.True(pilot.PlayUntil(() => Watch(() => Walker.IsReviveOffered), 4000),
            "the runner did not fall");
        Assert.Empty(inside);
        Assert.True(held, "the camera followed the fall down");
        Walker.ShowAd();
        Ads.RaiseRewarded(IAdClient.RewardedEventName);
        // Without this the pilot would leave the same block alone again after the revive.
        pilot.Attend(missed);
        Assert.True(pilot.PlayUntil(() => Watch(() => Walker.IsFinished || Hud.GameOverPanel!.ActiveSelf), 9000));
        host.RunSeconds(1f);
        Assert.Empty(inside);
    }

    /// <summary>The solid the camera's near plane touches, if any (the runner's own parts aside).</summary>
    private static string? CameraInsideSolid()
    {
        var camera = Rig.mainCamera!;
        var half = camera.NearClip * MathF.Tan(camera.FieldOfView * Angles.Deg2Rad * 0.5f);
        // Distance to the near plane plus half its diagonal, so the box holds the near plane
        // whichever way the camera points. With a near clip of 1, a 90 degree view and an aspect
        // of 1, half is 1 and reach is about 2.41.
        var reach = camera.NearClip + half * MathF.Sqrt(1f + Camera.Aspect * Camera.Aspect);
        var found = new List<Collider>();
        Physics.OverlapBox(new Bounds(camera.Transform.Position, new Vector3(2f * reach)), found, includeTriggers: false);
        var runner = Walker.Transform;
        var solid = found.FirstOrDefault(c => c.Transform != runner && !c.Transform.IsChildOf(runner));
        return solid?.GameObject.Name;
    }
}
