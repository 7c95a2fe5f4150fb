using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Takes the start-up scene's place of the pre-loader when the host asked to start straight in a
/// level or a scene (automated runs, screenshots, development).
/// </summary>
public sealed class LaunchDirector : Component
{
    public World world;

    /// <summary>Level index (display number - 1), or -1 when a scene is asked for instead.</summary>
    public int levelIndex = -1;

    public string? sceneName;

    protected override void Start()
    {
        var manager = GameManager.Instance!;
        if (levelIndex >= 0)
        {
            ParticleAndEffectManager.levelInt = (int)world;
            ScenesManager.CurrentWorldIndex = (int)world;
            manager.level = levelIndex;
            manager.SetWorld((int)world);
            return;
        }

        if (sceneName is not null && SceneManager.IsRegistered(sceneName))
        {
            SceneManager.LoadScene(sceneName);
            return;
        }

        Log.Error($"No scene named '{sceneName}'; starting at the main menu.");
        manager.LoadMainMenu();
    }
}
