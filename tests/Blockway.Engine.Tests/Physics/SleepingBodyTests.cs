/*
 * Checks when kinematic bodies fall asleep, what wakes them, and that their contacts stay correct
 * meanwhile. The tests run a few frames until a body sleeps, change something near it or on it,
 * and then compare the recorded contact events and IsSleeping. Stay counts show that a sleeping
 * body's contacts are still reported on every step.
 */
using System.Numerics;
using static Blockway.Engine.Tests.Physics.PhysicsKit;

namespace Blockway.Engine.Tests.Physics;

/// <summary>Sleeping bodies are left out of the step until something could change what they touch.</summary>
public class SleepingBodyTests
{
    [Fact]
    public void A_box_moved_into_reach_wakes_only_the_sleepers_it_reaches_and_their_contacts_start_in_body_order()
    {
        using var host = PhysicsKit.Boot();
        // Made first but further along x, so the grid meets it second.
        var first = Body("First", new Vector3(10, 0, 0), Vector3.One, kinematic: true);
        var second = Body("Second", Vector3.Zero, Vector3.One, kinematic: true);
        var far = Body("Far", new Vector3(100, 0, 0), Vector3.One, kinematic: true);
        var farLog = far.With<Recorder>();
        // Spans x -2 to 12, so once lowered it reaches First and Second but not Far at 100. At y =
        // 6 it is clear of them.
        var bar = Box("Bar", new Vector3(5, 6, 0), new Vector3(14, 1, 1));
        var barLog = bar.With<Recorder>();
        host.Frames(5);
        Assert.True(first.IsSleeping && second.IsSleeping && far.IsSleeping);

        // Lowered to half the contact skin above them: touching without overlapping.
        bar.Transform.Position = new Vector3(5, 1f + PhysicsWorld.ContactSkin * 0.5f, 0);
        host.Frame();
        // First comes before Second because it was made first, even though it lies further along
        // x.
        Assert.Equal(new[] { "collide+ First [Player]", "collide+ Second [Player]" }, barLog.Events);
        Assert.False(first.IsSleeping || second.IsSleeping);
        Assert.True(far.IsSleeping);
        Assert.Empty(farLog.Events);

        // Asleep again, they keep the contact and its stays.
        host.Frames(3);
        Assert.True(first.IsSleeping && second.IsSleeping);
        var stays = barLog.Stays;
        host.Frames(10);
        // Two contacts over ten steps give 20 more stays, though both bodies sleep.
        Assert.Equal(stays + 20, barLog.Stays);
        Assert.Equal(2, barLog.Events.Count);
    }

    [Fact]
    public void A_sleeping_body_made_dynamic_falls_and_lands()
    {
        using var host = PhysicsKit.Boot();
        Box("Floor", Vector3.Zero, new Vector3(4, 1, 4));
        var block = Body("Block", new Vector3(0, 4, 0), Vector3.One, kinematic: true);
        var log = block.With<Recorder>();
        host.Frames(5);
        Assert.True(block.IsSleeping);

        block.IsKinematic = false;
        host.RunUntil(() => log.Events.Count > 0, 200);
        Assert.False(block.IsSleeping);
        Assert.Equal(new[] { "collide+ Floor [Untagged]" }, log.Events);
        // The floor's top is at 0.5 and the block's half height is 0.5, so it rests at 1.
        Assert.Equal(1f, block.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_sleeper_woken_and_switched_off_in_one_frame_leaves_once_and_comes_back_to_sleep_with_its_contact()
    {
        using var host = PhysicsKit.Boot();
        // Its face at x = 0.5 meets the block's face exactly, which is enough for a contact.
        var neighbour = Box("Neighbour", new Vector3(1, 0, 0), Vector3.One);
        var neighbourLog = neighbour.With<Recorder>();
        var block = Body("Block", Vector3.Zero, Vector3.One, kinematic: true);
        host.Frames(5);
        Assert.True(block.IsSleeping);

        // A query between steps wakes it (its own box changed); then it goes before the step runs.
        block.Transform.Position = new Vector3(0.5f, 0, 0);
        _ = block.GetComponent<BoxCollider>()!.WorldBounds;
        block.GameObject.SetActive(false);
        host.Frames(3);
        // One enter and one exit: neither the wake nor the switch-off may repeat or drop an event.
        Assert.Equal(new[] { "collide+ Block [Player]", "collide- Block" }, neighbourLog.Events);

        // Moved back while inactive, so it returns in plain touch with the neighbour, which must
        // give a fresh enter.
        block.Transform.Position = Vector3.Zero;
        block.GameObject.SetActive(true);
        host.Frames(5);
        Assert.True(block.IsSleeping);
        Assert.Equal(new[] { "collide+ Block [Player]", "collide- Block", "collide+ Block [Player]" }, neighbourLog.Events);
        var stays = neighbourLog.Stays;
        host.Frames(5);
        // One contact over five steps adds five stays.
        Assert.Equal(stays + 5, neighbourLog.Stays);
    }
}
