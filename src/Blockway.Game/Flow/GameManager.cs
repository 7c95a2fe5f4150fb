using System.Collections;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The one object that lives from the first frame to the end: the player's choice of world and
/// level, the scene changes between the menu and a level, the load progress, the pause flag and
/// the mirror of the music's mute flag.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Index (from 0) of the level to play within the chosen world's level file.</summary>
    public int level;

    /// <summary>The music player; its mute flag is the game's one mute setting.</summary>
    public AudioSource? AudioSc;

    /// <summary>Progress of the gameplay load running now, 0..1; keeps its last value between loads.</summary>
    public static float loadProgress { get => GameState.Current.LoadProgress; set => GameState.Current.LoadProgress = value; }

    public bool gamePaused;

    public World currentWorld = World.Monsoon;

    public static GameManager? Instance { get => GameState.Current.GameManager; set => GameState.Current.GameManager = value; }

    /// <summary>A message for the main menu to show once it has loaded (a level that cannot be played, a world completed).</summary>
    public static string? pendingMenuMessage { get => GameState.Current.PendingMenuMessage; set => GameState.Current.PendingMenuMessage = value; }

    protected override void Awake()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        FlurryController.Post(FlurryController.EventID.GameFirstLaunch, true);
        FlurryController.Post(FlurryController.EventID.GameLaunch, false);
        if (!PersistentSingleton.Claim(this, Instance, c => Instance = c))
        {
            return;
        }

        MainMenuController.RestoreMusicChoice();
        if (AudioSc.Exists())
        {
            AudioSc.Mute = MainMenuController.IsMusicOff;
        }
    }

    protected override void Update()
    {
        if (AudioSc.Exists())
        {
            SoundManager.isMute = AudioSc.Mute;
        }
    }

    public void SetWorld(int world)
    {
        currentWorld = (World)world;
        FlurryController.Post(FlurryController.EventID.GameMode, false);
        LoadGamePlay();
    }

    public void LoadGamePlay()
    {
        Time.TimeScale = 1f;
        StartCoroutine(LoadRoutine());
    }

    public World GetCurrentSelectedWorld() => currentWorld;

    public void LoadMainMenu()
    {
        SceneManager.LoadScene(SceneNames.MainMenu);
        FlurryController.Post(FlurryController.EventID.GameMainMenu, false);
    }

    /// <summary>Back to the menu, which then shows <paramref name="message"/> to the player.</summary>
    public void ReturnToMenuWithMessage(string message)
    {
        pendingMenuMessage = message;
        Time.TimeScale = 1f;
        gamePaused = false;
        LoadMainMenu();
    }

    public void ExitApplication() => Application.Quit();

    private static IEnumerator LoadRoutine()
    {
        var load = SceneManager.LoadSceneAsync(SceneNames.GameplayRequest);
        while (!load.IsDone)
        {
            loadProgress = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            yield return null;
        }
    }
}
