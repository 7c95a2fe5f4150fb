using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The game's single facade to the advertising SDK. It starts the SDK once, keeps a rewarded video
/// cached, shows ads on request and logs the SDK's events. Rewards are not granted here: listeners
/// subscribe to the rewarded-video stream of <see cref="ad"/> while they are enabled and act on
/// "onRewarded". Every SDK call is guarded: a fault is logged and the caller carries on.
/// </summary>
public sealed class AdManager : Component
{
    public const string BannerInstanceName = "defaultBanner";

    private const float CacheCheckDelay = 1f;
    private const float CacheCheckPeriod = 5f;

    private static AdManager? _instance { get => GameState.Current.AdManager; set => GameState.Current.AdManager = value; }

    /// <summary>The SDK's client; null only when the SDK could not be started.</summary>
    public IAdClient? ad;

    public string appID = string.Empty;
    public string bannerID = string.Empty;
    public string interstitialID = string.Empty;
    public string videoID = string.Empty;

    private AdProperties _properties = new();

    /// <summary>Makes the SDK when the facade wakes; tests put a fake here.</summary>
    public static Func<IAdSdk> SdkFactory { get => GameState.Current.AdSdkFactory ?? DefaultSdk; set => GameState.Current.AdSdkFactory = value; }

    /// <summary>The facade, found in the loaded scenes on first use; null when there is none.</summary>
    public static AdManager? Instance
    {
        get
        {
            if (!_instance.Exists())
            {
                _instance = FindFirstObjectByType<AdManager>();
            }

            return _instance;
        }
    }

    private static IAdSdk DefaultSdk() => GameSetup.Launch.ServiceClock is { } clock
        ? new LocalAdSdk(GameEngine.Current, clock)
        : new LocalAdSdk(GameEngine.Current);

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        var config = GameConfig.Load();
        appID = config.AdAppId;
        bannerID = config.AdBannerId;
        interstitialID = config.AdInterstitialId;
        videoID = config.AdRewardedVideoId;
        _properties = new AdProperties { IsTesting = true };

        ad = GuardedCreate("start the SDK", () => SdkFactory().GetClient());
        if (ad is not null)
        {
            ad.BannerEvent += HandleBannerEvent;
            ad.InterstitialEvent += HandleInterstitialEvent;
            ad.RewardedVideoEvent += HandleRewardedVideoEvent;
            Guarded("initialise the SDK", client => client.Initialize(appID, _properties));
            Guarded("request an interstitial", client => client.LoadInterstitial(interstitialID));
        }

        InvokeRepeating(CheckRewardedVideoCache, CacheCheckDelay, CacheCheckPeriod);
    }

    protected override void OnDestroy()
    {
        if (ad is not null)
        {
            ad.BannerEvent -= HandleBannerEvent;
            ad.InterstitialEvent -= HandleInterstitialEvent;
            ad.RewardedVideoEvent -= HandleRewardedVideoEvent;
        }
    }

    /// <summary>Keeps a rewarded video on hand: asks again on every tick while none is ready.</summary>
    private void CheckRewardedVideoCache() => Guarded("request a rewarded video", _keepRewardedVideo ??= KeepRewardedVideo);

    // Made once: the check runs every few seconds for the whole session.
    private Action<IAdClient>? _keepRewardedVideo;

    private void KeepRewardedVideo(IAdClient client)
    {
        if (!client.IsRewardedVideoReady())
        {
            client.LoadRewardedVideo(videoID);
        }
    }

    /// <summary>Shows the cached interstitial, or asks for one for the next call.</summary>
    public void ShowInterstitial()
    {
        Log.Info("touch inst button -------------");
        Guarded("show an interstitial", client =>
        {
            if (client.IsInterstitialReady())
            {
                client.ShowInterstitial();
            }
            else
            {
                client.LoadInterstitial(interstitialID);
            }
        });
    }

    /// <summary>Shows the cached rewarded video, or asks for one; a reward arrives only as "onRewarded".</summary>
    public void ShowRewardedVideo()
    {
        Log.Info("touch video button -------------");
        Guarded("show a rewarded video", client =>
        {
            if (client.IsRewardedVideoReady())
            {
                client.ShowRewardedVideo();
            }
            else
            {
                client.LoadRewardedVideo(videoID);
            }
        });
    }

    public void ShowBanner() =>
        Guarded("show the banner", client =>
            client.ShowBanner(bannerID, AdSize.SmartBanner, AdPosition.Bottom, 0, BannerInstanceName));

    public void DestroyBanner() => Guarded("remove the banner", client => client.RemoveBanner(BannerInstanceName));

    private void HandleBannerEvent(string eventName, string message) =>
        Log.Info("handler onBannerEvent---" + eventName + "   " + message);

    private void HandleInterstitialEvent(string eventName, string message) =>
        Log.Info("handler onInterstitialEvent---" + eventName + "   " + message);

    private void HandleRewardedVideoEvent(string eventName, string message) =>
        Log.Info("handler onRewardedVideoEvent---" + eventName + "  rewarded: " + message);

    private void Guarded(string what, Action<IAdClient> call)
    {
        var client = ad;
        if (client is null)
        {
            Log.Warning($"Ads: cannot {what}: the advertising SDK is not available.");
            return;
        }

        try
        {
            call(client);
        }
        catch (Exception ex)
        {
            Log.Error($"Ads: could not {what}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static T? GuardedCreate<T>(string what, Func<T> call) where T : class
    {
        try
        {
            return call();
        }
        catch (Exception ex)
        {
            Log.Error($"Ads: could not {what}: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }
}
