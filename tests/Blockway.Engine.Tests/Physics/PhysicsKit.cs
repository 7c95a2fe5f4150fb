/*
 * Builds small physics scenes for the tests and records what the engine reports about them. A test
 * boots a host with Boot, adds boxes and bodies with Box and Body, and hangs a Recorder or Walker
 * on them through With. As the host then runs frames, Walker moves its object and Recorder gathers
 * the contact calls the test asserts on.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.Physics;

/// <summary>Small scene builders for physics tests: one fixed step per frame, objects made after boot.</summary>
internal static class PhysicsKit
{
    public const float Step = 0.02f;

    /// <summary>
    /// Returns a host already in the Empty scene; the caller owns it and must dispose it.
    /// </summary>
    public static HeadlessHost Boot(bool rethrow = true)
    {
        var host = new HeadlessHost(e =>
        {
            e.Scenes.Register("Empty", _ => { });
            e.Scenes.Register("Other", _ => { });
        }, frameTime: Step, rethrow: rethrow);
        host.Boot("Empty");
        return host;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = GameObject.Untagged)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Builds on Box, so the collider exists before the Rigidbody is added. The tag defaults to
    /// Player here but to Untagged in Box, which shows in the recorded events.
    /// </summary>
    public static Rigidbody Body(string name, Vector3 position, Vector3 size, bool kinematic = false, string tag = "Player")
    {
        var box = Box(name, position, size, tag: tag);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static T With<T>(this Component c) where T : Component, new() => c.GameObject.AddComponent<T>();
}

/// <summary>Moves its object by a fixed velocity every fixed step, the way the game moves its runner.</summary>
internal sealed class Walker : Component
{
    public Vector3 Velocity;

    protected internal override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}

/// <summary>Writes down every contact call it gets, with the other side's name and tag.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Holds enters and exits in call order; stays go to the Stays counter instead, so exact list
    /// comparisons don't depend on how long a contact lasts.
    /// </summary>
    public readonly List<string> Events = new();
    public int Stays;
    /// <summary>
    /// Set by both enter and stay, and left as it was after an exit.
    /// </summary>
    public Vector3 LastNormal;
    public Action<Recorder, Component>? OnEnter;

    /// <summary>
    /// The prefix picks the kind: "trigger+" leaves out "trigger2d+", while plain "trigger" counts
    /// both.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add($"trigger+ {other.Name} [{other.Tag}]");
        // Runs after the entry is added, so a callback that reads Events already finds this
        // contact there.
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"trigger- {other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"collide+ {collision.GameObject.Name} [{collision.Collider.Tag}]");
        LastNormal = collision.Normal;
        OnEnter?.Invoke(this, collision.Collider);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        Stays++;
        LastNormal = collision.Normal;
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add($"collide- {collision.GameObject.Name}");

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add($"trigger2d+ {other.Name} [{other.Tag}]");
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add($"trigger2d- {other.Name}");
}
