using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Blockway.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The engine calls its steps in this order:
/// <list type="number">
/// <item><see cref="Awake"/>, then <see cref="OnEnable"/>, as soon as the object is active in a loaded
/// scene: at once for <c>AddComponent</c> and <c>Instantiate</c>; for a loaded scene, every object in
/// build order (depth first) before the scene-loaded notification.</item>
/// <item><see cref="Start"/> once, in the frame's start phase after the component was first enabled,
/// before its first <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item>Each frame: fixed steps (<see cref="FixedUpdate"/>, then physics with its contact callbacks),
/// pending starts, <see cref="Update"/>, due scheduled calls and coroutines, tweens,
/// <see cref="LateUpdate"/>, end-of-frame destroys and scene swaps.</item>
/// <item><see cref="OnDisable"/> when it or its object stops being active; <see cref="OnDestroy"/>
/// when it is destroyed (after <see cref="OnDisable"/>).</item>
/// </list>
/// Only components that override a per-frame step are visited for it, and none while it rests
/// (<see cref="RestUntilMoved"/>).
/// </summary>
public abstract class Component : EngineObject
{
    private static readonly ConcurrentDictionary<Type, StepMask> s_stepMasks = new();
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal StepMask Steps;

    // Out of its per-frame steps until a watched transform moves; the serial tells this rest from older ones.
    internal bool Resting;
    internal int RestSerial;

    // Membership of the engine's step lists, kept by the lists themselves (see StepList).
    internal byte StepBits;

    public GameObject GameObject
    {
        // Read on every step and contact: the throw lives apart so this inlines.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _gameObject ?? NotAttached();
    }

    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    internal GameObject? GameObjectOrNull => _gameObject;

    /// <summary>The engine of the object this component is on.</summary>
    internal GameEngine Engine => GameObject.Engine;

    internal override GameEngine? OwnEngine => _gameObject?.Engine;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>A disabled component gets no per-frame steps; it still receives Awake.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _gameObject?.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Steps = s_stepMasks.GetOrAdd(GetType(), ComputeSteps);
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // --- Scheduling -----------------------------------------------------------------------------

    /// <summary>Runs <paramref name="method"/> after <paramref name="delay"/> seconds of game time. Scheduling again never cancels an earlier call.</summary>
    public void Invoke(Action method, float delay) => Engine.Scheduler.Schedule(this, method, delay, -1f);

    /// <summary>Runs <paramref name="method"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds of game time.</summary>
    public void InvokeRepeating(Action method, float delay, float period) =>
        Engine.Scheduler.Schedule(this, method, delay, period);

    /// <summary>Drops every pending call of <paramref name="method"/> on this component.</summary>
    public void CancelInvoke(Action method) => Engine.Scheduler.Cancel(this, method);

    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);

    public bool IsInvoking(Action method) => Engine.Scheduler.IsPending(this, method);

    /// <summary>Runs the routine up to its first yield now, then resumes it each frame after Update.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="StartCoroutine"/> does, reusing
    /// <paramref name="ended"/> (a routine of this component's that has ended) instead of making a new one
    /// where it can. Keep the returned routine in place of the old one.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? ended, IEnumerator routine) => Engine.Coroutines.Restart(this, ended, routine);

    public void StopCoroutine(Coroutine? routine) => Engine.Coroutines.Stop(routine);

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>
    /// Leaves this component out of its per-frame steps until the world position, rotation or scale
    /// of <paramref name="watched"/> (or of <paramref name="alsoWatched"/>) next changes, directly or
    /// through a parent, or until it is disabled and enabled again. For steps that can do nothing
    /// until then, so that what waits on a long level costs nothing per frame.
    /// </summary>
    protected void RestUntilMoved(Transform watched, Transform? alsoWatched = null)
    {
        ArgumentNullException.ThrowIfNull(watched);
        GameObject.Engine.Rest(this, watched, alsoWatched);
    }

    // --- Steps ----------------------------------------------------------------------------------

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    private static StepMask ComputeSteps(Type type)
    {
        var mask = StepMask.None;
        if (Overrides(type, nameof(FixedUpdate)))
        {
            mask |= StepMask.FixedUpdate;
        }

        if (Overrides(type, nameof(Update)))
        {
            mask |= StepMask.Update;
        }

        if (Overrides(type, nameof(LateUpdate)))
        {
            mask |= StepMask.LateUpdate;
        }

        if (Overrides(type, nameof(OnApplicationPause), typeof(bool)) || Overrides(type, nameof(OnApplicationQuit)))
        {
            mask |= StepMask.Application;
        }

        if (Overrides(type, nameof(OnCollisionStay), typeof(Collision)))
        {
            mask |= StepMask.CollisionStay;
        }

        if (type.IsDefined(typeof(LooksOnlyAttribute), inherit: false))
        {
            mask |= StepMask.LooksOnly;
        }

        return mask;
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    [Flags]
    internal enum StepMask
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
        Application = 8,
        CollisionStay = 16,
        LooksOnly = 32,
        PerFrame = FixedUpdate | Update | LateUpdate,
    }
}
