/*
 * Supplies fakes for the analytics, social and advertising SDKs, a clock fired by hand, and two
 * components that use the services as game code does. A test sets the failure switches and hands
 * the SDK fakes to ServiceHost.Start, which puts them behind the services' SdkFactory properties;
 * afterwards it reads what was recorded. The analytics and advertising fakes return themselves
 * from GetClient, so one object and one ThrowOn cover both SDK and client. Each failure switch is
 * tested before anything is recorded, so a call that threw leaves no trace.
 */
using Blockway.Engine;

namespace Blockway.Game.Tests;

/// <summary>An analytics SDK that records what it is told and can be made to throw from any operation.</summary>
internal sealed class FakeAnalyticsSdk : IAnalyticsSdk, IAnalyticsClient
{
    /// <summary>
    /// Parameters is null for an event logged through the overload without parameters, which keeps
    /// it distinct from an event logged with an empty dictionary.
    /// </summary>
    public List<(string Name, IReadOnlyList<KeyValuePair<string, string>>? Parameters)> Events { get; } = new();

    /// <summary>
    /// Holds the bare method name, as nameof gives it. "LogEvent" makes both overloads throw, and
    /// null lets every operation through.
    /// </summary>
    public string? ThrowOn { get; set; }

    /// <summary>
    /// Only the value handed back to the caller: an event is added to Events whatever status is set
    /// here.
    /// </summary>
    public AnalyticsEventStatus Status { get; set; } = AnalyticsEventStatus.Recorded;

    public (string Ios, string Android)? Session { get; private set; }

    public string? UserId { get; private set; }

    public bool LogEnabled { get; private set; }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void SetLogEnabled(bool enabled)
    {
        Check(nameof(SetLogEnabled));
        LogEnabled = enabled;
    }

    public IAnalyticsClient GetClient()
    {
        Check(nameof(GetClient));
        return this;
    }

    public void StartSession(string iosApiKey, string androidApiKey)
    {
        Check(nameof(StartSession));
        Session = (iosApiKey, androidApiKey);
    }

    public void SetUserId(string userId)
    {
        Check(nameof(SetUserId));
        UserId = userId;
    }

    public AnalyticsEventStatus LogEvent(string eventName)
    {
        Check(nameof(LogEvent));
        Events.Add((eventName, null));
        return Status;
    }

    public AnalyticsEventStatus LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        Check(nameof(LogEvent));
        // ToList copies the pairs, so a caller that changes or reuses its dictionary later does
        // not alter the recorded event.
        Events.Add((eventName, parameters.ToList()));
        return Status;
    }

    private void Check(string operation)
    {
        if (ThrowOn == operation)
        {
            throw new IOException("analytics backend unreachable");
        }
    }
}

/// <summary>A social SDK that counts activations.</summary>
internal sealed class FakeSocialSdk : ISocialSdk
{
    public bool ReportsInitialized { get; set; } = true;

    public bool ThrowOnActivate { get; set; }

    public int Activations { get; private set; }

    public bool IsInitialized => ReportsInitialized;

    /// <summary>
    /// Calls back before Init returns, so a caller must already be prepared for completion when it
    /// makes the call. ReportsInitialized is not touched, so a test can have completion arrive
    /// while IsInitialized is still false.
    /// </summary>
    public void Init(Action onInitComplete) => onInitComplete();

    public void ActivateApp()
    {
        if (ThrowOnActivate)
        {
            throw new InvalidOperationException("social backend down");
        }

        Activations++;
    }
}

/// <summary>
/// An advertising SDK under the test's control: readiness is set by hand, every call is recorded
/// as "Operation(arguments)", events are raised on demand, and any operation can be made to throw.
/// </summary>
internal sealed class FakeAdSdk : IAdSdk, IAdClient
{
    public event AdEventHandler? BannerEvent;

    public event AdEventHandler? InterstitialEvent;

    public event AdEventHandler? RewardedVideoEvent;

    /// <summary>
    /// Holds only operations that go through Record. GetClient and the two readiness queries go
    /// through Check alone, so they can throw but add no entry, and polling readiness does not
    /// clutter the list.
    /// </summary>
    public List<string> Calls { get; } = new();

    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public string? ThrowOn { get; set; }

    /// <summary>
    /// The event is null while it has no handler, hence the fallback to 0. A handler subscribed
    /// twice counts as 2, which exposes a repeated subscription.
    /// </summary>
    public int RewardedSubscribers => RewardedVideoEvent?.GetInvocationList().Length ?? 0;

    public IAdClient GetClient()
    {
        Check(nameof(GetClient));
        return this;
    }

    public void Initialize(string appId, AdProperties properties) => Record(nameof(Initialize), appId, $"testing={properties.IsTesting}");

    public void LoadInterstitial(string interstitialUnitId) => Record(nameof(LoadInterstitial), interstitialUnitId);

    public bool IsInterstitialReady()
    {
        Check(nameof(IsInterstitialReady));
        return InterstitialReady;
    }

    public void ShowInterstitial() => Record(nameof(ShowInterstitial));

    public void LoadRewardedVideo(string rewardedUnitId) => Record(nameof(LoadRewardedVideo), rewardedUnitId);

    public bool IsRewardedVideoReady()
    {
        Check(nameof(IsRewardedVideoReady));
        return RewardedReady;
    }

    public void ShowRewardedVideo() => Record(nameof(ShowRewardedVideo));

    /// <summary>
    /// The margin is formatted with the invariant culture so that the recorded text does not vary
    /// with the machine's regional settings.
    /// </summary>
    public void ShowBanner(string bannerUnitId, AdSize size, AdPosition anchor, int verticalMargin, string instanceName) =>
        Record(nameof(ShowBanner), bannerUnitId, size.ToString(), anchor.ToString(), verticalMargin.ToString(System.Globalization.CultureInfo.InvariantCulture), instanceName);

    public void RemoveBanner(string instanceName) => Record(nameof(RemoveBanner), instanceName);

    /// <summary>
    /// The opening bracket makes the whole name match: "LoadInterstitial(x)" counts for
    /// "LoadInterstitial" but not for "Load".
    /// </summary>
    public int Count(string operation) => Calls.Count(c => c.StartsWith(operation + "(", StringComparison.Ordinal));

    /// <summary>
    /// Runs the handlers on the calling thread before returning, and does nothing when there are
    /// none.
    /// </summary>
    public void RaiseRewarded(string eventName, string message = "") => RewardedVideoEvent?.Invoke(eventName, message);

    public void RaiseInterstitial(string eventName, string message = "") => InterstitialEvent?.Invoke(eventName, message);

    public void RaiseBanner(string eventName, string message = "") => BannerEvent?.Invoke(eventName, message);

    /// <summary>
    /// Joins the arguments with a comma and a space: LoadInterstitial("x") is kept as
    /// "LoadInterstitial(x)", and a call without arguments as "ShowInterstitial()".
    /// </summary>
    private void Record(string operation, params string[] args)
    {
        Check(operation);
        Calls.Add(operation + "(" + string.Join(", ", args) + ")");
    }

    private void Check(string operation)
    {
        if (ThrowOn == operation)
        {
            throw new InvalidOperationException($"ad SDK failed in {operation}");
        }
    }
}

/// <summary>Holds the SDK's real-time waits until the test lets them run, on a worker thread as the timer would.</summary>
internal sealed class ManualDelay : IServiceClock
{
    private readonly List<(TimeSpan Delay, Action Callback)> _pending = new();

    /// <summary>
    /// Keeps every delay ever asked for. Firing empties _pending but not this list, so a test can
    /// still check the sequence of waits.
    /// </summary>
    public List<TimeSpan> Requested { get; } = new();

    public int Pending => _pending.Count;

    public void After(TimeSpan delay, Action callback)
    {
        Requested.Add(delay);
        _pending.Add((delay, callback));
    }

    /// <summary>Runs every pending callback on a fresh thread and waits for it; returns that thread's id.</summary>
    public int FireAllOnWorkerThread()
    {
        // Copied and cleared before anything runs, so a callback that calls After queues its wait
        // for the next firing instead of having it run now or wiped. The delays are ignored:
        // callbacks run in the order they were added.
        var callbacks = _pending.Select(p => p.Callback).ToArray();
        _pending.Clear();
        var threadId = -1;
        // Callbacks must not throw here, because an unhandled exception on a plain thread ends the
        // whole test process.
        var worker = new Thread(() =>
        {
            threadId = Environment.CurrentManagedThreadId;
            foreach (var callback in callbacks)
            {
                callback();
            }
        });
        worker.Start();
        // Join makes the firing synchronous for the test and guarantees that threadId has been
        // written before it is returned.
        worker.Join();
        return threadId;
    }
}

/// <summary>
/// A reward listener as the game's listeners are written: subscribed to the rewarded-video stream
/// while enabled, granting on "onRewarded" only.
/// </summary>
internal sealed class RewardListener : Component
{
    public int Rewards { get; private set; }

    public List<string> Events { get; } = new();

    /// <summary>
    /// Filled in step with Events, so the same index gives the thread an event arrived on.
    /// Comparing it with the id from FireAllOnWorkerThread shows whether the event was moved off
    /// the worker.
    /// </summary>
    public List<int> Threads { get; } = new();

    protected override void OnEnable()
    {
        // Without an ad manager or its client nothing is subscribed, and there is no retry until
        // the component is enabled again, so the manager has to exist first.
        if (AdManager.Instance?.ad is { } ad)
        {
            ad.RewardedVideoEvent += HandleRewardedVideoEvent;
        }
    }

    protected override void OnDisable()
    {
        if (AdManager.Instance?.ad is { } ad)
        {
            ad.RewardedVideoEvent -= HandleRewardedVideoEvent;
        }
    }

    private void HandleRewardedVideoEvent(string eventName, string message)
    {
        Events.Add(eventName);
        Threads.Add(Environment.CurrentManagedThreadId);
        if (eventName == IAdClient.RewardedEventName)
        {
            Rewards++;
        }
    }
}

/// <summary>Posts the launch events on creation as the game manager does.</summary>
internal sealed class LaunchPoster : Component
{
    protected override void Awake()
    {
        // Posts nothing when no FlurryController instance exists yet, so the controller must be
        // created before this component.
        FlurryController.Instance?.PostEvent(FlurryController.EventID.GameFirstLaunch, true);
        FlurryController.Instance?.PostEvent(FlurryController.EventID.GameLaunch, false);
    }
}
