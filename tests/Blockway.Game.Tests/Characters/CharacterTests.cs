using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Game.Tests.Characters;

/// <summary>The character the runner carries, how each one moves, and how each one looks.</summary>
public class CharacterTests
{
    private static HeadlessHost StartWithCharacter(int index)
    {
        // Level 2: the first level opens with the video tutorial, which holds the game at a crawl.
        var host = GameHost.Create(new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 2 },
            configure: _ => CharacterSelector.index = index);
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 200));
        host.Frame();
        return host;
    }

    private static GameObject Model => Walker.anim!.GameObject;

    [Theory]
    [InlineData(0, "CharacterSunny", false)]
    [InlineData(2, "CharacterMochi", false)]
    [InlineData(14, "CharacterEmber", false)]
    [InlineData(15, "CharacterSunny", true)]
    public void The_runner_carries_the_character_chosen_in_the_menu(int index, string model, bool warned)
    {
        using var host = StartWithCharacter(index);
        Assert.Equal(model, Model.Name);
        Assert.Same(Walker.Transform, Model.Transform.Parent);
        Assert.Contains("Instantiating: " + index, host.LogLines);
        Assert.Equal(warned, host.LogLines.Any(l => l.Contains($"There is no character {index}", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_runner_walks_as_its_own_style_says_on_the_path()
    {
        using var host = StartWithCharacter(7);
        var motion = Model.GetComponent<CharacterMotion>()!;
        Assert.Equal(RunnerGait.Roll, motion.style.Gait);
        var wheel = motion.wheel!;
        var before = wheel.LocalRotation;
        host.RunSeconds(1f);
        Assert.True(Angles.Angle(before, wheel.LocalRotation) > 20f, "the wheel does not turn as the runner goes");
    }

    [Fact]
    public void The_fifteen_runners_have_unique_names_lines_and_ways_of_moving()
    {
        Assert.Equal(15, CharacterTemplates.All.Length);
        Assert.Equal(CharacterTemplates.Names.Count, CharacterTemplates.Names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal(["Sunny", "Bolt", "Mochi", "Pip", "Nova", "Maple"], CharacterTemplates.Names.Take(6));
        Assert.All(CharacterTemplates.Blurbs, b => Assert.False(string.IsNullOrWhiteSpace(b)));
        Assert.Equal(15, CharacterTemplates.Blurbs.Distinct().Count());
        Assert.Equal(15, CharacterTemplates.Styles.Select(s => (s.Gait, s.Slide, s.Dance)).Distinct().Count());
        Assert.Equal(15, CharacterTemplates.Accents.Distinct().Count());
    }

    public static TheoryData<int> Runners => [.. Enumerable.Range(0, 15)];

    /// <summary>
    /// Each runner on its own, driven through its animator as the runner drives it: the walk
    /// swings something (legs, flippers, a wheel) and keeps the model on its spot, the slide
    /// brings the head well down, and the dance moves the whole body: it hops, hovers or turns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runners))]
    public void Each_runner_has_its_walk_slide_and_win_dance(int index)
    {
        using var host = Stand(index, out var model);
        var motion = model.GetComponent<CharacterMotion>()!;
        var animator = model.GetComponent<Animator>()!;
        var rest = motion.hips!.Position.Y;

        animator.SetFloat(Player.SpeedParameter, 1f);
        host.RunSeconds(1f);
        var walk = Sample(host, model, 90);
        Assert.True(walk.Swing > 20f, $"{walk.Swing:0}° of swing in the walk");
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        var walkingHead = walk.HeadHeights.Average();

        animator.SetBool(Player.SlideParameter, true);
        host.RunSeconds(0.8f);
        var slide = Sample(host, model, 20);
        Assert.True(slide.HeadHeights.Max() < 0.8f * walkingHead, $"the head only goes from {walkingHead:0.00} to {slide.HeadHeights.Max():0.00} in the slide");

        animator.SetBool(Player.SlideParameter, false);
        animator.SetBool(Player.WonParameter, true);
        host.RunSeconds(0.5f);
        var dance = Sample(host, model, 120);
        Assert.True(dance.Swing > 30f, $"{dance.Swing:0}° of swing in the dance");
        Assert.True(dance.HipHeights.Max() > rest + 0.15f || dance.Turn > 30f,
            $"the dance neither lifts the body ({dance.HipHeights.Max():0.00} from {rest:0.00}) nor turns ({dance.Turn:0}°)");
    }

    /// <summary>
    /// Not the same body recoloured: every pair of runners differs in at least a fifth of what
    /// they cover seen from the front and from the side, on a grid of 0.15 units.
    /// </summary>
    [Fact]
    public void Every_runner_has_a_silhouette_of_its_own()
    {
        var shapes = new List<HashSet<(int, int, int)>>();
        for (var i = 0; i < CharacterTemplates.All.Length; i++)
        {
            using var host = Stand(i, out var model);
            shapes.Add(Silhouette(model));
        }

        for (var a = 0; a < shapes.Count; a++)
        {
            for (var b = a + 1; b < shapes.Count; b++)
            {
                var shared = shapes[a].Count(shapes[b].Contains);
                var union = shapes[a].Count + shapes[b].Count - shared;
                var apart = 1f - (float)shared / union;
                Assert.True(apart > 0.2f, $"{CharacterTemplates.Names[a]} and {CharacterTemplates.Names[b]} differ in only {apart:P0} of their outline");
            }
        }
    }

    /// <summary>
    /// Small on screen, runners' parts and path blocks are drawn from stand-ins with fewer
    /// triangles; a stand-in keeps the outline it stands in for (its bounds within 0.02 units on
    /// every axis, under a pixel at the sizes it is drawn).
    /// </summary>
    [Fact]
    public void Runner_parts_and_blocks_have_coarser_stand_ins_of_the_same_size()
    {
        var meshes = new List<Mesh> { GameMeshes.BlockTop, GameMeshes.BlockBody, GameMeshes.TurnedBlockTop, GameMeshes.TurnedBlockBody, GameMeshes.HalfTop, GameMeshes.HalfBody };
        for (var i = 0; i < CharacterTemplates.All.Length; i++)
        {
            using var host = Stand(i, out var model);
            var parts = model.GetComponentsInChildren<MeshFilter>().Select(f => f.Mesh!).Where(m => m.TriangleCount > 200).ToList();
            Assert.True(parts.Count > 0 && parts.All(m => m.Coarser is not null), $"{CharacterTemplates.Names[i]} has parts without a stand-in");
            meshes.AddRange(parts);
        }

        foreach (var mesh in meshes)
        {
            var coarse = mesh.Coarser!;
            Assert.True(coarse.TriangleCount < mesh.TriangleCount, $"{mesh.Name}: {coarse.TriangleCount} triangles against {mesh.TriangleCount}");
            var apart = Vector3.Max(Vector3.Abs(coarse.Min - mesh.Min), Vector3.Abs(coarse.Max - mesh.Max));
            Assert.True(MathF.Max(apart.X, MathF.Max(apart.Y, apart.Z)) < 0.02f,
                $"{mesh.Name}: stand-in bounds {coarse.Min}..{coarse.Max} against {mesh.Min}..{mesh.Max}");
        }
    }

    /// <summary>A runner standing alone in an empty scene, as built from its template.</summary>
    private static HeadlessHost Stand(int index, out GameObject model)
    {
        GameObject? built = null;
        var host = new HeadlessHost(e => e.Scenes.Register("Stand", _ => built = EngineObject.Instantiate(CharacterTemplates.All[index])));
        host.Boot("Stand");
        host.Frame();
        model = built!;
        return host;
    }

    private sealed record Motion(float Swing, float Turn, List<float> HeadHeights, List<float> HipHeights);

    /// <summary>Over <paramref name="frames"/> frames: the widest turn any part makes from its first pose, the model's own turn, and the head's heights.</summary>
    private static Motion Sample(HeadlessHost host, GameObject model, int frames)
    {
        var parts = model.GetComponentsInChildren<Transform>();
        var first = parts.Select(p => p.LocalRotation).ToArray();
        var root = model.Transform.LocalRotation;
        var head = model.GetComponent<CharacterMotion>()!.head!;
        var hips = model.GetComponent<CharacterMotion>()!.hips!;
        var swing = 0f;
        var turn = 0f;
        var heights = new List<float>();
        var hipHeights = new List<float>();
        for (var f = 0; f < frames; f++)
        {
            host.Frame();
            for (var i = 0; i < parts.Length; i++)
            {
                swing = MathF.Max(swing, Angles.Angle(first[i], parts[i].LocalRotation));
            }

            turn = MathF.Max(turn, Angles.Angle(root, model.Transform.LocalRotation));
            heights.Add(head.Position.Y);
            hipHeights.Add(hips.Position.Y);
        }

        return new Motion(swing, turn, heights, hipHeights);
    }

    /// <summary>Grid cells the model's surfaces cover, seen from the front (x, y) and from the side (z, y).</summary>
    private static HashSet<(int, int, int)> Silhouette(GameObject model)
    {
        const float cell = 0.15f;
        var cells = new HashSet<(int, int, int)>();
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = renderer.GetComponent<MeshFilter>()!.Mesh!;
            var m = renderer.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (var t = 0; t < idx.Length; t += 3)
            {
                var a = Vector3.Transform(v[idx[t]], m);
                var b = Vector3.Transform(v[idx[t + 1]], m);
                var c = Vector3.Transform(v[idx[t + 2]], m);
                const int steps = 4;
                for (var i = 0; i <= steps; i++)
                {
                    for (var j = 0; i + j <= steps; j++)
                    {
                        var p = a + (b - a) * (i / (float)steps) + (c - a) * (j / (float)steps);
                        var y = (int)MathF.Floor(p.Y / cell);
                        cells.Add((0, (int)MathF.Floor(p.X / cell), y));
                        cells.Add((1, (int)MathF.Floor(p.Z / cell), y));
                    }
                }
            }
        }

        return cells;
    }
}
