/*
 * Each method returns a template named after the style's world, with a callback that hangs the
 * parts on the root it receives. Both lay a collider 5 units high centred on the root's height, so
 * its top meets the blocks' walking surface at Top, and both begin at PieceStart.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.PathGeometry;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The start platform and the finish line, per world.</summary>
internal static class PathTemplates
{
    /// <summary>A 40-unit platform the runner starts on; placed at (-40.3, 0, 0) it ends 0.3 before the first piece.</summary>
    public static Template StartPlatform(WorldStyle style) => new($"{style.World}Start", root =>
    {
        // Centred at 2.5 and 40 long, the slab spans local x -17.5 to 22.5, the same as a path
        // piece.
        var slab = Node("Slab", root.Transform, new Vector3(2.5f, 0f, 0f));
        Visual(slab, GameMeshes.StartSlab, style.Start, 0.35f);
        Box(slab, new Vector3(40f, 5f, 5f));
        for (var k = 0; k < 8; k++)
        {
            // BlockX puts the stripes at -15 to 20, in step with the block spacing.
            Part($"Stripe{k}", root.Transform, GameMeshes.SideRail, style.BlockBody, new Vector3(BlockX(k), Top - 0.85f, 2.2f),
                scale: new Vector3(2.5f, 1f, 1f));
        }

        KillZoneUnder(root.Transform);
    });

    /// <summary>The finish line: a checkered floor under an arch, its floor tagged "Finish".</summary>
    public static Template FinishPlatform(WorldStyle style) => new($"{style.World}Finish", root =>
    {
        // 20 long about -7.5, the floor runs from -17.5 to 2.5.
        var floor = Node("FinishFloor", root.Transform, new Vector3(-7.5f, 0f, 0f), tag: Player.FinishTag);
        Visual(floor, GameMeshes.FinishFloor, style.Start, 0.4f);
        Box(floor, new Vector3(20f, 5f, 15f));
        // Raised 0.03 so that it doesn't coincide with the floor's top and flicker.
        Part("Checker", root.Transform, GameMeshes.FinishChecker, Color.White, new Vector3(-15.5f, Top + 0.03f, 0f), smoothness: 0.5f);
        Part("Arch", root.Transform, GameMeshes.FinishArch, style.Accent, new Vector3(-15.5f, Top, 0f), smoothness: 0.5f);
        Part("Banner", root.Transform, GameMeshes.FinishBanner, style.Unaligned, new Vector3(-15.5f, Top + 9.2f, 0f), smoothness: 0.4f,
            emission: style.Unaligned.Scaled(0.25f));
        var confetti = Node("Confetti", root.Transform, new Vector3(-14f, Top + 12f, 0f), new Vector3(90f, 0f, 0f));
        EffectTemplates.AddConfetti(confetti);
    });

    private static void KillZoneUnder(Transform t) => Marker("KillZone", Player.RespawnTag, t, new Vector3(2.5f, -14f, 0f), new Vector3(44f, 6f, 30f));
}
