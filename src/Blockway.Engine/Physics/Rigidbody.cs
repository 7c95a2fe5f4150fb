using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Makes its object take part in physics: a dynamic body falls under gravity, moves by its velocity
/// and is pushed out of solid colliders; a kinematic body stays where its transform puts it but
/// still makes contacts. Colliders on its object and on descendants without a body of their own
/// belong to it. Bodies never rotate.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private float _mass = 1f;
    private bool _isKinematic;

    internal PhysicsWorld? World;
    internal int Slot = -1;

    // Rebuilt by the world whenever colliders or bodies come and go.
    internal readonly List<Collider> Colliders = new();

    // Sleeping (see PhysicsWorld.FindContacts): the last step whose contact search this body made in
    // full, the contact version it saw then, and the last step it slept through.
    internal int SearchedStep = -1;
    internal int SearchedVersion;
    internal int SleptStep = -1;

    // Out of the world's awake list until something wakes it; Listed: in that list.
    internal bool Asleep;
    internal bool Listed;

    internal bool SleptThrough(int step) => Asleep || SleptStep == step;

    /// <summary>
    /// Whether the body slept through the last physics step: a kinematic body that nothing moved
    /// near keeps the contacts it had and is not searched again until something does.
    /// </summary>
    public bool IsSleeping => World is not null && SleptThrough(World.StepCount);

    /// <summary>Kinematic bodies ignore gravity and are never pushed; switching to kinematic drops the velocity.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (value && !_isKinematic)
            {
                _velocity = Vector3.Zero;
            }

            if (!value && _isKinematic)
            {
                World?.Wake(this);
            }

            _isKinematic = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Rotation never changes in this physics; the flag is kept for scene data that sets it.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException($"Velocity of the rigid body on '{Name}' must be finite, got {value}.", nameof(value));
            }

            _velocity = value;
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of the rigid body on '{Name}' must be a positive number.");
            }

            _mass = value;
        }
    }

    /// <summary>Registered with the world: enabled on a live object.</summary>
    internal bool IsSimulated => World is not null;

    protected internal override void OnEnable() => GameObject.Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    internal void SetVelocityUnchecked(Vector3 v) => _velocity = v;
}
