/*
 * Builds object trees from templates and settles the scene and parent that new and moved objects
 * belong to. The top of a construction stack names the scene for new roots; with the stack empty,
 * the active scene takes them. Instantiate builds, places, poses and only then wakes a copy.
 * ReparentObject moves an existing tree and wakes or disables it only when the move changes
 * whether it is live.
 */
using System.Numerics;

namespace Blockway.Engine;

public partial class GameEngine
{
    // --- Creation ------------------------------------------------------------------------------

    /// <summary>
    /// Builds a fresh copy of <paramref name="template"/>. With a position or rotation the root takes
    /// that world pose; otherwise the template's own pose, relative to <paramref name="parent"/> when
    /// one is given. When the copy lands active in a loaded scene, every component wakes (Awake,
    /// then OnEnable) before this returns.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        using var current = Enter();
        var root = template.Build(this);
        if (parent is not null)
        {
            AttachQuiet(root, parent);
        }
        else
        {
            PlaceAsRoot(root, CurrentConstructionTarget());
        }

        if (position is { } p)
        {
            root.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            root.Transform.Rotation = r;
        }

        // Waking comes last, so that Awake and OnEnable already see the final parent, scene and
        // pose.
        if (root.IsLive)
        {
            WakeTree(root);
        }

        return root;
    }

    /// <summary>
    /// Scopes must be disposed in the reverse of their opening order, because disposing pops
    /// whatever is on top of the stack.
    /// </summary>
    internal IDisposable BeginConstruction(Scene scene)
    {
        _construction.Push(scene);
        return new ConstructionScope(this);
    }

    /// <summary>
    /// The pushed null is not the same as an empty stack: it means "no scene", while an empty stack
    /// falls back to the active one.
    /// </summary>
    internal IDisposable BeginDetachedConstruction()
    {
        _construction.Push(null);
        return new ConstructionScope(this);
    }

    private Scene? CurrentConstructionTarget() => _construction.Count > 0 ? _construction.Peek() : Scenes.ActiveScene;

    internal void RegisterNewObject(GameObject go, Transform? parent)
    {
        if (parent is not null)
        {
            parent.AttachChild(go.Transform);
            go.Scene = parent.GameObject.Scene;
            return;
        }

        PlaceAsRoot(go, CurrentConstructionTarget());
    }

    private static void PlaceAsRoot(GameObject go, Scene? scene)
    {
        scene?.AddRoot(go);
        SetSceneRecursive(go, scene);
    }

    /// <summary>
    /// Leaves waking to the caller, which still has to set the pose.
    /// </summary>
    private static void AttachQuiet(GameObject go, Transform parent)
    {
        go.Scene?.RemoveRoot(go);
        parent.AttachChild(go.Transform);
        SetSceneRecursive(go, parent.GameObject.Scene);
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.Children)
        {
            SetSceneRecursive(child.GameObject, scene);
        }
    }

    internal void ReparentObject(GameObject go, Transform? newParent)
    {
        // Liveness is read before the links change and compared afterwards. A live child moved
        // under an inactive parent goes from true to false and is disabled; a move between two
        // live parents runs no callbacks.
        StructureVersion++;
        var wasLive = go.IsLive;
        var t = go.Transform;
        if (t.Parent is null)
        {
            go.Scene?.RemoveRoot(go);
        }
        else
        {
            t.DetachFromParent();
        }

        if (newParent is not null)
        {
            newParent.AttachChild(t);
            SetSceneRecursive(go, newParent.GameObject.Scene);
        }
        else
        {
            // Without a new parent the object keeps its scene, so the tree's scene references need
            // no update.
            go.Scene?.AddRoot(go);
        }

        var isLive = go.IsLive;
        if (!wasLive && isLive)
        {
            WakeTree(go);
        }
        else if (wasLive && !isLive)
        {
            DisableTree(go);
        }
    }
}
