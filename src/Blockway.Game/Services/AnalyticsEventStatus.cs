namespace Blockway.Game;

/// <summary>What the analytics SDK did with one event.</summary>
public enum AnalyticsEventStatus
{
    Recorded,
    Failed,
    SessionNotStarted,
    InvalidEventName,
    TooManyParameters,
}
