using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The main menu's buttons: starting a world and level, the loading panel and its bar, the music
/// toggle, credits, the customisation view, exit, and the dialog that tells the player why they
/// were sent back to the menu.
/// </summary>
public sealed class MainMenuController : Component
{
    public GameObject? mainMenuPanel;
    public GameObject? customizationButton;
    public GameObject? backButton;
    public GameObject? customizationPanel;
    public GameObject? character3D;
    public GameObject? characterNameText;
    public GameObject? loadingPanelObject;
    public GameObject? CreditsPanel;

    /// <summary>Presses of the music toggle: even = music on, odd = music off. Starts from the stored choice.</summary>
    public static int toggleIndex { get => GameState.Current.MainMenuToggleIndex; set => GameState.Current.MainMenuToggleIndex = value; }

    public GameObject? ToggleOn;
    public GameObject? ToggleOff;
    public Image? LoadingBar;

    /// <summary>The dialog for <see cref="GameManager.pendingMenuMessage"/>, and its text.</summary>
    public GameObject? messagePanel;
    public Text? messageText;

    protected override void Start()
    {
        var message = GameManager.pendingMenuMessage;
        if (string.IsNullOrEmpty(message))
        {
            return;
        }

        // Shown once: the next visit to the menu starts clean.
        GameManager.pendingMenuMessage = null;
        if (messageText is not null)
        {
            messageText.Value = message;
        }

        messagePanel?.SetActive(true);
    }

    // After the frame's routines, so the bar shows this frame's progress of the load.
    protected override void LateUpdate()
    {
        if (LoadingBar is not null)
        {
            LoadingBar.FillAmount = GameManager.loadProgress;
        }
    }

    protected override void Update()
    {
        var musicOn = !IsMusicOff;
        SetActive(ToggleOn, musicOn);
        SetActive(ToggleOff, !musicOn);
        var music = GameManager.Instance?.AudioSc;
        if (music.Exists())
        {
            music.Mute = !musicOn;
        }
    }

    public void LoadWorld(int world) => GameManager.Instance?.SetWorld(world);

    public void GenerateLevel(int level)
    {
        if (GameManager.Instance is { } manager)
        {
            manager.level = level;
        }
    }

    public void SetCharacter(int index) => _ = index;

    public void LoadNextLevel() => loadingPanelObject?.SetActive(true);

    public void Opencredits() => CreditsPanel?.SetActive(true);

    public void closeCredits() => CreditsPanel?.SetActive(false);

    public void MusicToggle()
    {
        toggleIndex++;
        StoredSettings.SetInt(PlayerPrefsConstants.MUSIC_OFF, IsMusicOff ? 1 : 0);
    }

    /// <summary>Whether the toggle stands at "off".</summary>
    public static bool IsMusicOff => toggleIndex % 2 != 0;

    /// <summary>
    /// Start-up: the toggle takes the player's stored choice. A run started muted stays muted
    /// without changing what is stored.
    /// </summary>
    public static void RestoreMusicChoice()
    {
        if (!GameSetup.Launch.Mute)
        {
            toggleIndex = StoredSettings.GetInt(PlayerPrefsConstants.MUSIC_OFF, 0) == 1 ? 1 : 0;
        }
    }

    public void TurnOnCustomization() => SetCustomization(true);

    public void TurnOffCustomization() => SetCustomization(false);

    public void ExitGame() => Application.Quit();

    public void CloseMessage() => messagePanel?.SetActive(false);

    private void SetCustomization(bool on)
    {
        mainMenuPanel?.SetActive(!on);
        customizationButton?.SetActive(!on);
        backButton?.SetActive(on);
        customizationPanel?.SetActive(on);
        character3D?.SetActive(on);
        characterNameText?.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.Exists() && go.ActiveSelf != on)
        {
            go.SetActive(on);
        }
    }
}
