namespace Blockway.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: objects and their components.
/// A destroyed object stays a valid reference but reports <see cref="IsDestroyed"/>; use
/// <see cref="EngineObjectExtensions.Exists"/> to test "set and not destroyed" in one step.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    /// <summary>True once the end-of-frame destruction has happened.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of the frame that carries it out.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The engine this object lives in; null only for a component not yet attached.</summary>
    internal abstract GameEngine? OwnEngine { get; }

    /// <summary>Destroys the object (and its whole tree) or the component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target) => EngineOf(target).Destroy(target);

    /// <summary>Destroys after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay) => EngineOf(target).Destroy(target, delay);

    /// <summary>Keeps the root of <paramref name="target"/>'s tree alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target) => EngineOf(target).Scenes.MarkPersistent(target);

    /// <summary>Builds a fresh copy of <paramref name="template"/> (see <see cref="GameEngine.Instantiate"/>).</summary>
    public static GameObject Instantiate(Template template) => GameEngine.Current.Instantiate(template, null, null, null);

    public static GameObject Instantiate(Template template, Transform? parent) =>
        EngineOf(parent).Instantiate(template, null, null, parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        EngineOf(parent).Instantiate(template, position, rotation, parent);

    /// <summary>The first active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => GameEngine.Current.Scenes.FindFirst<T>();

    /// <summary>An object acts on its own engine, whichever engine is current on this thread; anything else on the current one.</summary>
    internal static GameEngine EngineOf(object? target) => (target as EngineObject)?.OwnEngine ?? GameEngine.Current;
}
