namespace Blockway.Game;

/// <summary>
/// What the local SDKs wait on (an ad's load latency): runs a callback once a span has passed. The
/// callback may run on any thread; an SDK hands its work to the main loop itself.
/// </summary>
public interface IServiceClock
{
    void After(TimeSpan delay, Action callback);
}
