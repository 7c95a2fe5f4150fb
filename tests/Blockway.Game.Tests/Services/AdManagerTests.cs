/*
 * Runs the ad facade against a fake SDK that records calls and raises events on demand.
 * StartFacade builds the facade and, if asked, some reward listeners; tests then call the facade
 * or the SDK and compare the recorded calls, log lines and reward counts. Creation itself already
 * issues SDK calls, so tests that compare the whole call list clear it first. Time-based behaviour
 * is reached by running the host for a number of seconds.
 */
using Blockway.Engine;

namespace Blockway.Game.Tests;

public sealed class AdManagerTests
{
    /// <summary>
    /// The facade is added before the listeners, so it exists by the time they are created.
    /// </summary>
    private static ServiceHost StartFacade(FakeAdSdk sdk, int listeners = 0) =>
        ServiceHost.Start(_ =>
        {
            ServiceHost.Add<AdManager>("Ads");
            for (var i = 0; i < listeners; i++)
            {
                ServiceHost.Add<RewardListener>("Listener " + i);
            }
        }, ads: _ => sdk);

    /// <summary>
    /// Searches the active scene's root objects and drops those without the component. Inactive
    /// objects are not filtered out, so an index stays valid after a listener is switched off.
    /// </summary>
    private static RewardListener[] Listeners() =>
        GameEngine.Current.Scenes.ActiveScene.RootObjects
            .Select(o => o.GetComponent<RewardListener>()).OfType<RewardListener>().ToArray();

    [Fact]
    public void On_creation_the_facade_takes_its_ids_from_the_build_settings_and_starts_the_SDK()
    {
        var sdk = new FakeAdSdk();
        using var host = StartFacade(sdk);
        var ads = AdManager.Instance!;

        Assert.Same(sdk, ads.ad);
        Assert.Equal(
            ["desktop-local-app", "desktop-local-banner", "desktop-local-interstitial", "desktop-local-rewarded"],
            [ads.appID, ads.bannerID, ads.interstitialID, ads.videoID]);
        // The exact list also shows that an interstitial is requested at once, while no rewarded
        // video has been asked for yet.
        Assert.Equal(["Initialize(desktop-local-app, testing=True)", "LoadInterstitial(desktop-local-interstitial)"], sdk.Calls);
        Assert.True(ads.GameObject.Scene!.IsPersistent);
    }

    /// <summary>
    /// The cases are broken JSON, a wrong root type, a number and a null where text is needed, and
    /// a misspelt key. Each must empty the four ids together instead of leaving a partly filled
    /// set.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"adAppId\": 5}")]
    [InlineData("{\"adAppId\": null}")]
    [InlineData("{\"adAppID\": \"typo\"}")]
    public void Malformed_build_settings_are_reported_and_leave_every_id_empty(string text)
    {
        var sdk = new FakeAdSdk();
        using var host = ServiceHost.Start(_ => ServiceHost.Add<AdManager>("Ads"), ads: _ => sdk, register: engine =>
        {
            // The custom registration supplies the assembly's resources itself and then puts the
            // test text under the settings' resource name.
            engine.Resources.AddAssembly(typeof(AdManager).Assembly);
            engine.Resources.AddText(GameConfig.ResourceName, text);
        });
        var ads = AdManager.Instance!;

        Assert.All([ads.appID, ads.bannerID, ads.interstitialID, ads.videoID], Assert.Empty);
        Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Build settings are malformed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rewarded_video_is_requested_one_second_after_creation_then_every_five_seconds_until_ready()
    {
        var sdk = new FakeAdSdk();
        using var host = StartFacade(sdk);
        var requests = () => sdk.Count(nameof(IAdClient.LoadRewardedVideo));

        // The checks fall at 0.9, 1.1, 5.8, 6.2 and 11.2 seconds. With requests due at 1, 6 and 11
        // seconds, the counts are 0, 1, 1, 2 and 3.
        host.RunSeconds(0.9f);
        Assert.Equal(0, requests());
        host.RunSeconds(0.2f);
        Assert.Equal(1, requests());
        host.RunSeconds(4.7f);
        Assert.Equal(1, requests());
        host.RunSeconds(0.4f);
        Assert.Equal(2, requests());
        host.RunSeconds(5f);
        Assert.Equal(3, requests());

        sdk.RewardedReady = true;
        // Fifteen seconds would hold three more requests if readiness did not stop them.
        host.RunSeconds(15f);
        Assert.Equal(3, requests());
        Assert.Contains("LoadRewardedVideo(desktop-local-rewarded)", sdk.Calls);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Showing_shows_a_ready_ad_and_otherwise_only_requests_one(bool rewarded, bool ready)
    {
        // Readies at most the kind under test. With rewarded and ready both true, the interstitial
        // stays unready, so a mix-up would show as a wrong call.
        var sdk = new FakeAdSdk { RewardedReady = rewarded && ready, InterstitialReady = !rewarded && ready };
        using var host = StartFacade(sdk, listeners: 1);
        sdk.Calls.Clear();

        if (rewarded)
        {
            AdManager.Instance!.ShowRewardedVideo();
        }
        else
        {
            AdManager.Instance!.ShowInterstitial();
        }

        string expected = (rewarded, ready) switch
        {
            (true, true) => "ShowRewardedVideo()",
            (true, false) => "LoadRewardedVideo(desktop-local-rewarded)",
            (false, true) => "ShowInterstitial()",
            _ => "LoadInterstitial(desktop-local-interstitial)",
        };
        Assert.Equal([expected], sdk.Calls);
        Assert.Equal(rewarded ? "touch video button -------------" : "touch inst button -------------", host.LogLines[^1]);
        // Showing a video is not yet a reward; the listener hears nothing until the SDK raises an
        // event.
        Assert.Empty(Listeners()[0].Events);
    }

    [Fact]
    public void A_listener_disabled_before_the_reward_gets_nothing_and_enabled_again_is_subscribed_once()
    {
        var sdk = new FakeAdSdk();
        using var host = StartFacade(sdk, listeners: 1);
        var listener = Listeners()[0];
        // One subscription is the listener's and the other the facade's, which logs the events.
        Assert.Equal(2, sdk.RewardedSubscribers);

        listener.Enabled = false;
        sdk.RaiseRewarded(IAdClient.RewardedEventName, "reward 1");
        Assert.Equal(0, listener.Rewards);

        // Covers both ways of switching off, the component and its whole object. A repeated
        // subscription would give two rewards for the single event.
        listener.Enabled = true;
        listener.GameObject.SetActive(false);
        listener.GameObject.SetActive(true);
        sdk.RaiseRewarded(IAdClient.RewardedEventName, "reward 1");
        Assert.Equal(1, listener.Rewards);
        Assert.Equal(2, sdk.RewardedSubscribers);
    }

    [Fact]
    public void The_reward_reaches_every_enabled_listener_and_other_events_grant_nothing()
    {
        var sdk = new FakeAdSdk();
        using var host = StartFacade(sdk, listeners: 3);
        var listeners = Listeners();
        listeners[1].GameObject.SetActive(false);

        sdk.RaiseRewarded("onAdLoaded", "desktop-local-rewarded");
        sdk.RaiseRewarded("onAdClosed", "closed before the end");
        // The middle listener is inactive, so for it a count of 0 proves little; the other two
        // show that the event name decides.
        Assert.All(listeners, l => Assert.Equal(0, l.Rewards));

        sdk.RaiseRewarded(IAdClient.RewardedEventName, "reward 1");
        Assert.Equal([1, 0, 1], listeners.Select(l => l.Rewards));
        Assert.Contains("handler onRewardedVideoEvent---onRewarded  rewarded: reward 1", host.LogLines);

        // Events of the other ad kinds are logged by their own handlers and must leave the reward
        // counts as they were.
        sdk.RaiseInterstitial("onAdClosed", "closed by the player");
        sdk.RaiseBanner("onAdLoaded", "defaultBanner");
        Assert.Equal(["handler onInterstitialEvent---onAdClosed   closed by the player", "handler onBannerEvent---onAdLoaded   defaultBanner"],
            host.LogLines.TakeLast(2));
        Assert.Equal([1, 0, 1], listeners.Select(l => l.Rewards));
    }

    [Fact]
    public void The_banner_is_shown_at_the_bottom_and_removed_by_its_instance_name_alone()
    {
        var sdk = new FakeAdSdk();
        using var host = StartFacade(sdk);
        sdk.Calls.Clear();

        // Removal is tried before a banner has been shown, and the facade still passes the call on
        // with the instance name.
        AdManager.Instance!.DestroyBanner();
        Assert.Equal(["RemoveBanner(defaultBanner)"], sdk.Calls);

        AdManager.Instance.ShowBanner();
        Assert.Equal("ShowBanner(desktop-local-banner, SmartBanner, Bottom, 0, defaultBanner)", sdk.Calls[^1]);
    }

    /// <summary>
    /// Each case makes one SDK operation throw, and the test then goes through the public calls and
    /// the timer. An exception that escaped the facade would fail the test.
    /// </summary>
    [Theory]
    [InlineData(nameof(IAdClient.IsInterstitialReady))]
    [InlineData(nameof(IAdClient.IsRewardedVideoReady))]
    [InlineData(nameof(IAdClient.ShowBanner))]
    [InlineData(nameof(IAdClient.RemoveBanner))]
    [InlineData(nameof(IAdClient.Initialize))]
    [InlineData(nameof(IAdSdk.GetClient))]
    public void A_throwing_SDK_is_logged_and_the_caller_carries_on(string failingOperation)
    {
        var sdk = new FakeAdSdk { ThrowOn = failingOperation };
        using var host = StartFacade(sdk);
        var ads = AdManager.Instance!;

        ads.ShowInterstitial();
        ads.ShowRewardedVideo();
        ads.ShowBanner();
        ads.DestroyBanner();
        // Seven seconds take in the timed video requests at 1 and 6 seconds, so the background
        // path runs with the failing SDK as well.
        host.RunSeconds(7f);

        Assert.True(host.Engine.Log.ErrorCount > 0);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.StartsWith("Ads: ", StringComparison.Ordinal));
        // The client is missing in exactly the case where fetching it threw; after the other
        // failures the facade keeps the one it has.
        Assert.Equal(failingOperation == nameof(IAdSdk.GetClient), ads.ad is null);
    }
}
