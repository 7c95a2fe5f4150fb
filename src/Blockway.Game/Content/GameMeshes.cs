using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.PathGeometry;

namespace Blockway.Game;

/// <summary>
/// The game's shared meshes, built once from primitives and voxel pictures. Block meshes are in a
/// block's own units (a block is <see cref="BlockMesh"/> across before its 3.35 scale).
/// </summary>
internal static class GameMeshes
{
    private static readonly Lazy<Mesh> s_blockTop = new(() => Detailed(k => Offset(Mesh.RoundedBox(new Vector3(1.44f, 0.3f, 1.44f), 0.07f, k), 0f, 0.596f, 0f, "BlockTop")));
    private static readonly Lazy<Mesh> s_blockBody = new(() => Detailed(k => Offset(Mesh.RoundedBox(new Vector3(1.38f, 1.16f, 1.38f), 0.06f, k), 0f, -0.16f, 0f, "BlockBody")));
    private static readonly Lazy<Mesh> s_upperUnderside = new(() => Offset(Mesh.Box(new Vector3(1.2f, 0.04f, 1.2f)), 0f, -0.76f, 0f, "UpperUnderside"));
    private static readonly Lazy<Mesh> s_halfTop = new(() => Detailed(k => Offset(Mesh.RoundedBox(new Vector3(1.44f, 1.52f, 0.3f), 0.07f, k), 0f, 0f, 0.596f, "HalfTop")));
    private static readonly Lazy<Mesh> s_halfBody = new(() => Detailed(k => Offset(Mesh.RoundedBox(new Vector3(1.38f, 1.46f, 1.16f), 0.06f, k), 0f, 0f, -0.16f, "HalfBody")));

    public static Mesh BlockTop => s_blockTop.Value;

    public static Mesh BlockBody => s_blockBody.Value;

    public static Mesh UpperUnderside => s_upperUnderside.Value;

    /// <summary>The upright block meshes turned into a frame whose z is up (the drifting block's).</summary>
    public static Mesh TurnedBlockTop { get; } = Turned(s_blockTop.Value);

    public static Mesh TurnedBlockBody { get; } = Turned(s_blockBody.Value);

    /// <summary>Halves are modelled in the split block's turned frame: x along the path, y across, z up.</summary>
    public static Mesh HalfTop => s_halfTop.Value;

    public static Mesh HalfBody => s_halfBody.Value;

    public static Mesh SideRail { get; } = Combine("SideRail",
        (Mesh.Box(new Vector3(1.3f, 0.08f, 0.08f)), 0f, 0.9f, 0f),
        (Mesh.Box(new Vector3(0.08f, 0.18f, 0.08f)), -0.6f, 0.8f, 0f),
        (Mesh.Box(new Vector3(0.08f, 0.18f, 0.08f)), 0.6f, 0.8f, 0f));

    /// <summary>A rail modelled along its own y with z up; the fence of an upper block.</summary>
    public static Mesh Rail { get; } = Combine("Rail",
        (Mesh.Box(new Vector3(0.12f, 1.7f, 0.12f)), 0f, 0f, 0.7f),
        (Mesh.Box(new Vector3(0.1f, 1.7f, 0.06f)), 0f, 0f, 0.35f),
        (Mesh.Box(new Vector3(0.14f, 0.14f, 0.8f)), 0f, -0.8f, 0.38f),
        (Mesh.Box(new Vector3(0.14f, 0.14f, 0.8f)), 0f, 0f, 0.38f),
        (Mesh.Box(new Vector3(0.14f, 0.14f, 0.8f)), 0f, 0.8f, 0.38f));

    /// <summary>The drifting block's carriage: a small puck under the block, in the carriage's turned frame (z up).</summary>
    public static Mesh CarriageRing { get; } = Combine("Carriage",
        (Rotated(Mesh.Cylinder(0.22f, 0.05f, 16), 90f, 0f), 0f, 0f, -0.78f));

    public static Mesh TurnedGripStripes { get; } = Rotated(Combine("Grip",
        (Mesh.Box(new Vector3(0.08f, 0.02f, 1.25f)), -0.4f, 0.755f, 0f),
        (Mesh.Box(new Vector3(0.08f, 0.02f, 1.25f)), 0f, 0.755f, 0f),
        (Mesh.Box(new Vector3(0.08f, 0.02f, 1.25f)), 0.4f, 0.755f, 0f)), 90f, 0f);

    /// <summary>The track the drifting block slides along, in world units under lanes 0 to 2.</summary>
    public static Mesh DriftRail { get; } = Combine("DriftRail",
        (Mesh.RoundedBox(new Vector3(1.2f, 0.4f, 16f), 0.15f, 2), -1.2f, 0f, 0f),
        (Mesh.RoundedBox(new Vector3(1.2f, 0.4f, 16f), 0.15f, 2), 1.2f, 0f, 0f));

    /// <summary>The frame of a drawbridge's lane: a hinge on the right edge and a rim around the opening.</summary>
    public static Mesh HingeBase { get; } = Combine("HingeBase",
        (Mesh.Box(new Vector3(1.44f, 0.14f, 0.14f)), 0f, 0.66f, -0.68f),
        (Mesh.Box(new Vector3(1.44f, 0.08f, 0.08f)), 0f, 0.7f, 0.7f),
        (Mesh.Box(new Vector3(0.08f, 0.08f, 1.44f)), -0.7f, 0.7f, 0f),
        (Mesh.Box(new Vector3(0.08f, 0.08f, 1.44f)), 0.7f, 0.7f, 0f),
        (Mesh.Box(new Vector3(0.12f, 1.3f, 0.12f)), -0.68f, 0f, -0.68f),
        (Mesh.Box(new Vector3(0.12f, 1.3f, 0.12f)), 0.68f, 0f, -0.68f));

    public static Mesh Plank { get; } = Mesh.RoundedBox(new Vector3(1.44f, 0.3f, 1.44f), 0.05f, 2);

    public static Mesh PlankTrim { get; } = Combine("PlankTrim",
        (Mesh.Box(new Vector3(1.3f, 0.04f, 0.1f)), 0f, 0.16f, 0.55f),
        (Mesh.Box(new Vector3(1.3f, 0.04f, 0.1f)), 0f, 0.16f, -0.55f));

    /// <summary>Nine spikes on a block's top, in world units; their base at y 0.</summary>
    public static Mesh Spikes { get; } = Mesh.Combine("Spikes", SpikeParts());

    public static Mesh JumpPad { get; } = Combine("JumpPad",
        (Chevron(), 0f, 0f, 0f),
        (Chevron(), 1.6f, 0f, 0f));

    public static Mesh CueArrow { get; } = Flat(Mesh.FromVoxels(
        """
        ...#...
        ..###..
        .#####.
        #######
        ..###..
        ..###..
        ..###..
        """, 0.45f, 1, "CueArrow"));

    public static Mesh CueDown { get; } = Facing(Mesh.FromVoxels(
        """
        ..###..
        ..###..
        ..###..
        #######
        .#####.
        ..###..
        ...#...
        """, 0.45f, 1, "CueDown"));

    public static Mesh CueJoin { get; } = Facing(Mesh.FromVoxels(
        """
        #.........#
        ##.......##
        ###.....###
        ##.......##
        #.........#
        """, 0.42f, 1, "CueJoin"));

    public static Mesh CueTurn { get; } = Facing(Mesh.FromVoxels(
        """
        ..####...
        .#....#..
        #......#.
        #.....###
        #......#.
        .#.......
        ..####...
        """, 0.42f, 1, "CueTurn"));

    public static Mesh CueHold { get; } = Facing(Mesh.FromVoxels(
        """
        ##...##
        ##...##
        ##...##
        ##...##
        .#####.
        ..###..
        """, 0.45f, 1, "CueHold"));

    /// <summary>A coin standing on its edge, facing along z; spun about y.</summary>
    public static Mesh Coin { get; } = Combine("Coin",
        (Rotated(Mesh.Cylinder(0.5f, 0.12f, 24), 90f, 0f), 0f, 0f, 0f),
        (Rotated(Mesh.Cylinder(0.36f, 0.16f, 24), 90f, 0f), 0f, 0f, 0f));

    /// <summary>A gem: a stretched octahedron.</summary>
    public static Mesh Gem { get; } = Scaled(Mesh.Sphere(0.42f, 4), new Vector3(1f, 1.45f, 1f), "Gem");

    public static Mesh WaterPlane { get; } = Mesh.Plane(900f, 900f, 8);

    /// <summary>The dome the sky is drawn on; its material only gives the zenith colour.</summary>
    public static Mesh SkyDome { get; } = Mesh.Sphere(500f, 8);

    public static Mesh StartSlab { get; } = Mesh.RoundedBox(new Vector3(40f, 5f, 5f), 0.25f, 2);

    public static Mesh FinishFloor { get; } = Mesh.RoundedBox(new Vector3(20f, 5f, 15f), 0.3f, 2);

    public static Mesh FinishChecker { get; } = Mesh.Combine("FinishChecker", CheckerParts());

    public static Mesh FinishArch { get; } = Combine("FinishArch",
        (Mesh.RoundedBox(new Vector3(1.2f, 11f, 1.2f), 0.3f, 2), 0f, 5.5f, -7f),
        (Mesh.RoundedBox(new Vector3(1.2f, 11f, 1.2f), 0.3f, 2), 0f, 5.5f, 7f),
        (Mesh.RoundedBox(new Vector3(1.6f, 1.6f, 15.6f), 0.4f, 2), 0f, 11.4f, 0f));

    public static Mesh FinishBanner { get; } = Mesh.Box(new Vector3(0.3f, 2.2f, 11f));

    private static (Mesh, Matrix4x4, Color)[] SpikeParts()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                parts.Add((Mesh.Cone(0.42f, 1.5f, 10), Matrix4x4.CreateTranslation(i * 1.05f, 0.75f, j * 1.05f), Color.White));
            }
        }

        parts.Add((Mesh.Box(new Vector3(3.3f, 0.15f, 3.3f)), Matrix4x4.CreateTranslation(0f, 0.07f, 0f), Color.Gray));
        return parts.ToArray();
    }

    private static (Mesh, Matrix4x4, Color)[] CheckerParts()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var tile = Mesh.Box(new Vector3(1f, 0.06f, 1f));
        for (var i = 0; i < 2; i++)
        {
            for (var j = 0; j < 15; j++)
            {
                var dark = (i + j) % 2 == 0;
                parts.Add((tile, Matrix4x4.CreateTranslation(i - 0.5f, 0f, j - 7f), dark ? new Color(0.1f, 0.1f, 0.12f) : Color.White));
            }
        }

        return parts.ToArray();
    }

    private static Mesh Chevron() => Flat(Mesh.FromVoxels(
        """
        ..#..
        .###.
        ##.##
        #...#
        """, 0.5f, 1, "Chevron"), yaw: 90f);

    /// <summary>
    /// Below this many pixels across, a block is drawn with one bevel step instead of two: its
    /// rounded rim is then a few pixels wide and the two look alike.
    /// </summary>
    internal const float CoarseBlockPixels = 160f;

    /// <summary>A block mesh built with two bevel steps, and with one where it is small on screen.</summary>
    private static Mesh Detailed(Func<int, Mesh> build) => build(2).WithCoarser(build(1), CoarseBlockPixels);

    /// <summary>A block mesh turned into the drifting block's frame, its stand-in with it.</summary>
    private static Mesh Turned(Mesh mesh)
    {
        var turned = Rotated(mesh, 90f, 0f);
        return mesh.Coarser is { } coarse ? turned.WithCoarser(Rotated(coarse, 90f, 0f), mesh.CoarserBelowPixels) : turned;
    }

    private static Mesh Combine(string name, params (Mesh mesh, float x, float y, float z)[] parts) =>
        Mesh.Combine(name, parts.Select(p => (p.mesh, Matrix4x4.CreateTranslation(p.x, p.y, p.z), Color.White)).ToArray());

    private static Mesh Offset(Mesh mesh, float x, float y, float z, string name) =>
        Mesh.Combine(name, (mesh, Matrix4x4.CreateTranslation(x, y, z), Color.White));

    private static Mesh Rotated(Mesh mesh, float pitch, float yaw) =>
        Mesh.Combine(mesh.Name, (mesh, Matrix4x4.CreateFromQuaternion(Angles.Euler(pitch, yaw, 0f)), Color.White));

    private static Mesh Scaled(Mesh mesh, Vector3 scale, string name) =>
        Mesh.Combine(name, (mesh, Matrix4x4.CreateScale(scale), Color.White));

    /// <summary>A voxel picture laid flat, its top row pointing along +z.</summary>
    private static Mesh Flat(Mesh picture, float yaw = 0f) =>
        Mesh.Combine(picture.Name, (picture, Matrix4x4.CreateFromQuaternion(Angles.Euler(90f, yaw, 0f)), Color.White));

    /// <summary>A voxel picture standing up and facing along +z (towards a camera behind the runner once turned with the path).</summary>
    private static Mesh Facing(Mesh picture) => picture;
}
