using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Rides on the runner and notes what ended a run: the same contacts the runner dies of, seen
/// from beside it, so the solver can say why a level was lost without the runner telling it.
/// </summary>
public sealed class RunObserver : Component
{
    /// <summary>What killed the runner first, or null while it lives.</summary>
    public RunDeath? Death { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Player.RespawnTag))
        {
            Note(RunDeathKind.Fell, null);
        }
        else if (other.CompareTag(Player.SpikeTag))
        {
            Note(RunDeathKind.Spikes, null);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponentInParent<Platform>() is { isUpperBlock: true } block)
        {
            Note(RunDeathKind.LiftedBlock, block);
        }
    }

    private void Note(RunDeathKind kind, Platform? block)
    {
        if (Death is null)
        {
            var runner = Player.Instance;
            Death = new RunDeath(kind, block?.currentIndex, runner?.currentPlatformIndex ?? 0, Transform.Position, Time.UnscaledNow);
        }
    }
}
