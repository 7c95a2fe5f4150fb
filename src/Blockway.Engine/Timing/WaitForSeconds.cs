namespace Blockway.Engine;

/// <summary>Waits a number of seconds of game time (scaled by the time scale). One kept instance may be yielded again and again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    internal override void Begin(GameEngine engine, Coroutine waiter) => waiter.WaitEnd = engine.Time.Time + Seconds;

    internal override bool KeepWaiting(GameEngine engine, Coroutine waiter) => engine.Time.Time < waiter.WaitEnd - 1e-9;
}
