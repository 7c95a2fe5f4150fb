using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// With autoplay on, the menu plays along too: a moment after the main menu shows, the furthest
/// open level button of the world page on show is pressed, so a whole run goes through the menu
/// as a player's would.
/// </summary>
public sealed class MenuAutoplay : Component
{
    /// <summary>About how long a player looks at the menu before pressing a level.</summary>
    public const float ReactionSeconds = 1f;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (string.Equals(scene.Name, SceneNames.MainMenu, StringComparison.Ordinal))
        {
            Invoke(PressFurthestOpenLevel, ReactionSeconds);
        }
    }

    private void PressFurthestOpenLevel()
    {
        // The player may have left the menu meanwhile.
        if (!string.Equals(SceneManager.ActiveScene.Name, SceneNames.MainMenu, StringComparison.Ordinal))
        {
            return;
        }

        ClickToLoadLevel? furthest = null;
        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            foreach (var level in root.GetComponentsInChildren<ClickToLoadLevel>())
            {
                if (level.GetComponent<Button>() is { } button && button.IsInteractable()
                    && !(level.lockIcon.Exists() && level.lockIcon.ActiveInHierarchy)
                    && (furthest is null || level.loadLevelInt > furthest.loadLevelInt))
                {
                    furthest = level;
                }
            }
        }

        if (furthest is null)
        {
            Log.Warning("Autoplay: no open level button on the menu's page.");
            return;
        }

        furthest.GetComponent<Button>()!.OnClick.Invoke();
    }
}
