using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A level button of a world page: starts its level; its child "Image" is the lock icon.</summary>
public sealed class ClickToLoadLevel : Component
{
    public const string LockIconName = "Image";

    /// <summary>Level index the button starts.</summary>
    public int loadLevelInt;

    public MainMenuController? mainMenuController;

    /// <summary>Shown while the level is locked.</summary>
    public GameObject? lockIcon;

    /// <summary>World number of the button's world.</summary>
    public int LoadWorldIndex;

    private Button? _button;

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == LockIconName)
            {
                lockIcon = child.GameObject;
                break;
            }
        }

        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(LoadLevel);
    }

    protected override void Update()
    {
        // The first level of every page is always playable.
        if (loadLevelInt == 0)
        {
            if (lockIcon.Exists() && lockIcon.ActiveSelf)
            {
                lockIcon.SetActive(false);
            }

            if (_button is not null)
            {
                _button.Interactable = true;
            }
        }

        if (Input.GetKeyDown(Key.B))
        {
            Log.Info("CurrentUnlockedLevel " + StoredSettings.GetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 0));
            Log.Info("DesertCurrentUnlockedLevel " + StoredSettings.GetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, 0));
            Log.Info("IceCurrentUnlockedLevel " + StoredSettings.GetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 0));
            Log.Info("ReachLevel " + StoredSettings.GetInt(PlayerPrefsConstants.REACHLEVEL, 0));
        }
    }

    public void LoadLevel()
    {
        Log.Info("Clicking " + GameObject.Name);
        if (mainMenuController is null)
        {
            return;
        }

        mainMenuController.LoadWorld(LoadWorldIndex);
        ParticleAndEffectManager.levelInt = LoadWorldIndex;
        ScenesManager.CurrentWorldIndex = LoadWorldIndex;
        mainMenuController.GenerateLevel(loadLevelInt);
        mainMenuController.SetCharacter(0);
        mainMenuController.LoadNextLevel();
    }
}
