using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The persistent level-unlock manager: one counter per world (how many of its levels are open),
/// raised by every win and written through to the stored settings, and the locking of the level
/// buttons on the world page shown.
/// </summary>
public sealed class MenuLevelManager : Component
{
    public const string LevelDisplayTag = "LevelDisplay";

    public static MenuLevelManager? Instance { get => GameState.Current.MenuLevelManager; set => GameState.Current.MenuLevelManager = value; }

    /// <summary>The level display of the world page shown last.</summary>
    public GameObject? levelDisplayCanvas;

    /// <summary>Every level button handled so far (appended again on each update).</summary>
    public List<GameObject> levelButtons = new();

    public int currentUnlockedLevelNumber = 1;
    public int desertcurrentUnlockedLevelNumber = 1;
    public int icecurrentUnlockedLevelNumber = 1;
    public int lavacurrentUnlockedLevelNumber = 1;

    protected override void Awake()
    {
        levelButtons = new List<GameObject>();
        PersistentSingleton.Claim(this, Instance, c => Instance = c);

        GetPrefUnlockedLevelNumber();
        LevelProgress.MarkWinsBeforeStars();
    }

    /// <summary>Locks and unlocks the level buttons of the world page shown.</summary>
    public void LocateMenuLevelDisplayGameObject()
    {
        levelDisplayCanvas = GameObject.FindWithTag(LevelDisplayTag);
        int counter;
        switch (WorldChangerScript.worldChangeIndex)
        {
            case 0:
                counter = currentUnlockedLevelNumber;
                break;
            case 1:
                counter = desertcurrentUnlockedLevelNumber;
                break;
            case 2:
                counter = icecurrentUnlockedLevelNumber;
                break;
            case 3:
                counter = lavacurrentUnlockedLevelNumber;
                break;
            default:
                return;
        }

        if (levelDisplayCanvas is null)
        {
            return;
        }

        // The manager outlives every menu: buttons of menus gone by would pile up here.
        levelButtons.RemoveAll(b => b.IsDestroyed);

        var k = 0;
        foreach (var child in levelDisplayCanvas.Transform.Children)
        {
            var button = child.GameObject.GetComponent<ClickToLoadLevel>();
            if (button is null)
            {
                continue;
            }

            levelButtons.Add(child.GameObject);
            button.ShowResult();
            if (k < counter)
            {
                Log.Info("Unlocked: " + child.GameObject.Name);
                button.lockIcon?.SetActive(false);
            }
            else
            {
                button.lockIcon?.SetActive(true);
                var control = button.GetComponent<Button>();
                if (control is not null)
                {
                    control.Interactable = false;
                }
            }

            k++;
        }
    }

    /// <summary>
    /// A win: opens the level after the one won and stores every counter. Only a win of the
    /// newest open level opens one more; replaying an old level opens nothing.
    /// </summary>
    public void IncrementLevelUnlock()
    {
        // A custom, daily or endless level is not one of the world's, so it opens none of them.
        if (RunMode.IsActive)
        {
            return;
        }

        var won = GameManager.Instance?.level;
        int Next(int counter) => won is { } index ? Math.Max(counter, index + 2) : counter + 1;
        switch (ScenesManager.CurrentWorldIndex)
        {
            case (int)World.Monsoon:
                currentUnlockedLevelNumber = Next(currentUnlockedLevelNumber);
                break;
            case (int)World.Desert:
                desertcurrentUnlockedLevelNumber = Next(desertcurrentUnlockedLevelNumber);
                break;
            case (int)World.Ice:
                icecurrentUnlockedLevelNumber = Next(icecurrentUnlockedLevelNumber);
                break;
            case (int)World.Lava:
                lavacurrentUnlockedLevelNumber = Next(lavacurrentUnlockedLevelNumber);
                break;
        }

        SetPrefUnlockedLevelNumber();

        // A win is the one piece of progress a crash must not take back.
        StoredSettings.Flush();
    }

    public void GetPrefUnlockedLevelNumber()
    {
        currentUnlockedLevelNumber = StoredSettings.GetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 1);
        desertcurrentUnlockedLevelNumber = StoredSettings.GetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, 1);
        icecurrentUnlockedLevelNumber = StoredSettings.GetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 1);
        lavacurrentUnlockedLevelNumber = StoredSettings.GetInt(PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL, 1);
    }

    public void SetPrefUnlockedLevelNumber()
    {
        StoredSettings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, currentUnlockedLevelNumber);
        StoredSettings.SetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, desertcurrentUnlockedLevelNumber);
        StoredSettings.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, icecurrentUnlockedLevelNumber);
        StoredSettings.SetInt(PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL, lavacurrentUnlockedLevelNumber);
        StoredSettings.SetInt(PlayerPrefsConstants.REACHLEVEL, currentUnlockedLevelNumber);
    }
}
