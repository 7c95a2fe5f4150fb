namespace Blockway.Game;

/// <summary>The system timer: real time, whatever the game's time scale.</summary>
internal sealed class RealTimeDelay : IRealTimeDelay
{
    public static readonly RealTimeDelay Instance = new();

    public void After(TimeSpan delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _ = Task.Delay(delay).ContinueWith(static (_, state) => ((Action)state!)(), callback,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
