namespace Blockway.Engine;

/// <summary>Waits a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private double _until;

    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    internal override void Begin(GameEngine engine) => _until = engine.Time.Time + Seconds;

    internal override bool KeepWaiting(GameEngine engine) => engine.Time.Time < _until - 1e-9;
}
