/*
 * Builds both pick-ups from one recipe: CoinPickUp and GemPickUp choose the name, mesh, colour and
 * gem flag, and PickUp's callback gives the root its visual, trigger box and Coin component.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The coin and gem pick-ups the generator scatters over the path.</summary>
internal static class PickupTemplates
{
    public static Template CoinPickUp(WorldStyle style) => PickUp($"{style.World}Coin", GameMeshes.Coin, Palette.Gold, false);

    public static Template GemPickUp(WorldStyle style) => PickUp($"{style.World}Gem", GameMeshes.Gem, Palette.Gem, true);

    private static Template PickUp(string name, Mesh mesh, Color color, bool gem) => new(name, root =>
    {
        Visual(root, mesh, color, 0.85f, color.Scaled(0.35f));
        Box(root, new Vector3(0.9f, 1.1f, 0.9f), trigger: true);
        var coin = root.AddComponent<Coin>();
        // Gems carry the Coin component too, told apart by this flag and a coinspeed of 1.6
        // against 1.
        coin.isStar = gem;
        coin.coinspeed = gem ? 1.6f : 1f;
        coin.coinCollectionEffect = EffectTemplates.CoinCollection;
        coin.DesertStarEffect = EffectTemplates.DesertStar;
    });
}
