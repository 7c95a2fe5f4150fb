namespace Blockway.Engine;

/// <summary>A set of root objects loaded and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The name the scene was registered under.</summary>
    public string Name { get; }

    /// <summary>Position in the registry; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public bool IsPersistent => BuildIndex < 0;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Roots marked to survive loads while this scene was still being built.</summary>
    internal List<GameObject> PersistOnActivation { get; } = new();

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void ClearRoots() => _roots.Clear();

    public override string ToString() => Name;
}
