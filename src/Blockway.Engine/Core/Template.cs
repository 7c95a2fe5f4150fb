using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// A recipe for an object tree: a named builder that fills a fresh root object with children,
/// components and field values, plus the root's own pose and active flag. Held in fields,
/// swapped, and instantiated any number of times; every instance is built anew.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>The root's local position (relative to the parent it is instantiated under).</summary>
    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Whether the root starts active.</summary>
    public bool Active { get; init; } = true;

    /// <summary>Builds a detached tree (in no scene, nothing awake yet).</summary>
    internal GameObject Build(GameEngine engine)
    {
        using var _ = engine.BeginDetachedConstruction();
        var root = new GameObject(Name);
        root.Transform.SetLocalPositionAndRotation(Position, Rotation);
        root.Transform.LocalScale = Scale;
        _build(root);
        if (!Active)
        {
            root.SetActive(false);
        }

        return root;
    }

    public override string ToString() => Name;
}
