/*
 * Checks that endless loops marked to rest stop writing to their objects while out of the camera's
 * sight, and return as if they had never stopped. The first two tests run two engines with the
 * same seed and frame time, one with a resting loop and one without, and compare the boxes. The
 * rest use MeshScene, which adds a mesh under the box and optional far loops, and read Resting and
 * ParkedCount while the camera, the box or the far plane moves. The camera is never turned, so
 * distance against its far plane decides what is in sight.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.Tweening;

public class RestOutOfSightTests
{
    private static readonly Vector3 Far = new(1000f, 0f, 0f);

    /// <summary>A camera seeing 100 units at the origin and a box far beyond it, on a clock that does not sum exactly.</summary>
    private static (HeadlessHost Host, Transform Box, Transform Eye) Scene()
    {
        // The scene is built inside the registered callback, so the objects exist only after Boot
        // and have to be looked up by name.
        var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            var eye = new GameObject("eye") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>().FarClip = 100f;
            new GameObject("box").Transform.Position = Far;
        }), frameTime: 1f / 60f, seed: 7);
        host.Boot("S");
        return (host, GameObject.Find("box")!.Transform, GameObject.Find("eye")!.Transform);
    }

    public static TheoryData<string> Loops => new() { "spin", "shake yoyo", "spin on real time", "swing" };

    /// <summary>
    /// Both yoyo kinds and the plain spin follow game time. The last arm takes any other name and
    /// runs on real time, which a changed time scale does not slow.
    /// </summary>
    private static Tween Make(string kind, Transform box) => kind switch
    {
        "spin" => box.TweenRotate(new Vector3(0f, 360f, 0f), 0.7f, RotateMode.WorldAxisAdd).SetLoops(-1),
        "shake yoyo" => box.TweenShakeScale(1.3f, 0.5f, 2, 90f, true).SetLoops(-1, LoopType.Yoyo),
        "swing" => box.TweenRotate(new Vector3(0f, 90f, 0f), 1.3f, RotateMode.WorldAxisAdd).SetLoops(-1, LoopType.Yoyo),
        _ => box.TweenRotate(new Vector3(0f, 360f, 0f), 0.7f, RotateMode.WorldAxisAdd).SetLoops(-1).SetUpdate(true),
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_out_of_sight_is_not_written_and_comes_back_exactly_where_it_would_have_been(string kind)
    {
        var (resting, box, eye) = Scene();
        var (plain, plainBox, plainEye) = Scene();
        using (resting)
        using (plain)
        {
            // Two engines are alive at once, so each is made current before its tween is created;
            // otherwise both tweens could land in the same one.
            resting.Engine.MakeCurrent();
            Make(kind, box).SetRestOutOfSight();
            plain.Engine.MakeCurrent();
            Make(kind, plainBox);

            // Slow motion for a while, so the two clocks part.
            resting.Engine.Time.TimeScale = plain.Engine.Time.TimeScale = 0.37f;
            resting.Frames(5);
            plain.Frames(5);
            // Five frames are enough for the loop to have gone to rest, so from here its pose must
            // not change.
            var still = (box.Rotation, box.LocalScale);
            // 300 frames are 5 s of real time but 1.85 s of game time at a scale of 0.37, so a
            // loop caught up on the wrong clock would come back in the wrong place.
            resting.Frames(300);
            plain.Frames(300);
            Assert.Equal(still, (box.Rotation, box.LocalScale));
            // Shows that the plain loop did move, so the equality above comes from resting and not
            // from a loop that happens to stand still.
            Assert.NotEqual(still, (plainBox.Rotation, plainBox.LocalScale));

            // Puts both cameras 50 units from their boxes, inside the far plane of 100.
            eye.Position = plainEye.Position = Far - new Vector3(50f, 0f, 0f);
            resting.Frames(2);
            plain.Frames(2);
            Assert.Equal((plainBox.Rotation, plainBox.LocalScale), (box.Rotation, box.LocalScale));
            // Another 40 frames show that the woken loop also keeps step afterwards, not just at
            // the moment it catches up.
            resting.Frames(40);
            plain.Frames(40);
            Assert.Equal((plainBox.Rotation, plainBox.LocalScale), (box.Rotation, box.LocalScale));
            // The shared random numbers are where they would be.
            Assert.Equal(plain.Engine.Random.Value, resting.Engine.Random.Value);
        }
    }

    [Fact]
    public void A_resting_loop_is_still_counted_and_completes_from_where_it_would_be()
    {
        var (resting, box, _) = Scene();
        var (plain, plainBox, _) = Scene();
        using (resting)
        using (plain)
        {
            resting.Engine.MakeCurrent();
            Make("swing", box).SetRestOutOfSight();
            // A finite tween cannot rest: it keeps moving.
            box.TweenMove(Far + new Vector3(100f, 0f, 0f), 400f).SetRestOutOfSight();
            plain.Engine.MakeCurrent();
            Make("swing", plainBox);

            // Past the bounded log of missed updates, which resting loops take in as it fills.
            resting.Frames(16500);
            plain.Frames(16500);
            Assert.Equal(2, resting.Engine.Tweens.ActiveCount);
            Assert.NotEqual(Far, box.Position);
            // The resting box has not been written, so it must differ from the plain one until
            // completion brings it up to date.
            Assert.NotEqual(plainBox.Rotation, box.Rotation);

            // Completing has to work out the missed time first: the resting swing must land on the
            // same rotation as the one that was stepped throughout. The counts are the swing and
            // the move here, and the swing alone in the plain engine.
            Assert.Equal(2, resting.Engine.Tweens.KillAll(complete: true));
            Assert.Equal(1, plain.Engine.Tweens.KillAll(complete: true));
            Assert.Equal(plainBox.Rotation, box.Rotation);
            Assert.Equal(0, resting.Engine.Tweens.ActiveCount);
        }
    }

    /// <summary>
    /// A camera seeing 100 units and a shaking box past that, its mesh <paramref name="size"/> units
    /// across, with <paramref name="others"/> more resting loops far away (they make each loop wait
    /// longer for its next look).
    /// </summary>
    private static (HeadlessHost Host, Tween Loop, Transform Box, Transform Eye) MeshScene(float distance, float size, int others)
    {
        var far = new List<Transform>();
        var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            var eye = new GameObject("eye") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>().FarClip = 100f;
            var box = new GameObject("box");
            box.Transform.Position = new Vector3(distance, 0f, 0f);
            // The mesh hangs on a child, so the loop on the box has to take in what lies below its
            // own transform to know how far it reaches.
            var shape = new GameObject("shape");
            shape.Transform.SetParent(box.Transform, false);
            shape.AddComponent<MeshFilter>().Mesh = Mesh.Box(new Vector3(size));
            shape.AddComponent<MeshRenderer>();
            for (var i = 0; i < others; i++)
            {
                var other = new GameObject("other").Transform;
                // These stand 5000 units off on the other side, spread along Z, and stay out of
                // sight wherever the tests put the camera.
                other.Position = new Vector3(-5000f, 0f, i);
                far.Add(other);
            }
        }), frameTime: 1f / 60f, seed: 7);
        host.Boot("S");
        var loop = Make("shake yoyo", GameObject.Find("box")!.Transform).SetRestOutOfSight();
        foreach (var other in far)
        {
            Make("spin", other).SetRestOutOfSight();
        }

        return (host, loop, GameObject.Find("box")!.Transform, GameObject.Find("eye")!.Transform);
    }

    /// <summary>
    /// With size 60 the near face is at 130 - 30 = 100, right on the far plane, and the shake can
    /// scale the box up past it. With size 2 it is at 129, well clear even when shaken.
    /// </summary>
    [Theory]
    [InlineData(130f, 2f, true)]    // a small prop a little past the far plane
    [InlineData(130f, 60f, false)]  // a big one whose mesh reaches back into sight
    [InlineData(95f, 2f, false)]    // in sight
    public void A_still_camera_rests_a_loop_only_when_all_it_moves_is_out_of_sight(float distance, float size, bool rests)
    {
        var (host, loop, _, _) = MeshScene(distance, size, others: 0);
        using (host)
        {
            host.Frames(60);
            Assert.Equal(rests, loop.Resting);
        }
    }

    [Fact]
    public void A_camera_closing_in_fast_wakes_a_loop_before_it_comes_into_sight()
    {
        // Many loops to look at in turn, and a camera covering 4 units a frame.
        var (host, loop, box, eye) = MeshScene(600f, 2f, others: 400);
        using (host)
        {
            host.Frames(60);
            Assert.True(loop.Resting);
            // 160 frames at 4 units take the camera to X = 640, past the box at 600. The gap first
            // falls to 100 or less at frame 124, where the camera is at X = 500, so the check
            // bites from there to the end.
            for (var frame = 0; frame < 160; frame++)
            {
                eye.Position += new Vector3(4f, 0f, 0f);
                host.Frame();
                // The 2 units allow for the mesh, whose corners are about 1.73 from its centre at
                // scale 1.
                var gap = Vector3.Distance(eye.Position, box.Position) - 2f;
                Assert.False(gap <= 100f && loop.Resting, $"frame {frame}: resting {gap:F0} units away, inside the far plane");
            }
        }
    }

    [Fact]
    public void A_camera_cut_next_to_a_resting_loop_wakes_it_in_the_same_frame()
    {
        var (host, loop, box, eye) = MeshScene(600f, 2f, others: 400);
        using (host)
        {
            host.Frames(60);
            Assert.True(loop.Resting);
            // A jump of 580 units in one step, so no earlier frame could have warned of it.
            eye.Position = box.Position - new Vector3(20f, 0f, 0f);
            host.Frame();
            Assert.False(loop.Resting);
        }
    }
    [Theory]
    [InlineData("its parent brought it near")]
    [InlineData("the far plane pushed out past it")]
    public void A_loop_left_out_of_the_look_round_wakes_within_a_frame_or_two_when_it_comes_into_sight_with_the_camera_still(string how)
    {
        var (host, loop, box, eye) = MeshScene(600f, 2f, others: 400);
        using (host)
        {
            var holder = new GameObject("holder").Transform;
            holder.Position = box.Position;
            // The box keeps its world position under the holder, so moving the holder later brings
            // it near without its own local position being set.
            box.SetParent(holder, worldPositionStays: true);
            host.Frames(60);
            Assert.True(loop.Resting);
            // The loop on the box and the 400 others.
            Assert.Equal(401, host.Engine.Tweens.ParkedCount);

            if (how == "its parent brought it near")
            {
                holder.Position = eye.Position + new Vector3(50f, 0f, 0f);
            }
            else
            {
                // 700 takes in the box at 600 but not the others at 5000, which must stay parked.
                eye.GetComponent<Camera>()!.FarClip = 700f;
            }

            host.Frames(2);
            Assert.False(loop.Resting);
            Assert.True(host.Engine.Tweens.ParkedCount >= 400);
        }
    }

    [Fact]
    public void A_left_out_loop_whose_object_is_destroyed_is_dropped_at_the_next_cut()
    {
        var (host, _, box, eye) = MeshScene(600f, 2f, others: 3);
        using (host)
        {
            host.Frames(60);
            Assert.Equal(4, host.Engine.Tweens.ParkedCount);
            EngineObject.Destroy(box.GameObject);
            host.Frame();
            // The camera is still 2400 units from where the box was and 8000 from the others, so
            // the cut brings none into sight: the count drops from 4 to 3 because of the destroyed
            // box alone.
            eye.Position = new Vector3(3000f, 0f, 0f);
            host.Frames(2);
            Assert.Equal(3, host.Engine.Tweens.ActiveCount);
            Assert.Equal(3, host.Engine.Tweens.ParkedCount);
        }
    }
}
