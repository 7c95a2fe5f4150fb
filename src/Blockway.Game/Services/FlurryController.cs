using System.Collections.Immutable;
using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The game's analytics facade: starts the session, names the player and posts events from
/// <see cref="EventID"/>, optionally once per installation. It lives from the start-up scene to
/// the end of the run, like the game manager. A post never throws, whatever the SDK does; a fault
/// is logged and the poster carries on.
/// </summary>
public sealed class FlurryController : Component
{
    /// <summary>Every event the game can post; the name is what the SDK receives and the one-shot key.</summary>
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

    public const string CustomIdExistingKey = "custom_id_existing";
    public const string GuestLoginNameKey = "guest_login_name";
    public const string UserIdParameter = "userId";

    /// <summary>Guest display names; a guest name is one of these followed by a number from 0 to 998.</summary>
    internal static readonly ImmutableArray<string> GuestNames =
    [
        "Ace", "Ada", "Alex", "Ari", "Bea", "Ben", "Bo", "Cal", "Cleo", "Dex",
        "Eli", "Eve", "Finn", "Gus", "Hana", "Ivy", "Jack", "Jade", "Jin", "Kai",
        "Kit", "Leo", "Lia", "Max", "Mia", "Milo", "Nia", "Noa", "Olly", "Pip",
        "Quinn", "Ray", "Rio", "Sam", "Sky", "Tess", "Theo", "Zed", "Zoe",
    ];

    /// <summary>The analytics SDK client.</summary>
    public static IAnalyticsClient? FlurryInstance { get => GameState.Current.AnalyticsClient; set => GameState.Current.AnalyticsClient = value; }

    private static FlurryController? _Instance { get => GameState.Current.FlurryController; set => GameState.Current.FlurryController = value; }

    private string _androidApiKey = string.Empty;
    private bool _initialised;

    /// <summary>The device's unique identifier, taken at initialisation.</summary>
    public string UserIdStr = string.Empty;

    /// <summary>Makes the SDK when a facade initialises; tests put a fake here.</summary>
    public static Func<IAnalyticsSdk> SdkFactory { get => GameState.Current.AnalyticsSdkFactory ?? DefaultSdk; set => GameState.Current.AnalyticsSdkFactory = value; }

    /// <summary>The facade, found in the loaded scenes on first use; null when there is none.</summary>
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

    private static IAnalyticsSdk DefaultSdk() => new LocalAnalyticsSdk();

    protected override void Awake()
    {
        // Posters reach the facade after every scene load; a second copy leaves the first in charge.
        if (!PersistentSingleton.Claim(this, _Instance, c => _Instance = c))
        {
            return;
        }
        Init();
    }

    /// <summary>
    /// Posts through the facade of the running game; with none there the event is lost, and the
    /// log says which one instead of dropping it silently.
    /// </summary>
    public static void Post(EventID eId, bool onlyFirst)
    {
        if (Instance is { } facade)
        {
            facade.PostEvent(eId, onlyFirst);
        }
        else
        {
            ReportAbsent(eId);
        }
    }

    /// <inheritdoc cref="Post(EventID, bool)"/>
    public static void Post(EventID eId, bool onlyFirst, params string[]? paramsArray)
    {
        if (Instance is { } facade)
        {
            facade.PostEvent(eId, onlyFirst, paramsArray);
        }
        else
        {
            ReportAbsent(eId);
        }
    }

    private static void ReportAbsent(EventID eId) =>
        Log.Warning($"Analytics: no analytics facade is running; the event '{eId}' is not sent.");

    /// <summary>
    /// Starts the session, identifies the player and posts the first-launch event once per
    /// installation. Runs on creation, or on the first post if a poster woke before the facade.
    /// </summary>
    public void Init()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        _androidApiKey = GameConfig.Load().AnalyticsApiKey;

        var sdk = Guard("create the SDK", () => SdkFactory());
        if (sdk is not null)
        {
            Guard("enable logging", () => sdk.SetLogEnabled(true));
            FlurryInstance = Guard("get the client", sdk.GetClient);
        }
        else
        {
            FlurryInstance = null;
        }

        var client = FlurryInstance;
        if (client is not null)
        {
            Guard("start the session", () => client.StartSession(string.Empty, _androidApiKey));
        }

        UserIdStr = Application.DeviceUniqueIdentifier;
        if (client is not null)
        {
            Guard("set the user id", () => client.SetUserId(UserIdStr));
        }

        var firstLaunch = nameof(EventID.GameFirstLaunch);
        if (StoredSettings.GetInt(firstLaunch, 0) == 0)
        {
            PostEvent(EventID.GameFirstLaunch, true, "name", GetPlayerProfileName());
            StoredSettings.SetInt(firstLaunch, 1);
        }
    }

    /// <summary>The guest name: made once from the name list and a number, then kept in the stored settings.</summary>
    public string GetPlayerProfileName()
    {
        var name = StoredSettings.GetInt(CustomIdExistingKey, 0) != 0
            ? StoredSettings.GetString(GuestLoginNameKey, string.Empty)
            : string.Empty;
        if (name.Length == 0)
        {
            // Also when the flag survived but the name did not: a guest never goes nameless.
            name = GuestNames[Rand.Range(0, GuestNames.Length)] + Rand.Range(0, 999).ToString(CultureInfo.InvariantCulture);
            StoredSettings.SetString(GuestLoginNameKey, name);
        }

        StoredSettings.SetInt(CustomIdExistingKey, 1);
        StoredSettings.Flush();
        return name;
    }

    /// <summary>Posts an event by name alone, every time or (with <paramref name="onlyFirst"/>) once per installation.</summary>
    public void PostEvent(EventID eId, bool onlyFirst)
    {
        if (!TryBegin(eId, onlyFirst, out var name))
        {
            return;
        }

        var client = FlurryInstance;
        if (client is not null)
        {
            Guard($"send '{name}'", () => client.LogEvent(name));
        }
    }

    /// <summary>
    /// Posts an event with "userId" and the key/value pairs of <paramref name="paramsArray"/>
    /// (key, value, key, value, ...), then logs the SDK's status and every parameter.
    /// </summary>
    public void PostEvent(EventID eId, bool onlyFirst, params string[]? paramsArray)
    {
        if (!TryBegin(eId, onlyFirst, out var name))
        {
            return;
        }

        var parameters = BuildParameters(name, paramsArray);
        var client = FlurryInstance;
        var status = client is null
            ? AnalyticsEventStatus.Failed
            : Guard($"send '{name}'", () => client.LogEvent(name, parameters), AnalyticsEventStatus.Failed);
        Log.Info("Flurry event status : " + name + " : " + status);
        foreach (var (key, value) in parameters)
        {
            Log.Info(key + " , " + value);
        }
    }

    private bool TryBegin(EventID eId, bool onlyFirst, out string name)
    {
        Init();
        name = eId.ToString();
        if (!Enum.IsDefined(eId))
        {
            Log.Warning($"Analytics: event number {name} is not in the event list and is not sent.");
            return false;
        }

        if (onlyFirst)
        {
            if (StoredSettings.GetInt(name, 0) != 0)
            {
                return false;
            }

            // Set before sending, so a failed send is not repeated.
            StoredSettings.SetInt(name, 1);
            StoredSettings.Flush();
        }

        return true;
    }

    private string UserId => UserIdStr ?? string.Empty;

    private Dictionary<string, string> BuildParameters(string eventName, string[]? pairs)
    {
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal) { [UserIdParameter] = UserId };
        if (pairs is null)
        {
            return parameters;
        }

        if (pairs.Length % 2 != 0)
        {
            Log.Warning($"Analytics: event '{eventName}' has a key without a value ('{pairs[^1]}'); it is left out.");
        }

        for (var i = 0; i + 1 < pairs.Length; i += 2)
        {
            var key = pairs[i];
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning($"Analytics: event '{eventName}' has an empty parameter name; that pair is left out.");
                continue;
            }

            if (!parameters.TryAdd(key, pairs[i + 1] ?? string.Empty))
            {
                Log.Warning($"Analytics: event '{eventName}' repeats the parameter '{key}'; the first value is kept.");
            }
        }

        return parameters;
    }

    private static void Guard(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error($"Analytics: could not {what}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static T? Guard<T>(string what, Func<T> call, T? fallback = default)
    {
        try
        {
            return call();
        }
        catch (Exception ex)
        {
            Log.Error($"Analytics: could not {what}: {ex.GetType().Name}: {ex.Message}");
            return fallback;
        }
    }
}
