namespace Blockway.Engine;

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    internal override void Begin(GameEngine engine, Coroutine waiter) => waiter.WaitEnd = engine.Time.UnscaledTime + Seconds;

    internal override bool KeepWaiting(GameEngine engine, Coroutine waiter) => engine.Time.UnscaledTime < waiter.WaitEnd - 1e-9;
}
