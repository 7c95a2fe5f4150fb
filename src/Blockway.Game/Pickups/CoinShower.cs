using System.Collections;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A shower of coins, bound to a control or an animation event; for now it only announces itself.</summary>
public sealed class CoinShower : Component
{
    public void StartShower() => StartCoroutine(Shower());

    private static IEnumerator Shower()
    {
        yield return new WaitForSeconds(1f);
        Log.Info("Showering coins");
    }
}
