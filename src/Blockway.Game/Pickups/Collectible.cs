using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A flat letter pick-up for 2D contacts.</summary>
public sealed class Collectible : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Player.PlayerTag))
        {
            Log.Info("Letter collected");
            Destroy(GameObject);
        }
    }
}
