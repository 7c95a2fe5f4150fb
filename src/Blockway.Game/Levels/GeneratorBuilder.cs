/*
 * Puts one LevelGenerator into the scene and fills its fields from WorldTemplates, world by world,
 * so the generator has its templates before it lays a path.
 */
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The gameplay scene's level generator, handed every world's start, way and finish templates.</summary>
internal static class GeneratorBuilder
{
    public static void Build(Scene scene)
    {
        var g = Root(scene, "LevelGenerator").AddComponent<LevelGenerator>();
        // The tuple assignments below pair by position: both sides must keep the order start,
        // ways, finish, unaligned material, and each world's values go to the fields with its
        // prefix.
        var m = WorldTemplates.For(World.Monsoon);
        var i = WorldTemplates.For(World.Ice);
        var l = WorldTemplates.For(World.Lava);
        var d = WorldTemplates.For(World.Desert);
        (g.monsoonStartPlatform, g.monsoonWayPrefabs, g.monsoonFinsihPlatform, g.monsoon_Unalligned_Mat) = (m.Start, m.Ways, m.Finish, m.Style.Unaligned);
        (g.iceStartPlatform, g.iceWayPrefabs, g.iceFinsihPlatform, g.ice_Unalligned_Mat) = (i.Start, i.Ways, i.Finish, i.Style.Unaligned);
        (g.lavaStartPlatform, g.lavaWayPrefabs, g.lavaFinsihPlatform, g.lava_Unalligned_Mat) = (l.Start, l.Ways, l.Finish, l.Style.Unaligned);
        (g.desertStartPlatform, g.desertWayPrefabs, g.desertFinsihPlatform, g.desert_Unalligned_Mat) = (d.Start, d.Ways, d.Finish, d.Style.Unaligned);
        // Order matters to anything that picks by index: 0 is the coin, 1 the gem.
        g.coinPrefab = new[] { WorldTemplates.Coin, WorldTemplates.Gem };
    }
}
