using System.Collections.Immutable;
using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// One menu character's shop entry: its prices in coins, gems and rewarded videos, whether it is
/// unlocked, which buy buttons the balances can pay for, and the rewarded-video listener that
/// counts videos towards it while it is the character on show.
/// </summary>
public sealed class CharacterUnlockMechanism : Component
{
    public const string MenuCharacterTag = "MenuCharacter";
    public const string FlagPrefix = "NewisUnlocked";

    /// <summary>Characters 1 to this have a stored flag; character 0 is always available.</summary>
    public const int LastFlaggedIndex = 14;

    /// <summary>An older generation of flags that nothing reads any more; the K key clears them.</summary>
    public static readonly ImmutableArray<string> LegacyKeys =
        ["isUnlocked0", "isUnlocked1", "isUnlocked2", "isUnlocked3", "isUnlocked4", "isUnlocked5"];

    public bool isUnlocked;
    public int CoinsRequired;
    public int GemsRequired;

    /// <summary>Videos still to watch: the scene's count less those watched before, which are stored per runner.</summary>
    public int AdsRequired;

    public Button? CoinBuyButton;
    public Button? GemBuyButton;
    public Button? WatchAdButton;
    public int CharIndex;

    private RewardedVideoSubscription? _rewards;

    /// <summary>The stored flag of a character says it is unlocked (character 0 always is).</summary>
    public static bool IsStoredUnlocked(int charIndex) =>
        charIndex == 0 || (HasFlag(charIndex) && StoredSettings.GetInt(FlagKey(charIndex), 0) == 1);

    public static string FlagKey(int charIndex) => FlagPrefix + charIndex.ToString(CultureInfo.InvariantCulture);

    public static string AdsWatchedKey(int charIndex) => PlayerPrefsConstants.ADS_WATCHED_PREFIX + charIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rewarded videos stored as watched towards a runner; a negative stored count (an edited file) counts as none.</summary>
    public static int StoredAdsWatched(int charIndex) =>
        HasFlag(charIndex) ? Math.Max(0, StoredSettings.GetInt(AdsWatchedKey(charIndex), 0)) : 0;

    private static bool HasFlag(int charIndex) => charIndex is >= 1 and <= LastFlaggedIndex;

    protected override void Awake()
    {
        RefreshUnlock();
        CountWatchedVideos();
    }

    protected override void OnEnable() => (_rewards ??= new RewardedVideoSubscription(onRewardedVideoEvent)).Subscribe();

    protected override void OnDisable() => _rewards?.Unsubscribe();

    protected override void Start() => RefreshUnlock();

    protected override void Update()
    {
        RefreshUnlock();

        // With the shop's dialog a press the balance does not cover is answered with the reason,
        // so the buttons stay pressable and only look short; without one they lock as before.
        var explains = Dialog is not null;
        ShowAffordable(CoinBuyButton, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0) >= CoinsRequired, explains);
        ShowAffordable(GemBuyButton, StoredSettings.GetInt(PlayerPrefsConstants.GEMS, 0) >= GemsRequired, explains);
        if (Input.GetKeyDown(Key.K))
        {
            foreach (var key in LegacyKeys)
            {
                StoredSettings.DeleteKey(key);
            }
        }
    }

    /// <summary>The coin buy button: asks the shop's dialog to confirm, or buys at once where there is none.</summary>
    public void CoinButtonDown() => BuyButtonDown(PlayerPrefsConstants.COINS, CoinsRequired);

    /// <summary>The gem buy button.</summary>
    public void GemButtonDown() => BuyButtonDown(PlayerPrefsConstants.GEMS, GemsRequired);

    /// <summary>The watch-a-video button: plays a loaded video, or has the shop's dialog wait for one.</summary>
    public void AdButtonDown()
    {
        var dialog = Dialog;
        if (isUnlocked || dialog is null || VideoWait.IsVideoReady())
        {
            ShowAd();
            return;
        }

        // The press also asks the facade for a video, so loading starts now.
        ShowAd();
        dialog.WaitForVideo(this);
    }

    /// <summary>Pays <paramref name="price"/> from a balance and unlocks; false, paying nothing, when the balance is short or the runner owned.</summary>
    public bool Pay(string balanceKey, int price) => Buy(balanceKey, price);

    private ShopDialog? _dialog;

    private ShopDialog? Dialog => _dialog.Exists() ? _dialog : _dialog = ShopDialog.Find();

    private void BuyButtonDown(string balanceKey, int price)
    {
        if (isUnlocked)
        {
            Log.Info($"Character {CharIndex} is already unlocked; nothing is paid.");
            return;
        }

        if (Dialog is { } dialog)
        {
            dialog.AskPurchase(this, balanceKey);
            return;
        }

        Buy(balanceKey, price);
    }

    public void ShowAd() => AdManager.Instance?.ShowRewardedVideo();

    public void onRewardedVideoEvent(string eventName, string message)
    {
        Log.Info("handler onRewardedVideoEvent---" + eventName + "  rewarded: " + message);
        if (!string.Equals(eventName, IAdClient.RewardedEventName, StringComparison.Ordinal))
        {
            return;
        }

        // A runner that is not offered for videos is never unlocked by one.
        if (AdsRequired <= 0 && !isUnlocked)
        {
            return;
        }

        AdsRequired--;
        if (!isUnlocked && HasFlag(CharIndex))
        {
            StoredSettings.SetInt(AdsWatchedKey(CharIndex), (int)Math.Min(int.MaxValue, StoredAdsWatched(CharIndex) + 1L));
        }

        if (AdsRequired <= 0)
        {
            Unlock();
        }

        Log.Info("ad completed");
    }

    private void RefreshUnlock()
    {
        if (!isUnlocked && IsStoredUnlocked(CharIndex))
        {
            isUnlocked = true;
        }
    }

    // Videos watched in earlier visits count; enough of them (a later build asking for fewer) unlock.
    private void CountWatchedVideos()
    {
        var watched = isUnlocked ? 0 : StoredAdsWatched(CharIndex);
        if (watched == 0 || AdsRequired <= 0)
        {
            return;
        }

        AdsRequired = (int)Math.Max(0L, (long)AdsRequired - watched);
        if (AdsRequired == 0)
        {
            Log.Info($"Character {CharIndex} is unlocked by the {watched} videos watched towards it.");
            Unlock();
        }
    }

    // The buttons only let a press through while the balance covers the price; the checks here
    // keep a second press in the same frame, or a press on a character already owned, from paying.
    private bool Buy(string balanceKey, int price)
    {
        if (isUnlocked)
        {
            Log.Info($"Character {CharIndex} is already unlocked; nothing is paid.");
            return false;
        }

        var balance = StoredSettings.GetInt(balanceKey, 0);
        if (balance < price)
        {
            Log.Info($"{balanceKey} {balance} do not cover the price {price} of character {CharIndex}.");
            return false;
        }

        StoredSettings.SetInt(balanceKey, balance - price);
        Unlock();

        // A purchase is paid for: a crash must not take it back.
        StoredSettings.Flush();
        return true;
    }

    private void Unlock()
    {
        if (HasFlag(CharIndex))
        {
            StoredSettings.SetInt(FlagKey(CharIndex), 1);
        }

        isUnlocked = true;
    }

    private static readonly Color ShortTint = new(0.72f, 0.72f, 0.76f, 0.7f);

    private static void ShowAffordable(Button? button, bool affordable, bool explains)
    {
        if (!button.Exists())
        {
            return;
        }

        button.Interactable = affordable || explains;
        button.NormalColor = affordable ? Color.White : ShortTint;
    }
}
