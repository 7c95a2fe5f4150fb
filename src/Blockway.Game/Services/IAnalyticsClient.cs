namespace Blockway.Game;

/// <summary>The analytics SDK's client: one session, one user, named events with string parameters.</summary>
public interface IAnalyticsClient
{
    void StartSession(string iosApiKey, string androidApiKey);

    void SetUserId(string userId);

    AnalyticsEventStatus LogEvent(string eventName);

    /// <summary>Logs an event with parameters; the map is read in its enumeration order.</summary>
    AnalyticsEventStatus LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}
