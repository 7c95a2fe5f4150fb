/*
 * Drives the local advertising SDK through the ad facade, from asking for a load to showing,
 * rewarding and closing. A load stays pending until the test releases its wait on a worker thread,
 * and its result reaches the game on the next frame, so tests release first, step a frame and then
 * look. Listeners record the events they hear and the rewards they get. Countdowns on the overlay
 * run with the stepped seconds, even when game time is almost stopped.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game.Tests;

/// <summary>The desktop advertising SDK behind the real facade, with its real-time waits released by hand.</summary>
public sealed class LocalAdSdkTests
{
    private readonly ManualDelay _delay = new();

    private ServiceHost Start(int listeners = 1, Action<Scene>? more = null) =>
        ServiceHost.Start(scene =>
        {
            ServiceHost.Add<AdManager>("Ads");
            for (var i = 0; i < listeners; i++)
            {
                var listener = ServiceHost.Add<RewardListener>("Listener " + i);
                // One test loads another scene in the middle of a video, and the listener must
                // live on to hear the reward.
                EngineObject.DontDestroyOnLoad(listener.GameObject);
            }

            more?.Invoke(scene);
        }, ads: engine => new LocalAdSdk(engine, _delay), register: engine => engine.Scenes.Register("Other", _ => { }));

    /// <summary>
    /// The cast holds because the host is always started here with a local SDK. It needs a running
    /// host.
    /// </summary>
    private static LocalAdSdk Sdk => (LocalAdSdk)AdManager.Instance!.ad!;

    private static RewardListener Listener => EngineObject.FindFirstObjectByType<RewardListener>()!;

    /// <summary>Lets the cache check ask for a video and every pending load finish.</summary>
    private void LoadEverything(ServiceHost host)
    {
        host.RunSeconds(1.1f);
        _delay.FireAllOnWorkerThread();
        host.Frame();
        Assert.True(Sdk.IsRewardedVideoReady());
        Assert.True(Sdk.IsInterstitialReady());
    }

    private static void Click(ServiceHost host, Component element)
    {
        var rect = element.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // Screen rectangles measure Y from the top and the pointer from the bottom, so Y is
        // flipped: on a screen 600 high, a centre at 50 is clicked at 550.
        host.Host.Click(new Vector2(rect.Center.X, host.Engine.ScreenHeight - rect.Center.Y));
    }

    [Fact]
    public void A_load_waits_real_time_on_a_worker_thread_and_its_events_reach_handlers_on_the_main_thread_only()
    {
        using var host = Start();
        var mainThread = Environment.CurrentManagedThreadId;
        host.Engine.Time.TimeScale = 0.001f;
        AdManager.Instance!.ShowRewardedVideo();
        // One wait is for the interstitial, asked for at start, the other for the video: with none
        // loaded, the show call only asks for one.
        Assert.Equal(2, _delay.Pending);
        Assert.All(_delay.Requested, d => Assert.InRange(d.TotalSeconds, LocalAdSdk.MinLoadSeconds, LocalAdSdk.MaxLoadSeconds));

        var worker = _delay.FireAllOnWorkerThread();
        Assert.NotEqual(mainThread, worker);
        // The waits are over, but the worker thread may not call handlers, so nothing is visible
        // until the main thread steps a frame.
        Assert.Empty(Listener.Events);
        Assert.False(Sdk.IsRewardedVideoReady());

        host.Frame();
        Assert.True(Sdk.IsRewardedVideoReady());
        Assert.Equal([LocalAdSdk.LoadedEvent], Listener.Events);
        Assert.All(Listener.Threads, t => Assert.Equal(mainThread, t));
        Assert.Contains("handler onRewardedVideoEvent---onAdLoaded  rewarded: desktop-local-rewarded", host.LogLines);
    }

    [Fact]
    public void A_unit_without_an_id_fails_to_load_and_is_asked_for_again()
    {
        using var host = Start();
        AdManager.Instance!.videoID = "";
        host.RunSeconds(1.1f);
        _delay.FireAllOnWorkerThread();
        host.Frame();

        Assert.False(Sdk.IsRewardedVideoReady());
        Assert.Equal([LocalAdSdk.FailedToLoadEvent], Listener.Events);
        // The earlier waits have all been released, so the one pending afterwards is the new
        // request for the video.
        host.RunSeconds(5f);
        Assert.Equal(1, _delay.Pending);
    }

    [Fact]
    public void A_rewarded_video_played_to_its_end_in_real_time_rewards_once_and_closes()
    {
        using var host = Start();
        LoadEverything(host);
        // Game time nearly stands still, so a countdown based on it would not finish within this
        // test.
        host.Engine.Time.TimeScale = 0.001f;

        AdManager.Instance!.ShowRewardedVideo();
        var overlay = Sdk.Overlay!;
        Assert.True(overlay.IsShowing);
        Assert.False(Sdk.IsRewardedVideoReady());
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.All(host.Engine.Ui.Canvases, c => Assert.True(c == canvas || c.SortOrder < canvas.SortOrder));

        host.RunSeconds(2f);
        // Scene changes do not end the video.
        SceneManager.LoadScene("Other");
        // Now 4.8 seconds in, the video still runs, and 0.3 more ends it. The part of a second
        // that is left shows as 1, so the countdown rounds up.
        host.RunSeconds(2.8f);
        Assert.True(overlay.IsShowing);
        Assert.Equal(1, overlay.SecondsLeft);
        Assert.Equal("Reward in 1 s: closing now forfeits it", overlay.CaptionText);
        Assert.Equal(0, Listener.Rewards);

        host.RunSeconds(0.3f);
        host.Frame();
        Assert.False(overlay.IsShowing);
        Assert.Equal(1, Listener.Rewards);
        // The skipped first entry is the load event. The reward comes before the close, so a
        // handler of the close can already count on it.
        Assert.Equal(
            [LocalAdSdk.OpenedEvent, LocalAdSdk.VideoStartedEvent, IAdClient.RewardedEventName, LocalAdSdk.ClosedEvent],
            Listener.Events.Skip(1));

        host.RunSeconds(3f);
        Assert.Equal(1, Listener.Rewards);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("escape")]
    public void A_rewarded_video_closed_before_its_end_grants_nothing(string how)
    {
        using var host = Start();
        LoadEverything(host);
        AdManager.Instance!.ShowRewardedVideo();
        var overlay = Sdk.Overlay!;
        host.RunSeconds(2f);

        if (how == "escape")
        {
            host.Host.Tap(Key.Escape);
        }
        else
        {
            Click(host, overlay.CloseButton);
        }

        host.Frame();
        Assert.False(overlay.IsShowing);
        // Longer than a whole video, so a countdown still running after the close would show up as
        // a reward.
        host.RunSeconds(6f);
        Assert.Equal(0, Listener.Rewards);
        Assert.Equal(LocalAdSdk.ClosedEvent, Listener.Events[^1]);
        Assert.DoesNotContain(IAdClient.RewardedEventName, Listener.Events);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_only_after_its_countdown()
    {
        using var host = Start();
        LoadEverything(host);
        AdManager.Instance!.ShowInterstitial();
        var overlay = Sdk.Overlay!;
        host.Frame();

        Assert.False(overlay.CanClose);
        Assert.False(overlay.CloseButton.GameObject.ActiveInHierarchy);
        Assert.Equal("You can close this ad in 3 s", overlay.CaptionText);
        host.RunSeconds(1f);
        // Only one of the three seconds has passed, so Escape is ignored just as the button is
        // hidden. The 2.1 seconds below take the total past three.
        host.Host.Tap(Key.Escape);
        Assert.True(overlay.IsShowing);

        host.RunSeconds(2.1f);
        Assert.True(overlay.CanClose);
        Assert.True(overlay.CloseButton.GameObject.ActiveInHierarchy);
        Assert.Equal("Press X or Escape to continue", overlay.CaptionText);

        Click(host, overlay.CloseButton);
        host.Frame();
        Assert.False(overlay.IsShowing);
        Assert.Contains("handler onInterstitialEvent---onAdClosed   closed by the player", host.LogLines);

        // Nothing reloads a shown interstitial: the next call only asks for one.
        Assert.False(Sdk.IsInterstitialReady());
        AdManager.Instance.ShowInterstitial();
        Assert.False(overlay.IsShowing);
        // The video is still loaded and asks for nothing, so this wait belongs to the
        // interstitial.
        Assert.Equal(1, _delay.Pending);
    }

    [Fact]
    public void The_overlay_keeps_clicks_from_the_game_below()
    {
        var clicks = 0;
        using var host = Start(more: _ =>
        {
            var game = new GameObject("Game Canvas");
            game.AddComponent<Canvas>().SortOrder = 100;
            game.AddComponent<RectTransform>().Stretch();
            var button = new GameObject("Button", game.Transform);
            button.AddComponent<RectTransform>().Stretch();
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        LoadEverything(host);
        var centre = new Vector2(host.Engine.ScreenWidth / 2f, host.Engine.ScreenHeight / 2f);

        AdManager.Instance!.ShowRewardedVideo();
        host.Frame();
        host.Host.Click(centre);
        // A click near the corner as well, since the game's button fills the screen and the
        // overlay has to cover all of it.
        host.Host.Click(new Vector2(5f, 5f));
        Assert.Equal(0, clicks);

        host.Host.Tap(Key.Escape);
        // With the overlay gone the same click counts, which proves that the button worked and was
        // only covered before.
        host.Host.Click(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_banner_appears_once_loaded_and_goes_with_its_name()
    {
        using var host = Start();
        var ads = AdManager.Instance!;

        ads.ShowBanner();
        // The banner is destroyed while still loading. Its load finishes afterwards all the same
        // and must not bring it back.
        ads.DestroyBanner();
        _delay.FireAllOnWorkerThread();
        host.Frame();
        Assert.False(Sdk.IsBannerShown(AdManager.BannerInstanceName));
        Assert.Null(EngineObject.FindFirstObjectByType<LocalAdBanner>());

        ads.ShowBanner();
        _delay.FireAllOnWorkerThread();
        host.Frame();
        var banner = EngineObject.FindFirstObjectByType<LocalAdBanner>()!;
        Assert.True(Sdk.IsBannerShown(AdManager.BannerInstanceName));
        Assert.Equal((AdSize.SmartBanner, AdPosition.Bottom), (banner.Size, banner.Anchor));
        var strip = banner.Strip.ScreenRect;
        Assert.Equal(host.Engine.ScreenWidth, strip.Width, 0.5f);
        // Y grows downwards here, so a bottom edge equal to the screen height means the strip sits
        // on the lower border.
        Assert.Equal(host.Engine.ScreenHeight, strip.Bottom, 0.5f);
        Assert.Contains("handler onBannerEvent---onAdLoaded   defaultBanner", host.LogLines);

        ads.DestroyBanner();
        host.Frame();
        Assert.False(banner.Exists());
    }
}
