namespace Blockway.Game;

/// <summary>
/// The advertising SDK's client. Its three streams deliver (event name, message) pairs on the main
/// thread; the reward event of the rewarded-video stream is <see cref="RewardedEventName"/>.
/// Unsubscribing removes the subscription of exactly that object and method.
/// </summary>
public interface IAdClient
{
    public const string RewardedEventName = "onRewarded";

    event AdEventHandler? BannerEvent;

    event AdEventHandler? InterstitialEvent;

    event AdEventHandler? RewardedVideoEvent;

    void Initialize(string appId, AdProperties properties);

    void LoadInterstitial(string interstitialUnitId);

    bool IsInterstitialReady();

    void ShowInterstitial();

    void LoadRewardedVideo(string rewardedUnitId);

    bool IsRewardedVideoReady();

    void ShowRewardedVideo();

    void ShowBanner(string bannerUnitId, AdSize size, AdPosition anchor, int verticalMargin, string instanceName);

    void RemoveBanner(string instanceName);
}
