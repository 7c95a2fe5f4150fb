namespace Blockway.Engine;

/// <summary>
/// A named, tagged node of a scene with a <see cref="Transform"/> and components. A new object is
/// created in the engine's current construction target: the scene or template being built, or
/// otherwise the active scene (where its components wake at once).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Engine = parent?.GameObject.Engine ?? GameEngine.Current;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Engine.RegisterNewObject(this, parent);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null while it sits in a template under construction.</summary>
    public Scene? Scene { get; internal set; }

    internal GameEngine Engine { get; }

    internal override GameEngine? OwnEngine => Engine;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Active in the hierarchy and part of a loaded scene: its components are alive.</summary>
    public bool IsLive => Scene is { IsLoaded: true } && ActiveInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var wasLive = IsLive;
        _activeSelf = value;
        Engine.OnActiveChanged(this, wasLive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        if (component is MeshRenderer or Collider)
        {
            // Either listens to the pose once enabled, maybe only in play.
            Transform.ReservePoseListener();
        }

        Engine.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    /// <summary>First match on this object or its descendants, depth first, parent before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        includeInactive || ActiveInHierarchy ? FindInChildren<T>(Transform, includeInactive) : null;

    /// <summary>Every match on this object and its descendants, depth first, parent before children, children in order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (includeInactive || ActiveInHierarchy)
        {
            CollectInChildren(Transform, includeInactive, results);
        }
    }

    /// <summary>First match on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The active object with <paramref name="tag"/> in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Scenes.FindWithTag(tag);

    /// <summary>The active object named <paramref name="name"/> in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => GameEngine.Current.Scenes.FindByName(name);

    public override string ToString() => Name;

    private static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var c = t.GameObject.GetComponent<T>();
        if (c is not null)
        {
            return c;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.GameObject.ActiveSelf)
            {
                continue;
            }

            var found = FindInChildren<T>(child, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        foreach (var c in t.GameObject._components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (includeInactive || child.GameObject.ActiveSelf)
            {
                CollectInChildren(child, includeInactive, results);
            }
        }
    }
}
