using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The advertising SDK of the desktop build. Ads "load" over 1.5 to 3 s of its clock (real time by
/// default, a system timer, so loading goes on while the game runs slowed or paused; a fixed-step
/// host gives a clock of its frames, so a load ends on the same frame on every machine) and are shown as overlays
/// inside the game window: an interstitial the player can close after a few seconds, and a
/// rewarded video that sends "onRewarded" only when it plays to its end. Every event is handed to
/// the main loop of the engine the SDK was made for and delivered there, never on a worker thread.
/// Call its operations on the main thread.
/// </summary>
public sealed class LocalAdSdk : IAdSdk, IAdClient
{
    public const string LoadedEvent = "onAdLoaded";
    public const string FailedToLoadEvent = "onAdFailedToLoad";
    public const string FailedToShowEvent = "onAdFailedToShow";
    public const string OpenedEvent = "onAdOpened";
    public const string ClosedEvent = "onAdClosed";
    public const string VideoStartedEvent = "onRewardedVideoStarted";

    public const float MinLoadSeconds = 1.5f;
    public const float MaxLoadSeconds = 3f;

    /// <summary>Seconds an interstitial stays up before the player may close it.</summary>
    public const float InterstitialCloseDelay = 3f;

    /// <summary>Seconds a rewarded video plays before it earns its reward.</summary>
    public const float RewardedVideoSeconds = 5f;

    private readonly GameEngine _engine;
    private readonly IServiceClock _clock;
    private readonly Random _latency;
    private readonly Dictionary<string, BannerSlot> _banners = new(StringComparer.Ordinal);
    private LoadState _interstitial;
    private LoadState _rewarded;
    private bool _initialized;
    private LocalAdOverlay? _overlay;

    /// <summary>An SDK for <paramref name="engine"/>: its events reach that engine's main loop.</summary>
    public LocalAdSdk(GameEngine engine)
        : this(engine, RealTimeClock.Instance)
    {
    }

    /// <summary>An SDK for <paramref name="engine"/> whose load latency runs on <paramref name="clock"/>.</summary>
    public LocalAdSdk(GameEngine engine, IServiceClock clock)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        // Its own seeded source, so ad latency never shifts the game's random sequence.
        _latency = new Random(unchecked(engine.Options.Seed * 31 + 17));
    }

    public event AdEventHandler? BannerEvent;

    public event AdEventHandler? InterstitialEvent;

    public event AdEventHandler? RewardedVideoEvent;

    public AdProperties Properties { get; private set; } = new();

    /// <summary>The full-window view, once an ad has been shown.</summary>
    public LocalAdOverlay? Overlay => _overlay.Exists() ? _overlay : null;

    public bool IsBannerShown(string instanceName) =>
        _banners.TryGetValue(instanceName, out var slot) && slot.View.Exists();

    public IAdClient GetClient() => this;

    public void Initialize(string appId, AdProperties properties)
    {
        _initialized = true;
        Properties = properties ?? new AdProperties();
        var mode = Properties.IsTesting ? "test ads" : "live ads";
        _engine.Log.Info($"Ads: local SDK ready for app '{appId}' ({mode})");
    }

    public void LoadInterstitial(string interstitialUnitId)
    {
        if (_interstitial != LoadState.None)
        {
            return;
        }

        _interstitial = LoadState.Loading;
        StartInterstitialLoad(interstitialUnitId);
    }

    // The closures live in methods of their own: one over a parameter would be made on every call,
    // even one that returns at once (the game asks every few seconds).
    private void StartInterstitialLoad(string unitId) =>
        StartLoad(unitId, loaded =>
        {
            _interstitial = loaded ? LoadState.Ready : LoadState.None;
            Deliver(Stream.Interstitial, loaded ? LoadedEvent : FailedToLoadEvent, LoadMessage(unitId, loaded));
        });

    private void StartRewardedLoad(string unitId) =>
        StartLoad(unitId, loaded =>
        {
            _rewarded = loaded ? LoadState.Ready : LoadState.None;
            Deliver(Stream.RewardedVideo, loaded ? LoadedEvent : FailedToLoadEvent, LoadMessage(unitId, loaded));
        });

    public bool IsInterstitialReady() => _interstitial == LoadState.Ready;

    public void ShowInterstitial()
    {
        if (!CanShow(Stream.Interstitial, _interstitial, "interstitial"))
        {
            return;
        }

        _interstitial = LoadState.None;
        GetOverlay().ShowInterstitial(InterstitialCloseDelay,
            () => Deliver(Stream.Interstitial, ClosedEvent, "closed by the player"));
        Deliver(Stream.Interstitial, OpenedEvent, "interstitial");
    }

    public void LoadRewardedVideo(string rewardedUnitId)
    {
        if (_rewarded != LoadState.None)
        {
            return;
        }

        _rewarded = LoadState.Loading;
        StartRewardedLoad(rewardedUnitId);
    }

    public bool IsRewardedVideoReady() => _rewarded == LoadState.Ready;

    public void ShowRewardedVideo()
    {
        if (!CanShow(Stream.RewardedVideo, _rewarded, "rewarded video"))
        {
            return;
        }

        _rewarded = LoadState.None;
        GetOverlay().ShowRewardedVideo(RewardedVideoSeconds,
            completed: () =>
            {
                Deliver(Stream.RewardedVideo, IAdClient.RewardedEventName, "reward 1");
                Deliver(Stream.RewardedVideo, ClosedEvent, "watched to the end");
            },
            forfeited: () => Deliver(Stream.RewardedVideo, ClosedEvent, "closed before the end, no reward"));
        Deliver(Stream.RewardedVideo, OpenedEvent, "rewarded video");
        Deliver(Stream.RewardedVideo, VideoStartedEvent, "rewarded video");
    }

    public void ShowBanner(string bannerUnitId, AdSize size, AdPosition anchor, int verticalMargin, string instanceName)
    {
        instanceName ??= string.Empty;
        if (_banners.ContainsKey(instanceName))
        {
            return;
        }

        var slot = new BannerSlot();
        _banners[instanceName] = slot;
        StartLoad(bannerUnitId, loaded =>
        {
            if (!_banners.TryGetValue(instanceName, out var current) || !ReferenceEquals(current, slot))
            {
                // Removed while it loaded.
                return;
            }

            if (!loaded)
            {
                _banners.Remove(instanceName);
                Deliver(Stream.Banner, FailedToLoadEvent, LoadMessage(bannerUnitId, false));
                return;
            }

            slot.View = LocalAdBanner.Create(size, anchor, verticalMargin);
            Deliver(Stream.Banner, LoadedEvent, instanceName);
        });
    }

    public void RemoveBanner(string instanceName)
    {
        if (instanceName is null || !_banners.Remove(instanceName, out var slot))
        {
            return;
        }

        if (slot.View.Exists())
        {
            EngineObject.Destroy(slot.View.GameObject);
        }
    }

    private bool CanShow(Stream stream, LoadState state, string what)
    {
        if (state != LoadState.Ready)
        {
            Deliver(stream, FailedToShowEvent, $"no {what} is ready");
            return false;
        }

        if (Overlay is { IsShowing: true })
        {
            Deliver(stream, FailedToShowEvent, "another ad is on screen");
            return false;
        }

        return true;
    }

    private LocalAdOverlay GetOverlay()
    {
        if (!_overlay.Exists())
        {
            _overlay = LocalAdOverlay.Create();
        }

        return _overlay;
    }

    /// <summary>Waits the load latency on the clock (a worker thread, in real time), then finishes on the main loop.</summary>
    private void StartLoad(string unitId, Action<bool> finish)
    {
        // A unit without an id has nothing to serve, as with a real ad network.
        var loaded = _initialized && !string.IsNullOrWhiteSpace(unitId);
        var seconds = MinLoadSeconds + _latency.NextDouble() * (MaxLoadSeconds - MinLoadSeconds);
        var engine = _engine;
        _clock.After(TimeSpan.FromSeconds(seconds), () => engine.Post(() => finish(loaded)));
    }

    private string LoadMessage(string unitId, bool loaded) =>
        loaded ? unitId
        : !_initialized ? "the SDK is not initialised"
        : "no ad unit id is configured";

    /// <summary>Delivers on the main loop at the start of the next frame, in the order raised.</summary>
    private void Deliver(Stream stream, string eventName, string message) =>
        _engine.Post(() => Raise(stream, eventName, message));

    private void Raise(Stream stream, string eventName, string message)
    {
        var handlers = stream switch
        {
            Stream.Banner => BannerEvent,
            Stream.Interstitial => InterstitialEvent,
            _ => RewardedVideoEvent,
        };
        if (handlers is null)
        {
            return;
        }

        // One failing listener must not keep the event from the others.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((AdEventHandler)handler)(eventName, message);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"Ads: a handler of '{eventName}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private enum LoadState
    {
        None,
        Loading,
        Ready,
    }

    private enum Stream
    {
        Banner,
        Interstitial,
        RewardedVideo,
    }

    private sealed class BannerSlot
    {
        public LocalAdBanner? View { get; set; }
    }
}
