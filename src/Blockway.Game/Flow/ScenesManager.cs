/*
 * Does the follow-up work of a finished scene load. The component listens while it is enabled and
 * chooses by scene name: the main menu calls the level-unlock manager, and the gameplay scene has
 * UIManager generate the level stored in GameManager.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The scene hook: reacts to every finished scene load.</summary>
public sealed class ScenesManager : Component
{
    public static ScenesManager? Instance { get => GameState.Current.ScenesManager; set => GameState.Current.ScenesManager = value; }

    /// <summary>World number of the level button pressed last.</summary>
    public static int CurrentWorldIndex { get => GameState.Current.CurrentWorldIndex; set => GameState.Current.CurrentWorldIndex = value; }

    protected override void Awake()
    {
        PersistentSingleton.Claim(this, Instance, c => Instance = c);
    }

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (string.Equals(scene.Name, SceneNames.MainMenu, StringComparison.Ordinal))
        {
            MenuLevelManager.Instance!.LocateMenuLevelDisplayGameObject();
        }

        // The comparison minds letter case, so it matches the registered "Gameplay" and not the
        // request name "GamePlay".
        if (string.Equals(scene.Name, SceneNames.Gameplay, StringComparison.Ordinal))
        {
            UIManager.Instance!.GenerateLevel(GameManager.Instance!.level);
        }
    }
}
