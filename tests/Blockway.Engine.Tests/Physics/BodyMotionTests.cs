/*
 * Checks how the physics world moves bodies: landing, walking, stopping at walls, kinematic
 * bodies, gravity and repeatability. Each test boots a host through PhysicsKit, places boxes and
 * bodies, and steps the world with Frame or Frames. A Recorder on an object collects its contact
 * events as text, "collide+ Name [Tag]" on entering and "collide- Name" on leaving, and a Walker
 * drives a body at a set velocity. Expected positions follow from centres and half sizes, since
 * boxes are placed by their centre.
 */
using System.Numerics;
using static Blockway.Engine.Tests.Physics.PhysicsKit;

namespace Blockway.Engine.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void Falling_body_lands_and_rests_on_the_box_without_sinking_or_jitter()
    {
        using var host = PhysicsKit.Boot();
        var ground = Box("Ground", Vector3.Zero, new Vector3(4, 1, 4));
        var groundLog = ground.With<Recorder>();
        var body = Body("Body", new Vector3(0, 4, 0), new Vector3(1, 2, 1));
        var log = body.With<Recorder>();

        host.Frames(100);
        // Counted only after the body has settled, so that exactly one stay per frame is expected
        // from here on.
        var staysBefore = log.Stays;
        var heights = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            host.Frame();
            heights.Add(body.Transform.Position.Y);
        }

        // The ground's top is at 0.5 and the body is 2 high, so its centre rests at 0.5 + 1 = 1.5.
        Assert.All(heights, y => Assert.Equal(1.5f, y, 1e-5f));
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(new[] { "collide+ Ground [Untagged]" }, log.Events);
        Assert.Equal(new[] { "collide+ Body [Player]" }, groundLog.Events);
        Assert.Equal(staysBefore + 50, log.Stays);
        Assert.Equal(Vector3.UnitY, log.LastNormal);
        // Each side gets the normal from its own point of view, so the two are opposite.
        Assert.Equal(-Vector3.UnitY, groundLog.LastNormal);
    }

    [Theory]
    [InlineData(3f, 2f, 0f)]
    [InlineData(10f, 3.9025f, 0f)]
    [InlineData(22.85f, 3.9025f, 0f)]
    [InlineData(10f, 1.3f, 2e-3f)] // tops differ by float-sized to millimetre steps
    public void Body_walked_across_adjacent_boxes_keeps_pace_and_enters_each_once_then_falls_off_the_end(
        float speed, float boxLength, float heightJitter)
    {
        using var host = PhysicsKit.Boot();
        const int count = 8;
        for (var i = 0; i < count; i++)
        {
            var y = i % 2 == 0 ? 0f : heightJitter;
            // Centres lie one box length apart, so the boxes meet face to face with no gap. Odd
            // ones are raised by heightJitter, which makes a tiny step at each seam that must
            // neither stop the body nor repeat a contact.
            Box("Block" + i, new Vector3(0, y, i * boxLength), new Vector3(2, 1, boxLength), tag: "Blocking");
        }

        var body = Body("Runner", new Vector3(0, 1f, 0), Vector3.One);
        var log = body.With<Recorder>();
        var walker = body.With<Walker>();
        host.Frame(); // starts the walker
        walker.Velocity = new Vector3(0, 0, speed);

        // The first box is centred on 0, so the last one ends half a length past its centre: 8
        // boxes of length 2 end at 15.
        var end = (count - 0.5f) * boxLength;
        var z0 = body.Transform.Position.Z;
        var steps = 0;
        // Runs until the body's front face, half a unit ahead of its centre, reaches the end; the
        // body is still supported then.
        while (body.Transform.Position.Z + 0.5f < end)
        {
            host.Frame();
            steps++;
            var p = body.Transform.Position;
            // The tolerance grows with the number of steps because rounding adds up, yet a single
            // snag at a seam would exceed it.
            Assert.Equal(z0 + steps * speed * Step, p.Z, 1e-3f * steps);
            Assert.InRange(p.Y, 1f - 1e-4f, 1f + heightJitter + 1e-4f);
        }

        var expected = Enumerable.Range(0, count).Select(i => $"collide+ Block{i} [Blocking]");
        Assert.Equal(expected, log.Events.Where(e => e.StartsWith("collide+", StringComparison.Ordinal)));

        // Even the slowest case, speed 3, covers 2.4 units in 40 frames, enough for the one-unit
        // body to clear the edge and fall.
        host.Frames(40);
        Assert.True(body.Transform.Position.Y < 0f, "walked off the end and fell");
        Assert.Equal($"collide- Block{count - 1}", log.Events[^1]);
        Assert.Equal(count, log.Count("collide-"));
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_its_face_and_stays_in_contact()
    {
        using var host = PhysicsKit.Boot();
        Box("Floor", new Vector3(0, 0, 0), new Vector3(4, 1, 20));
        Box("Wall", new Vector3(0, 2, 5), new Vector3(4, 3, 1)); // stands on the floor, face at z = 4.5
        var body = Body("Runner", new Vector3(0, 1, 0), Vector3.One);
        var log = body.With<Recorder>();
        var walker = body.With<Walker>();
        host.Frame();
        walker.Velocity = new Vector3(0, 0, 5);

        // Unhindered, the body would cover 10 units in these frames, well past the wall.
        host.Frames(100);
        var p = body.Transform.Position;
        // The wall's face at 4.5 less the body's half depth of 0.5. With the height still 1, the
        // body has not climbed the wall or sunk into the floor.
        Assert.Equal(4f, p.Z, 1e-4f);
        Assert.Equal(1f, p.Y, 1e-4f);
        Assert.Equal(new[] { "collide+ Floor [Untagged]", "collide+ Wall [Untagged]" }, log.Events);
    }

    /// <summary>
    /// The body's front face is at -1.9 and the box's edge at -2, so they overlap by only 0.1 in z.
    /// A fast step may sink deeper than that into the top, and pushing out along the shallowest
    /// axis would then shove the body off sideways; the unchanged z shows that it is lifted
    /// instead.
    /// </summary>
    [Fact]
    public void Body_falling_fast_onto_the_edge_of_a_box_lands_on_it_instead_of_sliding_off()
    {
        using var host = PhysicsKit.Boot();
        Box("Block", Vector3.Zero, new Vector3(4, 1, 4)); // top 0.5, edge at z = -2
        var body = Body("Runner", new Vector3(0, 9, -2.4f), Vector3.One); // hangs 0.1 over the edge

        host.Frames(100);
        var p = body.Transform.Position;
        Assert.Equal(1f, p.Y, 1e-4f);
        Assert.Equal(-2.4f, p.Z, 1e-5f);
    }

    [Fact]
    public void Box_moved_under_a_standing_body_is_a_new_contact()
    {
        using var host = PhysicsKit.Boot();
        Box("Pad", new Vector3(0, 0, 0), new Vector3(2, 1, 2));
        var slider = Box("Slider", new Vector3(-3, 0, 0), new Vector3(2, 1, 2));
        var body = Body("Runner", new Vector3(0, 1, 0), Vector3.One);
        var log = body.With<Recorder>();
        host.Frames(5);
        Assert.Equal(new[] { "collide+ Pad [Untagged]" }, log.Events);

        // Slides in a bit each frame, as a tween would, until it sits beside the pad under the body.
        for (var i = 0; i < 20; i++)
        {
            slider.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Frame();
        }

        // The slider's right edge goes from -2 to 0 and so passes under the body, which starts at
        // x = -0.5. The pad's contact neither ends nor repeats, and equal tops keep the body at
        // height 1.
        Assert.Equal(new[] { "collide+ Pad [Untagged]", "collide+ Slider [Untagged]" }, log.Events);
        Assert.Equal(1f, body.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_is_never_pushed_but_still_collides()
    {
        using var host = PhysicsKit.Boot();
        Box("Block", Vector3.Zero, new Vector3(2, 2, 2));
        var body = Body("Mover", new Vector3(0, 0.5f, 0), Vector3.One, kinematic: true);
        var log = body.With<Recorder>();

        host.Frames(50);
        // The body starts half a unit deep in the block, so any push would show here, as would
        // gravity.
        Assert.Equal(new Vector3(0, 0.5f, 0), body.Transform.Position);
        Assert.Equal(new[] { "collide+ Block [Untagged]" }, log.Events);

        body.Velocity = new Vector3(3, 0, 0);
        body.IsKinematic = false;
        body.IsKinematic = true;
        // Velocity given to a kinematic body must not survive a switch to dynamic and back, even
        // with no frame in between.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Gravity_and_velocity_drive_a_free_body_and_can_be_changed()
    {
        using var host = PhysicsKit.Boot();
        var body = Body("Free", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 10);
        host.Frames(50);
        // 50 frames make one second of simulated time, so speed 10 covers 10 units, and below an
        // acceleration of 5 gives speed 5.
        Assert.Equal(new Vector3(0, 0, 10), body.Transform.Position, new Vector3Comparer(1e-3f));

        Engine.Physics.Gravity = new Vector3(0, 5, 0);
        body.UseGravity = true;
        body.Velocity = Vector3.Zero;
        host.Frames(50);
        Assert.Equal(5f, body.Velocity.Y, 1e-3f);
        // Assert.Throws wants the exact exception type: ArgumentException for values that are not
        // finite, ArgumentOutOfRangeException for a mass of zero.
        Assert.Throws<ArgumentException>(() => Engine.Physics.Gravity = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentException>(() => body.Velocity = new Vector3(0, float.PositiveInfinity, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
    }

    [Fact]
    public void Same_scene_gives_the_same_positions_and_events_every_run()
    {
        // Builds the whole scene from a fixed seed and returns positions and events as one string.
        // Blocks draw from the generator before bodies, so adding a draw changes everything after
        // it. The "R" format keeps the full precision of each float, so even the smallest
        // difference makes the strings unequal.
        static string Run()
        {
            using var host = PhysicsKit.Boot();
            var random = new Random(7);
            for (var i = 0; i < 40; i++)
            {
                Box("Block" + i, new Vector3(random.Next(-6, 6), random.Next(-2, 2), random.Next(-6, 6)), new Vector3(2, 1, 2));
            }

            var logs = new List<Recorder>();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                var b = Body("Body" + i, new Vector3(random.Next(-5, 5) + 0.3f, 6 + i, random.Next(-5, 5) - 0.2f), Vector3.One);
                b.Velocity = new Vector3(random.Next(-3, 3), 0, random.Next(-3, 3));
                bodies.Add(b);
                logs.Add(b.With<Recorder>());
            }

            host.Frames(150);
            return string.Join("\n", bodies.Select(b => b.Transform.Position.ToString("R", null))) + "\n" +
                   string.Join("\n", logs.SelectMany(l => l.Events));
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Looked up at each use and not stored, because each test boots an engine of its own.
    /// </summary>
    private static GameEngine Engine => GameEngine.Current;
}

/// <summary>
/// Treats vectors as equal when they lie no further apart than the tolerance. The constant hash
/// keeps the rule that equal values share a hash, which no hash of the coordinates could do for
/// near misses.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
