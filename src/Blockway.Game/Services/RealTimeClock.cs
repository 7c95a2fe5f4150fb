namespace Blockway.Game;

/// <summary>The system timer: real time, whatever the game's time scale; callbacks run on a worker thread.</summary>
internal sealed class RealTimeClock : IServiceClock
{
    public static readonly RealTimeClock Instance = new();

    public void After(TimeSpan delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _ = Task.Delay(delay).ContinueWith(static (_, state) => ((Action)state!)(), callback,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
