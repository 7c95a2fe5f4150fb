/*
 * Keeps one copy of itself across scene loads: the first to wake takes the static Instance, and a
 * later copy destroys only its own component, not its object.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The persistent level-unlock manager.</summary>
public sealed class MenuLevelManager : Component
{
    public static MenuLevelManager? Instance;

    protected override void Awake()
    {
        if (Instance.Exists() && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public void LocateMenuLevelDisplayGameObject()
    {
    }

    internal static void ResetStatics() => Instance = null;
}
