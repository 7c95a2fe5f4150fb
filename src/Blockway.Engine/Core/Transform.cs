using System.Numerics;

namespace Blockway.Engine;

/// <summary>Space in which a relative move or turn is given.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, with the world pose derived
/// and cached. Children keep their order.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private int _version;
    private bool _hidden;

    // Colliders and shown renderers on this object, told when the world pose may have changed.
    private List<IPoseListener>? _listeners;

    // Components resting until this transform's world pose changes (see Component.RestUntilMoved).
    private List<(Component Component, int Serial)>? _resting;

    internal Transform()
    {
    }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Rises with every change of this transform's world pose (also through a parent).</summary>
    public int Version => _version;

    /// <summary>
    /// Its own scale or an ancestor's is exactly zero, so nothing under it can be seen: its renderers
    /// leave the snapshot until that changes.
    /// </summary>
    public bool IsHidden => _hidden;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == childName)
            {
                return c;
            }
        }

        return null;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
            RefreshHidden();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set
        {
            LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.Euler(value);
    }

    /// <summary>World scale, ignoring the shear a rotated non-uniform parent would add.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Directions.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(Directions.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Directions.Up, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undo translation, rotation and scale in turn; cheaper and steadier than inverting a matrix.
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="translation"/>, given in this object's axes unless told otherwise.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Turns by Euler angles in degrees, about this object's axes unless told otherwise.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self) => Rotate(Angles.Euler(eulerDegrees), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) => Rotate(Angles.AngleAxis(degrees, axis), relativeTo);

    private void Rotate(Quaternion q, Space relativeTo)
    {
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/>, keeping world up as near as it can.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Directions.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(forward), worldUp);
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Directions.Up : Directions.Forward, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the x, y and z axes (row-vector matrices).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the
    /// local pose is kept. A null parent makes the object a root of its scene.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        GameObject.Engine.ReparentObject(GameObject, parent);
        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        Changed();
        RefreshHidden();
    }

    internal void AttachChild(Transform child, int index = -1)
    {
        GameObjectOrNull?.Engine.StructureChanged();
        child._parent = this;
        if (index < 0 || index >= _children.Count)
        {
            _children.Add(child);
        }
        else
        {
            _children.Insert(index, child);
        }

        child.RefreshHidden();
    }

    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent.GameObjectOrNull?.Engine.StructureChanged();
            _parent._children.Remove(this);
            _parent = null;
            RefreshHidden();
        }
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A local value was set: wake what rests on this transform, then mark the poses dirty.</summary>
    private void Changed() => MarkDirty();

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty already (a clean child implies a clean parent),
        // and nobody has read their poses since, so only fresh dirtiness needs to spread. The same
        // holds for the colliders' queue: a collider leaves it only by reading a clean pose.
        _version++;
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        if (_resting is { Count: > 0 })
        {
            WakeResting();
        }

        if (_listeners is not null)
        {
            for (var i = 0; i < _listeners.Count; i++)
            {
                _listeners[i].PoseChanged();
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    internal void AddPoseListener(IPoseListener listener) => (_listeners ??= new List<IPoseListener>(1)).Add(listener);

    /// <summary>Room for one more listener (a renderer or collider added to the object), so the first time it listens, in play, grows nothing.</summary>
    internal void ReservePoseListener()
    {
        _listenerRoom++;
        _listeners ??= new List<IPoseListener>(_listenerRoom);
        _listeners.EnsureCapacity(_listenerRoom);
    }

    private int _listenerRoom;

    internal void RemovePoseListener(IPoseListener listener) => _listeners?.Remove(listener);

    /// <summary>Watches for the next change of the world pose; reading it first makes that change reach here.</summary>
    internal void AddResting(Component c, int serial)
    {
        UpdateWorld();
        var list = _resting ??= new List<(Component, int)>(2);
        // Drop rests that ended elsewhere (woken through another watched transform, or disabled).
        list.RemoveAll(static e => !e.Component.Resting || e.Component.RestSerial != e.Serial);
        list.Add((c, serial));
    }

    private void WakeResting()
    {
        var list = _resting!;
        for (var i = 0; i < list.Count; i++)
        {
            var (c, serial) = list[i];
            if (c.Resting && c.RestSerial == serial)
            {
                c.Resting = false;
                c.GameObject.Engine.WakeFromRest(c);
            }
        }

        list.Clear();
    }

    private void RefreshHidden()
    {
        var hidden = _localScale == Vector3.Zero || (_parent is not null && _parent._hidden);
        if (hidden == _hidden)
        {
            return;
        }

        _hidden = hidden;
        if (GameObjectOrNull is { } go)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is MeshRenderer r)
                {
                    r.HiddenChanged();
                }
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshHidden();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        // Scale, then rotate, then translate, written out: the rotation's rows scaled and the
        // translation set, the products that two full matrix multiplies would give.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X;
        local.M12 *= s.X;
        local.M13 *= s.X;
        local.M21 *= s.Y;
        local.M22 *= s.Y;
        local.M23 *= s.Y;
        local.M31 *= s.Z;
        local.M32 *= s.Z;
        local.M33 *= s.Z;
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _worldPosition = _localPosition;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _worldPosition = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
        }

        _worldDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
