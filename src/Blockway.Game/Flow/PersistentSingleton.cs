using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The claim a run-long singleton makes when it wakes: the first copy stays across scene loads, a later copy goes.</summary>
internal static class PersistentSingleton
{
    /// <summary>
    /// Makes <paramref name="component"/> the instance and keeps its object across scene loads, or,
    /// when another live copy already holds the slot, destroys <paramref name="component"/> and returns false.
    /// </summary>
    public static bool Claim<T>(T component, T? current, Action<T> setInstance)
        where T : Component
    {
        if (current.Exists() && !ReferenceEquals(current, component))
        {
            EngineObject.Destroy(component);
            return false;
        }

        setInstance(component);
        EngineObject.DontDestroyOnLoad(component.GameObject);
        return true;
    }
}
