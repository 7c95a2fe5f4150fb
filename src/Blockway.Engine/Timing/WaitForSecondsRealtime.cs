namespace Blockway.Engine;

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private double _until;

    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    internal override void Begin(GameEngine engine) => _until = engine.Time.UnscaledTime + Seconds;

    internal override bool KeepWaiting(GameEngine engine) => engine.Time.UnscaledTime < _until - 1e-9;
}
