using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.PathGeometry;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>Builds the blocks of the way templates, one kind at a time, under a slot of a piece.</summary>
internal static class BlockFactory
{
    private static readonly Vector3 Revealed = new(BlockScale, BlockScale, BlockScale);

    public static Platform Build(BlockKind kind, Transform slot, WorldStyle style, Turn turn) => kind switch
    {
        BlockKind.Upper => Upper(slot, style, turn),
        BlockKind.Half => Half(slot, style, turn),
        BlockKind.Holding => Holding(slot, style, turn),
        BlockKind.Rotating => Rotating(slot, style, turn),
        BlockKind.Spiked => Spiked(slot, style, turn),
        _ => Plain(slot, style, turn),
    };

    /// <summary>A plain block: a painted top tile over a body in the world's stone colour.</summary>
    public static Platform Plain(Transform slot, WorldStyle style, Turn turn, string name = "Block")
    {
        var go = Node(name, slot, Vector3.Zero, scale: Revealed, tag: Platform.BlockingTag);
        Visual(go, GameMeshes.BlockTop, Color.White, 0.45f);
        Part("Body", go.Transform, GameMeshes.BlockBody, style.BlockBody, smoothness: 0.2f);
        Box(go, new Vector3(BlockMesh, BlockMesh, BlockMesh));
        var platform = go.AddComponent<Platform>();
        platform.turn = turn;
        AddCue(slot, platform, style);
        return platform;
    }

    /// <summary>
    /// An upper block hovers <see cref="UpperLift"/> above its place, in the runner's way and over a
    /// hole; dropping it (local y -6.5 in its holder) fills the hole. Side rails show the side it came
    /// from; the fence beside the path marks the side it must be slid in from after the drop.
    /// </summary>
    public static Platform Upper(Transform slot, WorldStyle style, Turn turn)
    {
        var holder = Node("UpperHolder", slot, new Vector3(0f, UpperLift, 0f));
        var go = Node("UpperBlock", holder.Transform, Vector3.Zero, scale: Revealed, tag: Platform.BlockingTag);
        Visual(go, GameMeshes.BlockTop, Color.White, 0.45f);
        Part("Body", go.Transform, GameMeshes.BlockBody, style.BlockTrim, smoothness: 0.2f);
        Part("Underside", go.Transform, GameMeshes.UpperUnderside, style.Accent, smoothness: 0.6f, emission: style.Accent.Scaled(0.25f));
        Box(go, new Vector3(BlockMesh, BlockMesh, BlockMesh));
        var left = Part("LeftFence", go.Transform, GameMeshes.SideRail, style.Accent, new Vector3(0f, 0f, 0.62f), smoothness: 0.5f);
        var right = Part("RightFence", go.Transform, GameMeshes.SideRail, style.Accent, new Vector3(0f, 0f, -0.62f), smoothness: 0.5f);
        left.SetActive(false);
        right.SetActive(false);
        var fence = Part("Fence", slot, GameMeshes.Rail, style.Accent, new Vector3(0f, Top, 2.24f), new Vector3(-90f, 90f, 0f),
            new Vector3(1f, 2.8f, 1f), 0.5f);
        var platform = go.AddComponent<Platform>();
        platform.turn = turn;
        platform.isUpperBlock = true;
        platform.LeftFence = left;
        platform.RightFence = right;
        platform.upperBlockFenceRef = fence;
        AddCue(slot, platform, style);
        return platform;
    }

    /// <summary>
    /// A split block: the block's frame is turned so that its local y runs across the lane; the two
    /// halves stand at local y ±1.2 (a runner-wide gap between them) and meet at ±0.4.
    /// </summary>
    public static Platform Half(Transform slot, WorldStyle style, Turn turn)
    {
        var go = Node("SplitBlock", slot, Vector3.Zero, new Vector3(-90f, 0f, 0f), Revealed, Platform.BlockingTag);
        var halfScale = new Vector3(1f, 0.5f, 1f);
        GameObject MakeHalf(string name, float y)
        {
            var half = Node(name, go.Transform, new Vector3(0f, y, 0f), scale: halfScale, tag: Platform.BlockingTag);
            Visual(half, GameMeshes.HalfTop, Color.White, 0.45f);
            Part("Body", half.Transform, GameMeshes.HalfBody, style.BlockBody, smoothness: 0.2f);
            Box(half, new Vector3(BlockMesh, 2f * HalfMeshWidth, BlockMesh));
            return half;
        }

        var left = MakeHalf("LeftHalf", -1.2f);
        var right = MakeHalf("RightHalf", 1.2f);
        var platform = go.AddComponent<Platform>();
        platform.turn = turn;
        platform.isHalfBlockSystem = true;
        platform.halfBlockLeft = left;
        platform.halfBlockRight = right;
        AddCue(slot, platform, style);
        return platform;
    }

    /// <summary>Lateral size of a half's mesh before its 0.5 scale: the halves meet at ±0.4.</summary>
    public const float HalfMeshWidth = 0.8f;

    /// <summary>
    /// A holding block: the carriage drifts to the runner's left (its own down) until it meets the
    /// stopper two lanes out; holding a control stops the drift and pulls the walkable block back
    /// along the carriage's up until it meets the stop at the path's right edge.
    /// </summary>
    public static Platform Holding(Transform slot, WorldStyle style, Turn turn)
    {
        // The carriage's up runs to the runner's right, so its own down drifts it to the left.
        var go = Node("HoldingBlock", slot, Vector3.Zero, new Vector3(-90f, 0f, 0f), Revealed, Platform.BlockingTag);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // The carriage's own sensor leads the walkable block on the drift side, so only the sensor
        // ever meets the stopper and only the walkable block meets the stop.
        Visual(go, GameMeshes.CarriageRing, Color.White, 0.6f);
        Box(go, new Vector3(0.3f, 0.08f, 0.3f), new Vector3(0f, -0.9f, 0f), trigger: true);

        // The walkable block keeps the carriage's turned frame (its own up runs across the path, which is
        // the way holding pulls it), so its meshes are the upright ones turned into that frame.
        var walk = Node("Walkable", go.Transform, Vector3.Zero, tag: Platform.BlockingTag);
        Part("Top", walk.Transform, GameMeshes.TurnedBlockTop, style.Accent.Scaled(1.05f), smoothness: 0.5f);
        Part("Body", walk.Transform, GameMeshes.TurnedBlockBody, style.BlockTrim, smoothness: 0.2f);
        Part("Grip", walk.Transform, GameMeshes.TurnedGripStripes, style.Start, smoothness: 0.4f);
        Box(walk, new Vector3(BlockMesh, BlockMesh, BlockMesh));
        Marker("HoldingTrigger", Player.HoldingblockTriggerTag, walk.Transform, new Vector3(-0.35f, 0f, 1.1f),
            new Vector3(0.15f, 0.6f, 0.6f));

        // Static guides in the piece: the stop where the block is in line, the stopper two lanes out.
        Marker("HoldingStop", Platform.HoldingBlockRstopTag, slot, new Vector3(0f, 0f, -Lane / 2f - 0.1f), new Vector3(3f, 2f, 0.3f));
        Marker("HoldingStopper", Platform.HoldingBlockStopperTag, slot, new Vector3(0f, 0f, 0.9f * BlockScale - 0.13f + 2f * Lane + 0.3f),
            new Vector3(3f, 2f, 0.6f));
        Part("Rail", slot, GameMeshes.DriftRail, style.BlockTrim, new Vector3(0f, -3.2f, Lane), smoothness: 0.3f);

        var platform = go.AddComponent<Platform>();
        platform.turn = turn;
        platform.isHoldingBlockSystem = true;
        platform.HoldingBlock = walk;
        platform.BlockSpeed = 4f;
        AddCue(slot, platform, style);
        return platform;
    }

    /// <summary>A rotating block: a drawbridge plank standing on edge until the player turns it flat.</summary>
    public static Platform Rotating(Transform slot, WorldStyle style, Turn turn)
    {
        var go = Node("RotatingBlock", slot, Vector3.Zero, scale: Revealed, tag: Platform.BlockingTag);
        Visual(go, GameMeshes.HingeBase, Color.White, 0.45f);
        var pivot = Node("Drawbridge", go.Transform, new Vector3(0f, BlockMesh / 2f, -BlockMesh / 2f));
        var plank = Node("Plank", pivot.Transform, new Vector3(0f, -0.16f, BlockMesh / 2f), tag: Platform.BlockingTag);
        Visual(plank, GameMeshes.Plank, style.BlockBody.Scaled(1.1f), 0.35f);
        Part("Trim", plank.Transform, GameMeshes.PlankTrim, style.Accent, smoothness: 0.5f);
        Box(plank, new Vector3(BlockMesh, 0.32f, BlockMesh));
        var animator = pivot.AddComponent<Animator>();
        var turner = go.AddComponent<RotatingBlockTurner>();
        turner.animator = animator;
        turner.pivot = pivot.Transform;
        turner.restEuler = new Vector3(-90f, 0f, 0f);
        var platform = go.AddComponent<Platform>();
        platform.turn = turn;
        platform.isRotatingBlock = true;
        platform.RotatingBlock = pivot;
        platform.RotatingBlockAnimator = animator;
        AddCue(slot, platform, style);
        return platform;
    }

    /// <summary>A plain block with spikes on its top; the spikes ride on a holder of the block.</summary>
    public static Platform Spiked(Transform slot, WorldStyle style, Turn turn)
    {
        var platform = Plain(slot, style, turn, "SpikedBlock");
        var holder = Node("SpikeHolder", platform.Transform, new Vector3(0f, BlockMesh / 2f, 0f));
        var spikes = Node("Spikes", slot, Vector3.Zero, tag: Player.SpikeTag);
        Visual(spikes, GameMeshes.Spikes, style.Hazard, 0.7f);
        Box(spikes, new Vector3(3.2f, 1.6f, 3.2f), new Vector3(0f, 0.8f, 0f), trigger: true);
        spikes.AddComponent<SpikeScript>().SpikeHolderTransform = holder.Transform;
        spikes.AddComponent<ActivateOnSpawnBlock>().SpawnBlock = platform.GameObject;
        return platform;
    }

    private static void AddCue(Transform slot, Platform platform, WorldStyle style)
    {
        var cueRoot = Node("Cue", slot, new Vector3(0f, 6f, 0f));
        var glow = style.Accent;
        var cue = cueRoot.AddComponent<BlockCue>();
        cue.block = platform;
        cue.sideArrow = CueShape("Slide", cueRoot.Transform, GameMeshes.CueArrow, glow);
        cue.downArrow = CueShape("Drop", cueRoot.Transform, GameMeshes.CueDown, glow);
        cue.joinArrows = CueShape("Join", cueRoot.Transform, GameMeshes.CueJoin, glow);
        cue.turnArrow = CueShape("Turn", cueRoot.Transform, GameMeshes.CueTurn, glow);
        cue.holdSign = CueShape("Hold", cueRoot.Transform, GameMeshes.CueHold, glow);
        cue.height = platform.isUpperBlock ? UpperLift + 5.5f : 5.5f;
    }

    private static MeshRenderer CueShape(string name, Transform parent, Mesh mesh, Color color)
    {
        var go = Node(name, parent);
        var r = Visual(go, mesh, color, 0.2f, color.Scaled(0.8f));
        r.CastShadows = false;
        r.Enabled = false;
        return r;
    }
}
