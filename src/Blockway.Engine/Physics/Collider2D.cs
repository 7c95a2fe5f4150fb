using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// A flat shape in the x/y plane for 2D trigger contacts. Like 3D contacts, a pair needs a rigid
/// body (on the object or an ancestor) on at least one side; 2D and 3D shapes never meet.
/// </summary>
public abstract class Collider2D : Component
{
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal int Serial;

    internal Vector2 Min;
    internal Vector2 Max;
    internal bool BoxFinite;
    internal int BoxVersion;
    internal bool ShapeDirty = true;
    internal Rigidbody? Body;

    public bool IsTrigger { get; set; }

    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    protected internal override void OnEnable() => GameObject.Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    internal abstract void ComputeRect(in Matrix4x4 localToWorld, out Vector2 min, out Vector2 max);

    internal void RefreshRect()
    {
        var t = Transform;
        var version = t.Version;
        if (!ShapeDirty && version == BoxVersion)
        {
            return;
        }

        var m = t.LocalToWorldMatrix;
        ComputeRect(m, out Min, out Max);
        BoxFinite = float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Max.X) && float.IsFinite(Max.Y);
        BoxVersion = version;
        ShapeDirty = false;
    }

    internal bool Overlaps(Collider2D other) =>
        Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;
}

/// <summary>A rectangle of <see cref="Size"/> local units, shifted by <see cref="Offset"/>, in the object's x/y plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    public Vector2 Size
    {
        get => _size;
        set
        {
            CheckFinite(value, "Size");
            _size = value;
            ShapeDirty = true;
        }
    }

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            CheckFinite(value, "Offset");
            _offset = value;
            ShapeDirty = true;
        }
    }

    internal override void ComputeRect(in Matrix4x4 m, out Vector2 min, out Vector2 max)
    {
        var c = Vector3.Transform(new Vector3(_offset, 0f), m);
        var hx = MathF.Abs(_size.X) * 0.5f;
        var hy = MathF.Abs(_size.Y) * 0.5f;
        var ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy;
        var ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy;
        min = new Vector2(c.X - ex, c.Y - ey);
        max = new Vector2(c.X + ex, c.Y + ey);
    }

    private void CheckFinite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            throw new ArgumentException($"{what} of the 2D collider on '{Name}' must be finite, got {v}.");
        }
    }
}
