using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// The other side of a solid contact, as one participant sees it. The engine reuses the instance:
/// read it during the handler call and keep only the values, not the object.
/// </summary>
public sealed class Collision
{
    private Collider? _collider;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("The collision is not in use.");

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>Unit axis pointing from the other collider towards the receiver (up when standing on it).</summary>
    public Vector3 Normal { get; private set; }

    internal void Set(Collider other, Rigidbody? otherBody, Vector3 normal)
    {
        _collider = other;
        Rigidbody = otherBody;
        Normal = normal;
    }

    internal void Clear()
    {
        _collider = null;
        Rigidbody = null;
        Normal = Vector3.Zero;
    }
}
