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

    /// <summary>The button's stars, in order: lit up to the level's best.</summary>
    public Image[] starIcons = Array.Empty<Image>();

    /// <summary>Shown once the level is won.</summary>
    public GameObject? wonMark;

    public Color starLitColor = Palette.Gold;
    public Color starDimColor = Color.Black.WithAlpha(0.22f);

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

    protected override void Start() => ShowResult();

    /// <summary>Shows the level's best stars and whether it is won, as stored.</summary>
    public void ShowResult()
    {
        var world = (World)LoadWorldIndex;
        var best = LevelProgress.BestStars(world, loadLevelInt);
        for (var i = 0; i < starIcons.Length; i++)
        {
            if (starIcons[i] is { } star)
            {
                star.Color = i < best ? starLitColor : starDimColor;
            }
        }

        var won = LevelProgress.IsWon(world, loadLevelInt);
        if (wonMark.Exists() && wonMark.ActiveSelf != won)
        {
            wonMark.SetActive(won);
        }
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

        Play(mainMenuController, LoadWorldIndex, loadLevelInt);
    }

    /// <summary>Starts a level from the menu, the way a level button does.</summary>
    public static void Play(MainMenuController controller, int world, int levelIndex)
    {
        controller.LoadWorld(world);
        ParticleAndEffectManager.levelInt = world;
        ScenesManager.CurrentWorldIndex = world;
        controller.GenerateLevel(levelIndex);
        controller.SetCharacter(0);
        controller.LoadNextLevel();
    }
}
