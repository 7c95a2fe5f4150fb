using System.Collections.Immutable;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The letter meshes (A to Z, chunky voxel capitals) and the letter pick-up that floats over the path.</summary>
internal static class LetterTemplates
{
    /// <summary>Side of one voxel of a letter; a letter is 5 by 7 voxels.</summary>
    public const float Voxel = 0.6f;

    public static readonly Color LetterColor = Color.FromHex("#FFB703");

    // Each letter as 7 rows of 5 cells, top row first.
    private static readonly ImmutableArray<string> s_glyphs =
    [
        ".###.|#...#|#...#|#####|#...#|#...#|#...#", // A
        "####.|#...#|#...#|####.|#...#|#...#|####.", // B
        ".####|#....|#....|#....|#....|#....|.####", // C
        "####.|#...#|#...#|#...#|#...#|#...#|####.", // D
        "#####|#....|#....|####.|#....|#....|#####", // E
        "#####|#....|#....|####.|#....|#....|#....", // F
        ".####|#....|#....|#.###|#...#|#...#|.###.", // G
        "#...#|#...#|#...#|#####|#...#|#...#|#...#", // H
        "#####|..#..|..#..|..#..|..#..|..#..|#####", // I
        "..###|...#.|...#.|...#.|#..#.|#..#.|.##..", // J
        "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#", // K
        "#....|#....|#....|#....|#....|#....|#####", // L
        "#...#|##.##|#.#.#|#.#.#|#...#|#...#|#...#", // M
        "#...#|##..#|#.#.#|#..##|#...#|#...#|#...#", // N
        ".###.|#...#|#...#|#...#|#...#|#...#|.###.", // O
        "####.|#...#|#...#|####.|#....|#....|#....", // P
        ".###.|#...#|#...#|#...#|#.#.#|#..#.|.##.#", // Q
        "####.|#...#|#...#|####.|#.#..|#..#.|#...#", // R
        ".####|#....|#....|.###.|....#|....#|####.", // S
        "#####|..#..|..#..|..#..|..#..|..#..|..#..", // T
        "#...#|#...#|#...#|#...#|#...#|#...#|.###.", // U
        "#...#|#...#|#...#|#...#|.#.#.|.#.#.|..#..", // V
        "#...#|#...#|#...#|#.#.#|#.#.#|##.##|#...#", // W
        "#...#|.#.#.|..#..|..#..|..#..|.#.#.|#...#", // X
        "#...#|.#.#.|..#..|..#..|..#..|..#..|..#..", // Y
        "#####|....#|...#.|..#..|.#...|#....|#####", // Z
    ];

    private static readonly Lazy<ImmutableArray<Mesh>> s_meshes = new(() =>
        [.. s_glyphs.Select((g, k) => Mesh.FromVoxels(g.Replace('|', '\n'), Voxel, 2, "Letter" + (char)('A' + k)))]);

    /// <summary>Entry k shows the letter 'A' + k; a fresh array each time, as its holder may change it.</summary>
    public static Mesh[] Meshes => [.. s_meshes.Value];

    /// <summary>The burst where a letter is taken: gold and coral flakes, bright against any world's sky.</summary>
    public static Template Sparkle { get; } = new("LetterSparkle", root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.8f;
        ps.Burst = 46;
        ps.EmissionRate = 0f;
        ps.StartSpeed = 9f;
        ps.StartSize = 0.55f;
        ps.StartLifetime = 0.8f;
        ps.StartColor = Color.FromHex("#FFD23F");
        ps.EndColor = Color.FromHex("#FF6B6B").WithAlpha(0f);
        ps.GravityModifier = 0.35f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeSize = new Vector3(1.2f, 1.2f, 1.2f);
        ps.SizeOverLifetimeEnd = 0.25f;
        ps.MaxParticles = 46;
        ps.DestroyOnFinish = true;
    })
    {
        Active = false,
    };

    /// <summary>
    /// A letter pick-up over block <paramref name="block"/> of a way piece: hidden until the block
    /// has grown, spelling the next letter of the level's word. Its trigger reaches down to the
    /// runner wherever the letter is in its hop.
    /// </summary>
    public static GameObject AddLetterPickUp(Transform piece, Vector3 localPosition, Platform block)
    {
        var letter = Node("Letter", piece, localPosition + new Vector3(0f, PathGeometry.Top + 2.8f, 0f), new Vector3(0f, 90f, 0f));
        var renderer = Visual(letter, Meshes[0], LetterColor, 0.6f, LetterColor.Scaled(0.35f));
        renderer.Enabled = false;
        Box(letter, new Vector3(3f, 12f, 3f), new Vector3(0f, -2.5f, 0f), trigger: true);
        var select = letter.AddComponent<RandomMeshFilterSelect>();
        select.meshes = Meshes;
        select.meshFilter = letter.GetComponent<MeshFilter>();
        letter.AddComponent<ActivateOnSpawnBlock>().SpawnBlock = block.GameObject;
        letter.AddComponent<TextCollectible>();
        return letter;
    }
}
