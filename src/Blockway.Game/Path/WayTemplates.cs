using System.Collections.Frozen;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.PathGeometry;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>Builds each world's way templates from the shared designs, in the world's colours.</summary>
internal static class WayTemplates
{
    public static Template[] BuildTemplates(WorldStyle style) =>
        WayDesigns.All.Select((d, i) => new Template($"{style.World}Way{i}", root => BuildPiece(root, d, style))).ToArray();

    private static void BuildPiece(GameObject root, WayDesign design, WorldStyle style)
    {
        switch (design.Shape)
        {
            case WayShape.RightTurn:
            case WayShape.LeftTurn:
                BuildTurn(root, design, style, design.Shape == WayShape.RightTurn);
                break;
            case WayShape.Slide:
                BuildSlide(root, design, style);
                break;
            default:
                BuildStraight(root, design, style);
                break;
        }
    }

    private static void BuildStraight(GameObject root, WayDesign design, WorldStyle style)
    {
        var t = root.Transform;
        var blocks = new Platform[design.Blocks.Count];
        for (var k = 0; k < design.Blocks.Count; k++)
        {
            var slot = Node($"Slot{k}", t, new Vector3(BlockX(k), 0f, 0f));
            blocks[k] = BlockFactory.Build(design.Blocks[k], slot.Transform, style, Turn.Straight);
        }

        AddLetter(design, t, blocks);

        if (design.JumpFrom is { } from && design.JumpTo is { } to)
        {
            var x0 = BlockX(0) - Lane / 2f + from * Lane;
            var x1 = BlockX(0) - Lane / 2f + to * Lane;
            Marker("JumpZone", Player.JumpTriggerTag, t, new Vector3((x0 + x1) / 2f, Top + 2f, 0f), new Vector3(x1 - x0, 4f, Lane));
            Part("JumpPad", t, GameMeshes.JumpPad, style.Accent, new Vector3(x0 + 1f, Top + 0.02f, 0f), smoothness: 0.5f,
                emission: style.Accent.Scaled(0.5f));
        }

        KillZone(t, new Vector3(2.5f, -14f, 0f), new Vector3(44f, 6f, 30f));
        Scenery(t, style, new Vector3(-6f, -16f, 24f), new Vector3(14f, -16f, -26f));
    }

    /// <summary>
    /// A turn piece has its corner block on its origin: three blocks arrive along the old heading
    /// (the piece's local z), four leave along the new one (local +x). Arriving blocks slide along
    /// the piece's x axis, so their lane axis is Left or Right by the side the runner's left lies on.
    /// </summary>
    private static void BuildTurn(GameObject root, WayDesign design, WorldStyle style, bool right)
    {
        var t = root.Transform;
        var arriving = right ? -1f : 1f;
        var turn = right ? Turn.Right : Turn.Left;
        for (var k = 0; k < design.Blocks.Count; k++)
        {
            Vector3 at;
            var lanes = Turn.Straight;
            if (k < 3)
            {
                at = new Vector3(0f, 0f, arriving * (15f - 5f * k));
                lanes = turn;
            }
            else
            {
                at = new Vector3(5f * (k - 3), 0f, 0f);
            }

            var slot = Node($"Slot{k}", t, at);
            BlockFactory.Build(design.Blocks[k], slot.Transform, style, lanes);
        }

        var before = right ? RightTurnTriggerBeforeCorner : LeftTurnTriggerBeforeCorner;
        Marker("TurnComingUp", Player.TurnComingUpTag, t, new Vector3(0f, Top + 2f, arriving * 14f), new Vector3(Lane, 4f, 0.5f));
        Marker(right ? "RightTurn" : "LeftTurn", right ? Player.RightTriggerTag : Player.LeftTriggerTag, t,
            new Vector3(0f, Top + 2f, arriving * (before - 0.25f)), new Vector3(Lane, 4f, 0.5f));
        KillZone(t, new Vector3(6.25f, -14f, arriving * 3.75f), new Vector3(37.5f, 6f, 32.5f));
        Scenery(t, style, new Vector3(-24f, -16f, -arriving * 12f), new Vector3(16f, -16f, arriving * 26f));
    }

    /// <summary>
    /// A slide piece steps the path down 16.5 units over its 8 blocks. Child 1 of the root is the
    /// slide-reset marker, which the generator turns off when another slide piece follows.
    /// </summary>
    private static void BuildSlide(GameObject root, WayDesign design, WorldStyle style)
    {
        var t = root.Transform;
        var step = SlideDrop / design.Blocks.Count;
        Marker("SlideStart", Player.SlideTriggerTag, t, new Vector3(-16.5f, Top + 2f, 0f), new Vector3(0.5f, 4f, Lane));
        Marker("SlideReset", Player.ResetSlideTriggerTag, t, new Vector3(21.5f, Top - SlideDrop + 2f, 0f), new Vector3(0.5f, 6f, Lane));
        for (var k = 0; k < design.Blocks.Count; k++)
        {
            var slot = Node($"Slot{k}", t, new Vector3(BlockX(k), -step * k, 0f));
            BlockFactory.Build(design.Blocks[k], slot.Transform, style, Turn.Straight);
        }

        KillZone(t, new Vector3(2.5f, -26f, 0f), new Vector3(44f, 10f, 30f));
    }

    /// <summary>Props on anchors well clear of the lanes, below the path.</summary>
    private static void Scenery(Transform piece, WorldStyle style, params Vector3[] anchors)
    {
        var props = Node("Scenery", piece);
        var generator = props.AddComponent<PropsGenerator>();
        generator.props = PropTemplates.For(style);
        generator.propsTransform = anchors.Select((a, i) => Node($"Anchor{i}", props.Transform, a, new Vector3(0f, 37f * i, 0f)).Transform).ToArray();
    }

    // --- Letters of the level's word -----------------------------------------------------------

    /// <summary>The straight pieces that carry a letter pick-up, and the plain block it floats over.</summary>
    private static readonly FrozenDictionary<string, int> s_letterOverBlock = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["straight"] = 4,
        ["lifted blocks"] = 4,
        ["split blocks"] = 4,
        ["drifting blocks"] = 4,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static void AddLetter(WayDesign design, Transform piece, Platform[] blocks)
    {
        if (s_letterOverBlock.TryGetValue(design.Name, out var k) && k < blocks.Length)
        {
            LetterTemplates.AddLetterPickUp(piece, new Vector3(BlockX(k), 0f, 0f), blocks[k]);
        }
    }

    private static void KillZone(Transform piece, Vector3 center, Vector3 size) =>
        Marker("KillZone", Player.RespawnTag, piece, center, size);
}
