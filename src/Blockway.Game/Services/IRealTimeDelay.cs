namespace Blockway.Game;

/// <summary>Waits a span of real time off the main thread, then runs a callback on a worker thread.</summary>
internal interface IRealTimeDelay
{
    void After(TimeSpan delay, Action callback);
}
