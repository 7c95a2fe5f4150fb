/*
 * Instantiates the assigned template, unrotated, on each GenerateCoin call; while no template is
 * set, the call does nothing.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Spawns a coin 3 units above a position.</summary>
public sealed class CoinGenerator : Component
{
    public Template? coin;

    public void GenerateCoin(Vector3 position)
    {
        if (coin is not null)
        {
            Instantiate(coin, position + new Vector3(0f, 3f, 0f), Quaternion.Identity);
        }
    }
}
