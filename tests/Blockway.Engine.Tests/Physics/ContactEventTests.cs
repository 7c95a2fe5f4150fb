/*
 * Checks which contact events the physics world reports, to whom, and in what order. Recorders on
 * the objects note events as text: a "collide", "trigger" or "trigger2d" prefix, "+" with the
 * other object's name and tag on entering, "-" with the name on leaving. Tests run frames until
 * contacts exist, change something such as a transform, a flag or an active state, run more frames
 * and compare the logs. PairCount shows whether the world still holds pairs that no log mentions,
 * and Recorder.OnEnter lets a test act from inside a handler.
 */
using System.Numerics;
using static Blockway.Engine.Tests.Physics.PhysicsKit;

namespace Blockway.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void Trigger_enter_and_exit_reach_both_sides_with_the_other_colliders_tag()
    {
        using var host = PhysicsKit.Boot();
        Box("Floor", Vector3.Zero, new Vector3(2, 1, 40));
        var zone = Box("Zone", new Vector3(0, 1.5f, 6), new Vector3(2, 2, 2), trigger: true, tag: "JumpTrigger");
        var zoneLog = zone.With<Recorder>();

        // Body on the root, its collider on a child: both objects hear about the contact, once each.
        var runner = new GameObject("Runner");
        runner.Transform.Position = new Vector3(0, 1, 0);
        var rb = runner.AddComponent<Rigidbody>();
        var rootLog = runner.AddComponent<Recorder>();
        var walker = runner.AddComponent<Walker>();
        var child = new GameObject("RunnerShape", runner.Transform) { Tag = "Player" };
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<Recorder>();
        // The collider finds the body on its parent, which is what lets the root hear contacts of
        // a shape it does not hold.
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);

        host.Frame();
        // Set after a first frame, which starts the walker. The next 150 frames cover 30 units:
        // through the zone at z 5 to 7, then off the floor, which ends at z = 20.
        walker.Velocity = new Vector3(0, 0, 10);
        host.Frames(150);

        var expected = new[] { "collide+ Floor [Untagged]", "trigger+ Zone [JumpTrigger]", "trigger- Zone", "collide- Floor" };
        Assert.Equal(expected, rootLog.Events);
        Assert.Equal(expected, childLog.Events);
        // The zone is told of the collider's object and its tag, not of the root that holds the
        // body.
        Assert.Equal(new[] { "trigger+ RunnerShape [Player]", "trigger- RunnerShape" }, zoneLog.Events);
    }

    [Fact]
    public void Kinematic_body_moved_through_a_trigger_enters_and_leaves_it()
    {
        using var host = PhysicsKit.Boot();
        var zone = Box("Zone", new Vector3(5, 0, 0), Vector3.One, trigger: true, tag: "Finish");
        var zoneLog = zone.With<Recorder>();
        var mover = Body("Mover", Vector3.Zero, Vector3.One, kinematic: true);
        var log = mover.With<Recorder>();
        var walker = mover.With<Walker>();
        host.Frame();
        walker.Velocity = new Vector3(5, 0, 0);

        // The mover goes from x = 0 to about 10 and passes right through the zone at 5, so both
        // the entry and the exit fall within these frames.
        host.Frames(100);
        Assert.Equal(new[] { "trigger+ Zone [Finish]", "trigger- Zone" }, log.Events);
        Assert.Equal(new[] { "trigger+ Mover [Player]", "trigger- Mover" }, zoneLog.Events);
        // Gravity would have pulled it down during these two seconds.
        Assert.Equal(0f, mover.Transform.Position.Y);
    }

    /// <summary>
    /// The zone's own transform is not touched in any case; only a parent, a grandparent or the
    /// box's size changes, and the world has to notice that although the body stands still.
    /// </summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("grandparent turned")]
    [InlineData("box grown")]
    public void A_still_body_meets_a_trigger_brought_to_it_through_its_parents_or_its_shape(string how)
    {
        using var host = PhysicsKit.Boot();
        var body = Body("Runner", Vector3.Zero, Vector3.One, kinematic: true);
        var log = body.With<Recorder>();
        var grand = new GameObject("Piece").Transform;
        grand.LocalPosition = new Vector3(0f, 0f, 3f);
        var parent = new GameObject("Slot", grand).Transform;
        var zone = Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        zone.Transform.SetParent(parent, worldPositionStays: false);
        // Offsets add up along the parents: 3 for the piece, 0 for the slot and 3 here put the
        // zone at z = 6, clear of the body.
        zone.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        host.Frames(3);
        Assert.Empty(log.Events);

        switch (how)
        {
            case "parent moved":
                // 3 - 6 + 3 = 0, right on the body.
                parent.LocalPosition = new Vector3(0f, 0f, -6f);
                break;
            case "box grown":
                // Centred on z = 6 and 13 long, the box now reaches from -0.5 to 12.5 and covers
                // the body.
                zone.Size = new Vector3(1f, 1f, 13f);
                break;
            case "grandparent turned":
                // A half turn about the piece's centre at z = 3 swings the zone from z = 6 to the runner at 0.
                grand.Rotate(new Vector3(0f, 180f, 0f));
                break;
        }

        host.Frames(2);
        Assert.Equal(new[] { "trigger+ Zone [Untagged]" }, log.Events);
    }

    [Fact]
    public void A_still_body_hears_every_change_around_it_and_keeps_its_contacts_between()
    {
        using var host = PhysicsKit.Boot();
        var body = Body("Holder", Vector3.Zero, Vector3.One, kinematic: true);
        var log = body.With<Recorder>();
        var zone = Box("Zone", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        // The wall's near face is at 0.4 and the body's at 0.5, so they overlap from the start.
        var wall = Box("Wall", new Vector3(0.9f, 0f, 0f), Vector3.One);
        var far = Box("Far", new Vector3(40f, 0f, 0f), Vector3.One);
        host.Frames(3);
        Assert.Equal(new[] { "trigger+ Zone [Untagged]", "collide+ Wall [Untagged]" }, log.Events);

        // Clears the log, makes one change, runs three frames and expects exactly the given
        // events; with none given, the change must cause no event. The calls build on one another,
        // so their order matters: the zone has to be enabled again before the last one deactivates
        // it.
        void Then(Action change, params string[] events)
        {
            log.Events.Clear();
            change();
            host.Frames(3);
            Assert.Equal(events, log.Events);
        }

        var stays = log.Stays;
        Then(() => far.Transform.Position = new Vector3(30f, 0f, 0f));
        // The contacts went on being reported while the far box moved, although nothing was
        // entered or left.
        Assert.True(log.Stays > stays);
        Then(() => zone.Enabled = false, "trigger- Zone");
        Then(() => zone.Enabled = true, "trigger+ Zone [Untagged]");
        // A change of kind ends the old contact before the new one starts, though the wall has not
        // moved.
        Then(() => wall.IsTrigger = true, "collide- Wall", "trigger+ Wall [Untagged]");
        Then(() => far.Transform.Position = new Vector3(0f, 0.5f, 0f), "collide+ Far [Untagged]");
        Then(() => Box("New", new Vector3(0f, -0.5f, 0f), Vector3.One, trigger: true), "trigger+ New [Untagged]");
        Then(() => zone.GameObject.SetActive(false), "trigger- Zone");
    }

    /// <summary>
    /// The ways to take the ground away, each of which must end the contact for the body.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    /// <summary>
    /// The last number is how many exits the box itself hears. Disabling only the collider leaves
    /// its Recorder active, so it hears one; deactivating or destroying the object silences the
    /// Recorder with it, so it hears none.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, 1)]
    [InlineData(Removal.DeactivateObject, 0)]
    [InlineData(Removal.DestroyObject, 0)]
    public void Removing_the_box_under_a_body_ends_the_contact_and_the_body_falls(Removal removal, int exitsOnBox)
    {
        using var host = PhysicsKit.Boot();
        var ground = Box("Ground", Vector3.Zero, new Vector3(4, 1, 4));
        var groundLog = ground.With<Recorder>();
        var body = Body("Body", new Vector3(0, 1, 0), Vector3.One);
        var log = body.With<Recorder>();
        host.Frames(10);

        switch (removal)
        {
            case Removal.DisableCollider:
                ground.Enabled = false;
                break;
            case Removal.DeactivateObject:
                ground.GameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(ground.GameObject);
                break;
        }

        host.Frames(2);
        // The body hears the exit in all three cases, even when the other object is gone.
        Assert.Equal(new[] { "collide+ Ground [Untagged]", "collide- Ground" }, log.Events);
        Assert.Equal(exitsOnBox, groundLog.Count("collide-"));
        host.Frames(30);
        Assert.True(body.Transform.Position.Y < 0f);
        Assert.Equal(0, Engine.Physics.PairCount);
        // Queries the space where the ground was, so a collider left behind in the lookup
        // structure would be found. The check goes by name, so other colliders there do not
        // matter.
        var left = new List<Collider>();
        Engine.Physics.OverlapBox(new Bounds(Vector3.Zero, new Vector3(4, 1, 4)), left);
        Assert.DoesNotContain(left, c => c.Name == "Ground");
    }

    [Fact]
    public void Disabled_body_collider_leaves_triggers_and_comes_back_as_a_new_contact()
    {
        using var host = PhysicsKit.Boot();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, tag: "JumpTrigger");
        var zoneLog = zone.With<Recorder>();
        var body = Body("Body", Vector3.Zero, Vector3.One, kinematic: true);
        var shape = body.GetComponent<BoxCollider>()!;
        var log = body.With<Recorder>();
        host.Frames(3);

        // Only the shape is switched off while the body stays in place. The frames after each
        // switch let the world see that state, which gives enter, exit and enter again.
        shape.Enabled = false;
        host.Frames(3);
        shape.Enabled = true;
        host.Frames(3);

        Assert.Equal(new[] { "trigger+ Zone [JumpTrigger]", "trigger- Zone", "trigger+ Zone [JumpTrigger]" }, log.Events);
        // The zone hears the same three events from its side.
        Assert.Equal(3, zoneLog.Events.Count);
    }

    [Fact]
    public void Static_colliders_never_contact_each_other_even_when_moved_through_one_another()
    {
        using var host = PhysicsKit.Boot();
        var solid = Box("Solid", Vector3.Zero, new Vector3(2, 2, 2));
        var trigger = Box("Trigger", new Vector3(-4, 0, 0), Vector3.One, trigger: true);
        var logs = new[] { solid.With<Recorder>(), trigger.With<Recorder>() };
        // Overlaps the solid box from the start, so one pair of static colliders touches without
        // any movement. It has no Recorder; the pair count at the end covers it.
        Box("Other", new Vector3(0.5f, 0, 0), Vector3.One);

        for (var i = 0; i < 40; i++)
        {
            // 40 moves of 0.2 take the trigger from x = -4 to 4, through both other boxes.
            trigger.Transform.Position += new Vector3(0.2f, 0, 0);
            host.Frame();
        }

        Assert.All(logs, l => Assert.Empty(l.Events));
        Assert.Equal(0, Engine.Physics.PairCount);
    }

    /// <summary>
    /// Each trigger makes a handler change the world while the step's contacts are still being
    /// reported. The coin is destroyed from both sides, the gem is deactivated, and at the bomb the
    /// body switches itself off, so the late trigger's pair is gone before it is reported.
    /// </summary>
    [Fact]
    public void Handlers_may_destroy_or_deactivate_objects_and_the_world_carries_on()
    {
        using var host = PhysicsKit.Boot();
        // All four overlap the body on its first step; their pairs are made in this order.
        var coin = Box("Coin", new Vector3(0, 0, 0.2f), Vector3.One, trigger: true, tag: "Coin");
        var gem = Box("Gem", new Vector3(0, 0, 0.4f), Vector3.One, trigger: true, tag: "Gem");
        var bomb = Box("Bomb", new Vector3(0, 0, 0.6f), Vector3.One, trigger: true, tag: "Bomb");
        var late = Box("Late", new Vector3(0, 0, 0.8f), Vector3.One, trigger: true, tag: "Late");
        var lateLog = late.With<Recorder>();
        var coinLog = coin.With<Recorder>();
        coinLog.OnEnter = (self, _) => EngineObject.Destroy(self.GameObject); // destroys itself too

        var body = Body("Body", Vector3.Zero, Vector3.One, kinematic: true);
        var log = body.With<Recorder>();
        log.OnEnter = (self, other) =>
        {
            switch (other.Tag)
            {
                case "Coin":
                    EngineObject.Destroy(other.GameObject);
                    break;
                case "Gem":
                    other.GameObject.SetActive(false);
                    break;
                case "Bomb":
                    self.GameObject.SetActive(false);
                    EngineObject.Destroy(other.GameObject);
                    break;
            }
        };

        host.Frame();
        // No exits appear here: ending a contact from inside a handler adds nothing to this log.
        Assert.Equal(new[] { "trigger+ Coin [Coin]", "trigger+ Gem [Gem]", "trigger+ Bomb [Bomb]" }, log.Events);
        Assert.Empty(lateLog.Events); // its pair ended before its turn came

        host.Frames(3);
        Assert.True(coin.GameObject.IsDestroyed);
        Assert.True(bomb.GameObject.IsDestroyed);
        Assert.False(gem.GameObject.ActiveSelf);
        Assert.Equal(0, Engine.Physics.PairCount);

        // Coin and bomb are destroyed and the gem is still inactive, so the late trigger is the
        // only one left to meet.
        body.GameObject.SetActive(true);
        host.Frame();
        Assert.Equal("trigger+ Body [Player]", lateLog.Events.Single());
        // Skips the three entries of the first step.
        Assert.Equal(new[] { "trigger+ Late [Late]" }, log.Events.Skip(3));
    }

    [Fact]
    public void Handler_loading_another_scene_ends_every_contact_cleanly()
    {
        using var host = PhysicsKit.Boot();
        var zone = Box("Zone", Vector3.Zero, Vector3.One, trigger: true, tag: "Finish");
        var body = Body("Body", Vector3.Zero, Vector3.One, kinematic: true);
        var log = body.With<Recorder>();
        // The scene is switched in the middle of contact reporting, when both objects of the pair
        // are about to go.
        log.OnEnter = (_, _) => SceneManager.LoadScene("Other");

        host.Frames(3);
        Assert.True(zone.GameObject.IsDestroyed);
        Assert.Equal("Other", SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.Physics.PairCount);
        // The entry is the only event: the old body is not told of an exit when its scene goes.
        Assert.Single(log.Events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        // With rethrow off, the engine logs a handler's exception and counts it, and the test does
        // not fail on it.
        using var host = PhysicsKit.Boot(rethrow: false);
        Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        var body = Body("Body", Vector3.Zero, Vector3.One, kinematic: true);
        var first = body.With<Recorder>();
        first.OnEnter = (_, _) => throw new InvalidOperationException("boom");
        var second = body.With<Recorder>();

        host.Frames(2);
        // The throwing Recorder has an entry too, since it notes the event before it calls
        // OnEnter.
        Assert.Single(first.Events);
        Assert.Single(second.Events);
        Assert.Equal(1, Engine.ComponentExceptionCount);
        Assert.Contains(host.LogLines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Flipping_the_trigger_flag_turns_a_collision_into_a_trigger_contact()
    {
        using var host = PhysicsKit.Boot();
        var block = Box("Block", Vector3.Zero, Vector3.One);
        var body = Body("Body", new Vector3(0.5f, 0, 0), Vector3.One, kinematic: true);
        var log = body.With<Recorder>();
        host.Frames(2);
        block.IsTrigger = true;
        host.Frames(2);
        // The exit is reported under the old kind, although the flag has already changed by then,
        // and the overlap itself never ended.
        Assert.Equal(new[] { "collide+ Block [Untagged]", "collide- Block", "trigger+ Block [Untagged]" }, log.Events);
    }

    /// <summary>
    /// Without a Rigidbody on either side the same overlap gives no events at all, so the expected
    /// count is 0 for the entry, the exit and the letter's own log.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Flat_triggers_meet_in_the_xy_plane_only_with_a_body_on_one_side(bool withBody, int enters)
    {
        using var host = PhysicsKit.Boot();
        var letter = new GameObject("Letter");
        letter.Transform.Position = new Vector3(3, 1, 50); // depth is ignored
        letter.AddComponent<BoxCollider2D>().IsTrigger = true;
        var letterLog = letter.AddComponent<Recorder>();

        var runner = new GameObject("Runner") { Tag = "Player" };
        if (withBody)
        {
            runner.AddComponent<Rigidbody>().IsKinematic = true;
        }

        runner.AddComponent<BoxCollider2D>().Size = new Vector2(1, 2);
        var log = runner.AddComponent<Recorder>();
        var walker = runner.AddComponent<Walker>();
        host.Frame();
        // 100 frames carry the runner from x = 0 to 10, past the letter at 3. It rises by only 0.4
        // on the way, so the two still overlap in y.
        walker.Velocity = new Vector3(5, 0.2f, 0);
        host.Frames(100);

        Assert.Equal(enters, log.Count("trigger2d+ Letter"));
        Assert.Equal(enters, log.Count("trigger2d- Letter"));
        Assert.Equal(enters, letterLog.Count("trigger2d+ Runner [Player]"));
    }

    [Fact]
    public void Resting_contacts_reach_the_handlers_wherever_they_sit_on_either_side()
    {
        using var host = PhysicsKit.Boot();
        var floor = Box("Floor", Vector3.Zero, new Vector3(4f, 1f, 4f));
        // The bottom is at 0.49 and the floor's top at 0.5, so the overlap of 0.01 is there from
        // the start, and a kinematic body is not pushed out of it.
        var body = Body("Body", new Vector3(0f, 0.99f, 0f), Vector3.One, kinematic: true);
        // The body's shape on a child with no handler; the handler on the body's own object.
        var child = new GameObject("Shape");
        child.Transform.SetParent(body.Transform, worldPositionStays: false);
        child.AddComponent<BoxCollider>().Size = Vector3.One;
        var bodyLog = body.With<Recorder>();
        host.Frames(3);
        var bodyStays = bodyLog.Stays;
        host.Frames(10);
        // At least one stay per step is asked for, not exactly one, because the body's own box and
        // the child's both touch the floor.
        Assert.True(bodyLog.Stays >= bodyStays + 10, $"{bodyLog.Stays - bodyStays} stays on the body in 10 steps");

        // A handler added later to an object that had none hears the very next step.
        var floorLog = floor.With<Recorder>();
        host.Frame();
        // The contact is older than this handler, so it is a stay that arrives and not an entry.
        Assert.True(floorLog.Stays > 0);
    }

    /// <summary>
    /// Looked up at each use, so it follows the engine of the test that is running.
    /// </summary>
    private static GameEngine Engine => GameEngine.Current;

    [Fact]
    public void A_kinematic_body_nothing_moves_near_sleeps_keeping_its_contacts_and_wakes_the_step_anything_changes()
    {
        using var host = PhysicsKit.Boot();
        // The neighbour's face and the block's meet exactly at x = 0.5; touching without overlap
        // counts as a contact.
        Box("Neighbour", new Vector3(1, 0, 0), Vector3.One);
        var sensor = Box("Sensor", new Vector3(0, 0, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var block = Body("Block", Vector3.Zero, Vector3.One, kinematic: true, tag: "Blocking");
        var log = block.With<Recorder>();
        host.Frames(5);
        Assert.True(block.IsSleeping);
        var stays = log.Stays;
        host.Frames(20);
        Assert.True(block.IsSleeping);
        // Sorted before comparing, so the order in which the two contacts began does not matter.
        Assert.Equal(new[] { "collide+ Neighbour [Untagged]", "trigger+ Sensor [Untagged]" }, log.Events.Order());
        // A sleeping body still gets its stays. There are two contacts but 20 more stays in 20
        // frames, so here Stays rises by one per step, not by one per contact.
        Assert.Equal(stays + 20, log.Stays);

        // A flipped trigger flag ends the trigger contact and starts a collision in the same step.
        sensor.IsTrigger = false;
        host.Frame();
        Assert.False(block.IsSleeping);
        // Skip drops the two entries checked above. Sorting and reversing gives a fixed order, so
        // this compares which events came, not which came first.
        Assert.Equal(new[] { "trigger- Sensor", "collide+ Sensor [Untagged]" }, log.Events.Skip(2).Order().Reverse());
        host.Frames(5);

        // Moved by a script, it leaves both at once.
        block.Transform.Position = new Vector3(0, 0, -3);
        host.Frame();
        Assert.False(block.IsSleeping);
        // The sensor is solid by now, so both exits are collision exits.
        Assert.Equal(new[] { "collide- Neighbour", "collide- Sensor" }, log.Events.Skip(4).Order());
        host.Frames(5);
        Assert.True(block.IsSleeping);

        // Something falling onto it wakes it and touches it.
        var faller = Body("Faller", new Vector3(0, 3, -3), Vector3.One);
        // Six entries are in the log so far, two from each stage, so the seventh is the first one
        // the falling body causes.
        host.RunUntil(() => log.Events.Count > 6, 200);
        Assert.Equal("collide+ Faller [Player]", log.Events[^1]);
        // The block's top at 0.5 plus half the faller's height: it is already stopped on the
        // surface in the frame that reports the contact.
        Assert.Equal(1f, faller.Transform.Position.Y, 1e-4f);
    }
}
