using System.Collections.Concurrent;
using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// One running game: every piece of engine state lives here, and the static access points
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, ...) forward to
/// <see cref="Current"/>. A host creates it, registers scenes, and calls <see cref="Step"/> once per
/// frame with the frame's real duration.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic]
    private static GameEngine? s_current;

    private readonly StepList _fixedUpdates = new();
    private readonly StepList _updates = new();
    private readonly StepList _lateUpdates = new();
    private readonly List<Component> _applicationListeners = new();
    private readonly Queue<Component> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(double Due, EngineObject Target)> _delayedDestroys = new();
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly Stack<Scene?> _construction = new();
    private readonly bool _rethrow;
    private bool _disposed;

    public GameEngine(EngineOptions options)
    {
        Options = options;
        _rethrow = options.RethrowComponentExceptions;
        s_current = this;
        {
            Time = new TimeSystem();
            Log = new LogSystem(() => Time.FrameCount);
            Input = new InputSystem();
            Random = new RandomSource(options.Seed);
            Application = new ApplicationState(this, options.DataDirectory);
            Scheduler = new Scheduler(this);
            Coroutines = new CoroutineRunner(this);
            Scenes = new SceneSystem(this) { AsyncLoadSteps = options.AsyncLoadSteps };
            Settings = new SettingsStore(this, Path.Combine(options.DataDirectory, SettingsStore.FileName), options.SettingsFlushInterval);
            Resources = new ResourceSystem(this);
            Tweens = new TweenManager(this);
            Physics = new PhysicsWorld(this);
            Ui = new UiSystem(this);
            Render = new RenderSystem(this);
            Audio = new AudioSystem(this);
            Video = new VideoSystem(this);
            ScreenWidth = options.ScreenWidth;
            ScreenHeight = options.ScreenHeight;
        }
    }

    /// <summary>The engine the static access points talk to on this thread.</summary>
    public static GameEngine Current =>
        s_current ?? throw new InvalidOperationException("No game engine is running on this thread.");

    public static bool HasCurrent => s_current is not null;

    public EngineOptions Options { get; }

    public TimeSystem Time { get; }

    public LogSystem Log { get; }

    public InputSystem Input { get; }

    public RandomSource Random { get; }

    public ApplicationState Application { get; }

    public Scheduler Scheduler { get; }

    public CoroutineRunner Coroutines { get; }

    public SceneSystem Scenes { get; }

    public SettingsStore Settings { get; }

    public ResourceSystem Resources { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public RenderSystem Render { get; }

    public AudioSystem Audio { get; }

    public VideoSystem Video { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>
    /// The game's own state for this run (its singletons and flags), set by the game when it registers
    /// with the engine; the engine never looks inside, so each engine carries its game's state apart.
    /// </summary>
    public object? GameState { get; set; }

    /// <summary>Exceptions that component steps threw and the engine logged.</summary>
    public int ComponentExceptionCount { get; private set; }

    /// <summary>Makes this engine the one the static access points reach on this thread.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>
    /// Makes this engine current until the scope ends, then puts back the one before: code that runs
    /// for an object (its steps, a template's build) reaches the object's own engine through the
    /// static access points even when another engine is current on this thread.
    /// </summary>
    internal CurrentScope Enter()
    {
        var previous = s_current;
        s_current = this;
        return new CurrentScope(previous);
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Queues work from any thread to run on the main loop at the start of the next frame.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    /// <summary>Loads the first scene at once (the start-up scene) and wakes it.</summary>
    public void Boot(string firstScene)
    {
        MakeCurrent();
        Scenes.LoadScene(firstScene);
        Scenes.ProcessLoads();
    }

    /// <summary>
    /// Runs one frame: input snapshot; main-thread hand-overs; asynchronous load progress; UI pointer
    /// events; fixed steps (each: FixedUpdate, then physics); pending starts; Update; due scheduled
    /// calls and coroutines; tweens; LateUpdate; end-of-frame destroys and scene swaps.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        DrainMainThreadQueue();
        Scenes.AdvanceAsyncLoads();
        Ui.ProcessPointer();

        var steps = 0;
        while (Time.TryTakeFixedStep(steps))
        {
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunStep(_fixedUpdates, StepKind.Fixed);
                Physics.Step(Time.FixedDeltaTime);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        RunStarts();
        RunStep(_updates, StepKind.Update);
        Scheduler.RunDue();
        Coroutines.Resume();
        Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        RunStep(_lateUpdates, StepKind.Late);
        Audio.Update();
        Video.Update();
        ProcessDelayedDestroys();
        ProcessDestroys();
        Scenes.ProcessLoads();
        ProcessDestroys();
        Settings.Tick(Time.UnscaledTime);
    }

    /// <summary>Flushes the stored settings and tells components the application quits.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        foreach (var c in _applicationListeners.ToArray())
        {
            if (c.EnabledCalled && !c.IsDestroyed)
            {
                RunGuarded(c.OnApplicationQuit, c);
            }
        }

        Settings.Flush();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Settings.Flush();
        }
        catch (IOException)
        {
            // Reported by the store itself; disposal goes on.
        }

        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }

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

        if (root.IsLive)
        {
            WakeTree(root);
        }

        return root;
    }

    internal IDisposable BeginConstruction(Scene scene)
    {
        _construction.Push(scene);
        return new ConstructionScope(this);
    }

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

    // --- Life cycle ----------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.IsLive)
        {
            WakeComponent(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.IsLive || !c.Awoken || c.IsDestroyed)
        {
            return;
        }

        if (c.Enabled)
        {
            EnableComponent(c);
        }
        else
        {
            DisableComponent(c);
        }
    }

    internal void OnActiveChanged(GameObject go, bool wasLive)
    {
        var isLive = go.IsLive;
        if (!wasLive && isLive)
        {
            WakeTree(go);
        }
        else if (wasLive && !isLive)
        {
            DisableTree(go, force: true);
        }
    }

    internal void WakeScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root.IsLive)
            {
                WakeTree(root);
            }
        }
    }

    /// <summary>Awake and OnEnable for a newly live tree, depth first, parent before children.</summary>
    private void WakeTree(GameObject go)
    {
        if (!go.IsLive)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            WakeComponent(components[i]);
            if (!go.IsLive)
            {
                // A component's Awake deactivated its own object.
                return;
            }
        }

        var children = go.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        foreach (var child in children.ToArray())
        {
            if (child.GameObject.ActiveSelf && ReferenceEquals(child.Parent, go.Transform))
            {
                WakeTree(child.GameObject);
            }
        }
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed || c is Transform)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            RunGuarded(c.Awake, c);
        }

        if (c.Enabled && c.GameObject.IsLive && !c.IsDestroyed)
        {
            EnableComponent(c);
        }
    }

    private void EnableComponent(Component c)
    {
        if (c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = true;
        if ((c.Steps & Component.StepMask.Application) != 0)
        {
            _applicationListeners.Add(c);
        }

        RunGuarded(c.OnEnable, c);
        if (!c.EnabledCalled)
        {
            return;
        }

        if (c.Started)
        {
            AddToSteps(c);
        }
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Enqueue(c);
        }
    }

    private void DisableComponent(Component c)
    {
        if (!c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = false;
        c.Resting = false;
        RemoveFromSteps(c);
        if ((c.Steps & Component.StepMask.Application) != 0)
        {
            _applicationListeners.Remove(c);
        }

        RunGuarded(c.OnDisable, c);
    }

    /// <summary>OnDisable for every enabled component of a tree that stops being live.</summary>
    private void DisableTree(GameObject go, bool force = false)
    {
        if (!force && !go.ActiveSelf)
        {
            return;
        }

        foreach (var c in go.Components.ToArray())
        {
            DisableComponent(c);
        }

        foreach (var child in go.Transform.Children.ToArray())
        {
            if (child.GameObject.ActiveSelf)
            {
                DisableTree(child.GameObject);
            }
        }
    }

    private void AddToSteps(Component c)
    {
        var s = c.Steps;
        if ((s & Component.StepMask.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(c);
        }

        if ((s & Component.StepMask.Update) != 0)
        {
            _updates.Add(c);
        }

        if ((s & Component.StepMask.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }
    }

    private void RemoveFromSteps(Component c)
    {
        var s = c.Steps;
        if ((s & Component.StepMask.FixedUpdate) != 0)
        {
            _fixedUpdates.Remove(c);
        }

        if ((s & Component.StepMask.Update) != 0)
        {
            _updates.Remove(c);
        }

        if ((s & Component.StepMask.LateUpdate) != 0)
        {
            _lateUpdates.Remove(c);
        }
    }

    internal void Rest(Component c, Transform watched, Transform? alsoWatched)
    {
        if (!c.EnabledCalled || c.IsDestroyed || c.Resting || (c.Steps & Component.StepMask.PerFrame) == 0)
        {
            return;
        }

        c.Resting = true;
        c.RestSerial++;
        watched.AddResting(c, c.RestSerial);
        alsoWatched?.AddResting(c, c.RestSerial);
        RemoveFromSteps(c);
    }

    internal void WakeFromRest(Component c)
    {
        if (c.EnabledCalled && c.Started && !c.IsDestroyed)
        {
            AddToSteps(c);
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var c = _startQueue.Dequeue();
            c.StartQueued = false;
            if (c.IsDestroyed || !c.EnabledCalled || c.Started)
            {
                continue;
            }

            c.Started = true;
            RunGuarded(c.Start, c);
            if (c.EnabledCalled && !c.IsDestroyed && !c.Resting)
            {
                AddToSteps(c);
            }
        }
    }

    private void RunStep(StepList list, StepKind kind)
    {
        list.Commit();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.EnabledCalled || c.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case StepKind.Fixed:
                        c.FixedUpdate();
                        break;
                    case StepKind.Update:
                        c.Update();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception ex) when (!_rethrow)
            {
                ReportException(ex, c);
            }
        }
    }

    internal void BroadcastApplicationPause(bool paused)
    {
        foreach (var c in _applicationListeners.ToArray())
        {
            if (c.EnabledCalled && !c.IsDestroyed)
            {
                var component = c;
                RunGuarded(() => component.OnApplicationPause(paused), component);
            }
        }
    }

    // --- Destruction ---------------------------------------------------------------------------

    internal void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsPendingDestroy)
        {
            return;
        }

        if (target is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        }

        target.IsPendingDestroy = true;
        _destroyQueue.Add(target);
    }

    internal void Destroy(EngineObject? target, float delay)
    {
        if (target is null)
        {
            return;
        }

        if (delay <= 0f)
        {
            Destroy(target);
            return;
        }

        _delayedDestroys.Add((Time.Time + delay, target));
    }

    private void ProcessDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }

        var now = Time.Time;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Due <= now)
            {
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    private void ProcessDestroys()
    {
        // OnDestroy may destroy more; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case GameObject go:
                        DestroyObjectNow(go);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                }
            }
        }
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        if (go.IsLive)
        {
            DisableTree(go);
        }

        DestroyTreeNow(go);
        var t = go.Transform;
        if (t.Parent is null)
        {
            go.Scene?.RemoveRoot(go);
        }
        else
        {
            t.DetachFromParent();
        }
    }

    private void DestroyTreeNow(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c.Awoken && !c.IsDestroyed)
            {
                RunGuarded(c.OnDestroy, c);
            }

            c.IsDestroyed = true;
            c.IsPendingDestroy = false;
        }

        foreach (var child in go.Transform.Children.ToArray())
        {
            DestroyTreeNow(child.GameObject);
        }

        go.IsDestroyed = true;
        go.IsPendingDestroy = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        DisableComponent(c);
        if (c.Awoken)
        {
            RunGuarded(c.OnDestroy, c);
        }

        c.IsDestroyed = true;
        c.IsPendingDestroy = false;
        c.GameObject.RemoveComponent(c);
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root.IsLive)
            {
                DisableTree(root);
            }
        }

        foreach (var root in scene.RootObjects.ToArray())
        {
            DestroyTreeNow(root);
        }

        scene.ClearRoots();
        scene.IsLoaded = false;
    }

    internal void OnSceneChanged() => Settings.FlushIfDirty();

    // --- Guarded calls ---------------------------------------------------------------------------

    internal void RunGuarded(Action action, Component? owner)
    {
        using var current = Enter();
        try
        {
            action();
        }
        catch (Exception ex) when (!_rethrow)
        {
            ReportException(ex, owner);
        }
    }

    internal void ReportException(Exception ex, Component? owner)
    {
        if (_rethrow)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        }

        ComponentExceptionCount++;
        var where = owner is null || owner.IsDestroyed ? string.Empty : $" in {owner.GetType().Name} on '{owner.GameObject.Name}'";
        Log.Error($"Unhandled {ex.GetType().Name}{where}: {ex.Message}\n{ex.StackTrace}");
    }

    private void DrainMainThreadQueue()
    {
        while (_mainThreadQueue.TryDequeue(out var action))
        {
            RunGuarded(action, null);
        }
    }

    private enum StepKind
    {
        Fixed,
        Update,
        Late,
    }

    internal readonly struct CurrentScope(GameEngine? previous) : IDisposable
    {
        public void Dispose() => s_current = previous;
    }

    private sealed class ConstructionScope : IDisposable
    {
        private GameEngine? _engine;

        public ConstructionScope(GameEngine engine)
        {
            _engine = engine;
        }

        public void Dispose()
        {
            _engine?._construction.Pop();
            _engine = null;
        }
    }
}
