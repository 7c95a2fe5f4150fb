namespace Blockway.Engine;

/// <summary>Static access to the current engine's scenes.</summary>
public static class SceneManager
{
    /// <summary>Fires after every object of a newly loaded scene has woken, before any of them starts.</summary>
    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => GameEngine.Current.Scenes.SceneLoaded += value;
        remove => GameEngine.Current.Scenes.SceneLoaded -= value;
    }

    public static Scene ActiveScene => GameEngine.Current.Scenes.ActiveScene;

    /// <summary>Whether a scene of that name (any letter case) is registered.</summary>
    public static bool IsRegistered(string name) => GameEngine.Current.Scenes.IsRegistered(name);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(string name) => GameEngine.Current.Scenes.LoadScene(name);

    public static void LoadScene(int buildIndex) => GameEngine.Current.Scenes.LoadScene(buildIndex);

    /// <summary>Builds the scene over the next frames while the current one keeps running.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => GameEngine.Current.Scenes.LoadSceneAsync(name);
}
