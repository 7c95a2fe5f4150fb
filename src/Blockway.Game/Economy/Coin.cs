using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A coin or gem pick-up riding 7 units above its block.</summary>
public sealed class Coin : Component
{
    public bool isStar;

    /// <summary>The block the pick-up rides on.</summary>
    public Transform? target;

    protected override void Update()
    {
        if (target.Exists())
        {
            Transform.Position = target.Position + new System.Numerics.Vector3(0f, 7f, 0f);
        }
    }
}
