using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// A shape that takes part in contacts. Solid colliders stop dynamic bodies; triggers only report
/// who enters and leaves. A collider belongs to the rigid body on its object or its nearest
/// ancestor; without one it is static, and two static colliders never make contact.
/// A disabled collider makes no contacts and is invisible to queries.
/// </summary>
public abstract class Collider : Component, IPoseListener
{
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal int Serial;

    // Cached world box, valid for the transform version it was made from.
    internal Bounds Box;
    internal bool BoxFinite;
    internal int BoxVersion;
    internal bool ShapeDirty = true;

    // Box at the end of the last physics step, for telling which way a body came from.
    internal Bounds PrevBox;
    internal bool HasPrev;

    // The simulated body this collider moves with; null when it is static.
    internal Rigidbody? Body;

    // The engine's structure version when Body was last checked against the hierarchy: only a
    // structural change (new parent, components added, enabled or gone) can give it another body.
    internal int BodyCheckedVersion = -1;

    // What the last contact search around this shape found, and for which reach (see PhysicsWorld.FindContacts).
    internal List<Collider>? Gathered;
    internal Bounds GatheredReach;
    internal int GatheredStep = -1;

    internal GridCells Cells;
    internal int QueryMark;
    internal bool Queued;

    /// <summary>Triggers report enter and exit and never push bodies.</summary>
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (value != _isTrigger)
            {
                _isTrigger = value;
                World?.TriggerFlagChanged(this);
            }
        }
    }

    /// <summary>The rigid body on this object or its nearest ancestor that has one.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the shape (the enclosing box when the object is rotated).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (World is not null)
            {
                World.Refresh(this);
            }
            else
            {
                RefreshBox();
            }

            return Box;
        }
    }

    protected internal override void OnEnable() => GameObject.Engine.Physics.Register(this);

    /// <summary>Its transform's world pose may have changed: the box is remade at the next sync.</summary>
    void IPoseListener.PoseChanged() => World?.MarkMoved(this);

    private protected void ShapeChanged()
    {
        ShapeDirty = true;
        World?.MarkMoved(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>The world box of the shape under the object's local-to-world matrix.</summary>
    internal abstract Bounds ComputeBox(in Matrix4x4 localToWorld);

    /// <summary>Recomputes the cached box if the transform or the shape changed; true when it did.</summary>
    internal bool RefreshBox()
    {
        var t = Transform;
        var version = t.Version;
        if (!ShapeDirty && version == BoxVersion)
        {
            return false;
        }

        var m = t.LocalToWorldMatrix;
        Box = ComputeBox(m);
        BoxFinite = Box.IsFinite;
        BoxVersion = version;
        ShapeDirty = false;
        return true;
    }

    /// <summary>World box of a local box under a matrix: exact for quarter turns, enclosing otherwise.</summary>
    internal static Bounds TransformBox(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize)
    {
        var c = Vector3.Transform(localCenter, m);
        var h = Vector3.Abs(localSize) * 0.5f;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return Bounds.FromMinMax(c - e, c + e);
    }

    internal static void CheckFinite(Vector3 v, string what, string owner)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"{what} of the collider on '{owner}' must be finite, got {v}.");
        }
    }
}

/// <summary>A box collider: <see cref="Size"/> in the object's local units, centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckFinite(value, "Size", Name);
            _size = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            CheckFinite(value, "Center", Name);
            _center = value;
            ShapeChanged();
        }
    }

    internal override Bounds ComputeBox(in Matrix4x4 localToWorld) => TransformBox(localToWorld, _center, _size);
}
