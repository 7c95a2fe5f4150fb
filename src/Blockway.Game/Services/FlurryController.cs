using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The game's facade to the analytics SDK.</summary>
public sealed class FlurryController : Component
{
    private static FlurryController? _Instance;

    /// <summary>The analytics events; the name sent is the value's name exactly.</summary>
    public enum EventID
    {
        GameFirstLaunch = 0,
        GameLaunch = 1,
        KeyPress = 2,
        First_Game_start = 3,
        First_Play_CLick = 4,
        GameMode = 5,
        GameLevel = 6,
        NumberOfRounds = 7,
        CompletedRounds = 8,
        PlayerSkin = 9,
        ShareButton = 10,
        LevelNo = 11,
        LevelStart = 12,
        LevelComplete = 13,
        StarsInLevel = 14,
        NoOfWins = 15,
        NoOfLoss = 16,
        VideoShown = 17,
        VideoFail = 18,
        PlayerRetry = 19,
        PlayerNextLevel = 20,
        PlayerMainMenu = 21,
        GameRetry = 22,
        GameMainMenu = 23,
        InterstitialShown = 24,
        Game_Complete_Successfully = 25,
    }

    public static FlurryController? Instance
    {
        get
        {
            if (!_Instance.Exists())
            {
                _Instance = FindFirstObjectByType<FlurryController>();
            }

            return _Instance;
        }
    }

    public void PostEvent(EventID eId, bool onlyFirst)
    {
        _ = eId;
        _ = onlyFirst;
    }

    internal static void ResetStatics() => _Instance = null;
}
