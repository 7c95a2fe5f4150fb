using System.Collections.Concurrent;
using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// One running game: every piece of engine state lives here, and the static access points
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, ...) forward to
/// <see cref="Current"/>. A host creates it, registers scenes, and calls <see cref="Step"/> once per
/// frame with the frame's real duration.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic]
    private static GameEngine? s_current;

    private readonly StepList _fixedUpdates = new(0);
    private readonly StepList _updates = new(1);
    private readonly StepList _lateUpdates = new(2);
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
    public static GameEngine Current
    {
        // Read by every static access point many times a frame: the throw lives apart so this inlines.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => s_current ?? NoEngine();
    }

    private static GameEngine NoEngine() =>
        throw new InvalidOperationException("No game engine is running on this thread.");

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
}
