namespace Blockway.Game;

/// <summary>The stored-settings keys that have a name in code. Flags and per-character keys are spelled where they are used.</summary>
public static class PlayerPrefsConstants
{
    /// <summary>Unlock counter of the monsoon world: how many of its levels are open.</summary>
    public const string CURRENT_UNLOCKED_LEVEL = "CurrentUnlockedLevel";

    public const string DESERT_CURRENT_UNLOCKED_LEVEL = "DesertCurrentUnlockedLevel";

    public const string ICE_CURRENT_UNLOCKED_LEVEL = "IceCurrentUnlockedLevel";

    /// <summary>Unlock counter of the lava world; a save without it starts lava at its first level.</summary>
    public const string LAVA_CURRENT_UNLOCKED_LEVEL = "LavaCurrentUnlockedLevel";

    /// <summary>Reached level of the legacy level list; a copy of the monsoon counter.</summary>
    public const string REACHLEVEL = "ReachLevel";

    public const string COINS = "Coins";

    public const string GEMS = "Gems";

    public const string DEBUG_BASE_SPEED = "DebugBaseSpeed";

    public const string DEBUG_LEVEL_MULTIPLIER_SPEED = "DebugLevelMultiplierSpeed";

    /// <summary>1 once the player has turned the music off with the menu's toggle; absent or 0 means on.</summary>
    public const string MUSIC_OFF = "MusicOff";

    /// <summary>Index of the runner the player chose last; absent means the first.</summary>
    public const string SELECTED_CHARACTER = "SelectedCharacter";

    /// <summary>Followed by a runner's index (1 to 14): rewarded videos watched towards unlocking it.</summary>
    public const string ADS_WATCHED_PREFIX = "AdsWatched";

    /// <summary>Followed by a world and a level's number ("Stars_Monsoon_1"): the most stars a win of that level gave.</summary>
    public const string STARS_PREFIX = "Stars_";

    /// <summary>
    /// Followed by a world: how many of its first levels count as won without stars, written once
    /// from the counter when a save from before stars is first loaded.
    /// </summary>
    public const string WON_BEFORE_STARS_PREFIX = "WonBeforeStars_";
}
