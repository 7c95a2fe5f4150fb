/*
 * Turns load requests into scene swaps at fixed points of the frame. LoadScene and LoadSceneAsync
 * only queue an entry in _pending; AdvanceAsyncLoads, at the start of a frame, builds and advances
 * asynchronous loads, and ProcessLoads, at the end, carries out the entries that are due through
 * Build and Activate. A scene stays not loaded from Build until Activate, and MarkPersistent
 * relies on that to postpone moves. Registry entries are only ever appended, so an index held by a
 * queued load stays valid. Lookups search the active scene first, then the persistent one.
 */
namespace Blockway.Engine;

/// <summary>
/// The registry of scene builders and the loaded scenes: the active scene and the persistent
/// scene that holds objects marked to survive loads. Requested names are matched without regard
/// to letter case; a loaded scene carries its registered name.
/// </summary>
public sealed class SceneSystem
{
    private readonly GameEngine _engine;
    private readonly List<(string Name, Action<Scene> Build)> _registry = new();
    private readonly List<PendingLoad> _pending = new();
    private readonly List<SceneLoadOperation> _async = new();

    internal SceneSystem(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        // A placeholder scene keeps ActiveScene non-null, so searches and the first unload need no
        // special case before anything is loaded.
        ActiveScene = new Scene("Empty", -2) { IsLoaded = true };
    }

    /// <summary>Fires after every object of a newly loaded scene has woken, before any of them starts.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    /// <summary>Frames an asynchronous load takes to reach 0.9.</summary>
    public int AsyncLoadSteps { get; set; } = 8;

    public IReadOnlyList<string> RegisteredNames => _registry.Select(r => r.Name).ToArray();

    /// <summary>
    /// An asynchronous load leaves _pending before it is activated but leaves _async only
    /// afterwards, so this stays true while its objects wake and its SceneLoaded handlers run.
    /// </summary>
    public bool HasPendingLoads => _pending.Count > 0 || _async.Count > 0;

    /// <summary>Registers a scene builder; the build index is the registration order.</summary>
    public void Register(string name, Action<Scene> build)
    {
        // The lookup ignores letter case, so registering "menu" after "Menu" throws.
        if (FindIndex(name) >= 0)
        {
            throw new InvalidOperationException($"A scene named '{name}' is registered already.");
        }

        _registry.Add((name, build));
    }

    public bool IsRegistered(string name) => FindIndex(name) >= 0;

    /// <summary>
    /// The name is resolved here, so an unknown one throws at the caller rather than at the end of
    /// the frame.
    /// </summary>
    public void LoadScene(string name) => _pending.Add(new PendingLoad(Resolve(name), null));

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}.");
        }

        _pending.Add(new PendingLoad(buildIndex, null));
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var index = Resolve(name);
        // The step count is fixed now (at least 1); changing AsyncLoadSteps later affects only new
        // requests.
        var op = new SceneLoadOperation(_registry[index].Name, AsyncLoadSteps);
        // The operation goes into both lists: _async drives its building and progress, _pending
        // holds its place among the other loads.
        _async.Add(op);
        _pending.Add(new PendingLoad(index, op));
        return op;
    }

    /// <summary>Moves the root of <paramref name="target"/>'s tree into the persistent scene.</summary>
    internal void MarkPersistent(EngineObject target)
    {
        // Engine objects that are neither game objects nor components give null and are ignored.
        var go = target switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        // Scenes list only roots, so marking a child keeps its whole tree.
        var root = go.Transform.Root.GameObject;
        if (root.Scene is null)
        {
            _engine.Log.Warning($"'{root.Name}' is not in a scene and cannot be kept across loads.");
            return;
        }

        if (root.Scene.IsPersistent)
        {
            return;
        }

        if (!root.Scene.IsLoaded)
        {
            // Still being built: it wakes with its scene, in build order, and moves then.
            if (!root.Scene.PersistOnActivation.Contains(root))
            {
                root.Scene.PersistOnActivation.Add(root);
            }

            return;
        }

        // Both root lists and the scene recorded throughout the tree must change together, or
        // searches and unloading would disagree about where the objects belong.
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        GameEngine.SetSceneRecursive(root, Persistent);
    }

    // Searches run every frame from access points that find nothing yet: they walk by index and
    // make no closures, so a miss costs no allocation.
    public T? FindFirst<T>() where T : class => FindFirstIn<T>(ActiveScene) ?? FindFirstIn<T>(Persistent);

    /// <summary>
    /// On equal tags, an object in the active scene wins over a persistent one.
    /// </summary>
    public GameObject? FindWithTag(string tag) => FindActive(ActiveScene, tag, byTag: true) ?? FindActive(Persistent, tag, byTag: true);

    public GameObject? FindByName(string name) => FindActive(ActiveScene, name, byTag: false) ?? FindActive(Persistent, name, byTag: false);

    private static T? FindFirstIn<T>(Scene scene) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || root.IsDestroyed)
            {
                continue;
            }

            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindActive(Scene scene, string key, bool byTag)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindActive(roots[i].Transform, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Start of frame: staged asynchronous loads build and make progress.</summary>
    internal void AdvanceAsyncLoads()
    {
        foreach (var op in _async)
        {
            if (op.StepsTaken >= op.Steps)
            {
                continue;
            }

            // The whole scene is built in the first step; later steps only raise the progress.
            // With 8 steps it reads 0.1125 after the first and 0.9 after the eighth.
            if (op.StepsTaken == 0)
            {
                op.Staged = Build(FindIndex(op.SceneName));
            }

            op.StepsTaken++;
            op.Progress = 0.9f * op.StepsTaken / op.Steps;
        }
    }

    /// <summary>End of frame: carries out the loads that are due, in request order.</summary>
    internal void ProcessLoads()
    {
        var i = 0;
        while (i < _pending.Count)
        {
            var load = _pending[i];
            var op = load.Operation;
            // A load still building or held back by AllowSceneActivation is stepped over, so later
            // requests can run before it.
            if (op is not null && (op.StepsTaken < op.Steps || !op.AllowSceneActivation))
            {
                i++;
                continue;
            }

            // Removal slides the next entry into position i, so i stays put. Count is read again
            // each time round, so a load requested during activation is handled in this same pass
            // if it is due.
            _pending.RemoveAt(i);
            // Asynchronous loads were staged by their first step; immediate ones have no operation
            // and are built here.
            var scene = op?.Staged ?? Build(load.Index);
            Activate(scene);
            if (op is not null)
            {
                op.Progress = 1f;
                op.IsDone = true;
                _async.Remove(op);
            }
        }
    }

    private Scene Build(int index)
    {
        var (name, build) = _registry[index];
        var scene = new Scene(name, index);
        // The using block ends construction even when the builder throws.
        using (_engine.BeginConstruction(scene))
        {
            build(scene);
        }

        return scene;
    }

    private void Activate(Scene scene)
    {
        var old = ActiveScene;
        _engine.UnloadScene(old);
        // The new scene becomes active and loaded before it wakes, so lookups made by waking
        // objects search it, and objects marked persistent from then on move at once.
        ActiveScene = scene;
        scene.IsLoaded = true;
        _engine.WakeScene(scene);
        // IsLoaded is already true, so MarkPersistent moves each root instead of adding to the
        // list being enumerated. Roots destroyed while waking are skipped there.
        foreach (var root in scene.PersistOnActivation)
        {
            MarkPersistent(root);
        }

        scene.PersistOnActivation.Clear();
        _engine.OnSceneChanged();
        var handlers = SceneLoaded;
        if (handlers is not null)
        {
            // Handlers are called one by one because an exception in a single multicast call would
            // keep the remaining handlers from running.
            foreach (var h in handlers.GetInvocationList())
            {
                _engine.RunGuarded(() => ((Action<Scene, LoadSceneMode>)h)(scene, LoadSceneMode.Single), null);
            }
        }
    }

    private int Resolve(string name)
    {
        var index = FindIndex(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named '{name}' is registered (known: {string.Join(", ", _registry.Select(r => r.Name))}).", nameof(name));
        }

        return index;
    }

    private int FindIndex(string name)
    {
        for (var i = 0; i < _registry.Count; i++)
        {
            if (string.Equals(_registry[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Depth-first, parent before children, with an exact, case-sensitive match. An inactive or
    /// destroyed object hides its whole subtree, even children that are active themselves.
    /// </summary>
    private static GameObject? FindActive(Transform t, string key, bool byTag)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return null;
        }

        if ((byTag ? go.Tag : go.Name) == key)
        {
            return go;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i], key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Operation is null for an immediate load, which makes it due at the next ProcessLoads.
    /// </summary>
    private readonly record struct PendingLoad(int Index, SceneLoadOperation? Operation);
}
