/*
 * Holds the workload's shared numbers and builds it as engine objects. Palette, BlockPosition and
 * CameraAt are used both by the scene built here and by FrameTimeBare, so a change to them moves
 * both sides of the comparison. Build creates the world first and then calls the UI builder it is
 * given. While the scene runs, CameraDolly asks CameraAt for a new pose in each LateUpdate.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Benchmarks;

/// <summary>
/// The frame-time workload: a path of 200 lit rounded blocks over water with props, a sun and a
/// lamp, fog, a post look, 1,000 particles and a full screen of UI.
/// </summary>
public static class FrameTimeScene
{
    /// <summary>
    /// The key under which FrameTimeUi registers the scene and the harness boots it.
    /// </summary>
    public const string Name = "FrameTime";
    public const int Blocks = 200;
    /// <summary>
    /// Split over four particle systems with integer division, so it should stay a multiple of 4.
    /// </summary>
    public const int Particles = 1000;

    public static readonly Color[] Palette =
    {
        Color.FromHex("#F6C85F"), Color.FromHex("#6FB07F"), Color.FromHex("#F28E63"),
        Color.FromHex("#8FB8DE"), Color.FromHex("#E5E1D8"),
    };

    /// <summary>Where block <paramref name="i"/> stands: four lanes, rows along +z, some lifted or shifted out of line.</summary>
    public static Vector3 BlockPosition(int i)
    {
        var row = i / 4;
        var lane = i % 4;
        var lift = IsLifted(i) ? 0.9f : 0f;
        // Lanes are centred on x = 0 at -3.15, -1.05, 1.05 and 3.15. As 31 and 17 share no factor,
        // the shift of half a lane hits the multiples of 17. Block 34 is in lane 2 and row 8, so
        // it stands at x = 1.05 + 1.05 = 2.1 and z = 16.8.
        var x = (lane - 1.5f) * 2.1f + (i * 31 % 17 == 0 ? 1.05f : 0f);
        return new Vector3(x, lift, row * 2.1f);
    }

    /// <summary>
    /// 7919 is not divisible by 11, so this picks the multiples of 11: 0, 11, 22 and so on, 19 of
    /// the 200 blocks.
    /// </summary>
    public static bool IsLifted(int i) => i * 7919 % 11 == 0;

    /// <summary>The camera's pose at a time: it glides along the path so every frame draws a new view.</summary>
    public static (Vector3 Position, Vector3 Target) CameraAt(float seconds)
    {
        // Moves 4 units a second from z = -6 towards 54 and jumps back every 15 seconds. At 10 s z
        // is 34 and the target 48; at 16 s z is -2. The pose depends on time, not on the frame
        // number, so a faster run draws more views of the same path.
        var z = -6f + (seconds * 4f % 60f);
        return (new Vector3(0f, 7.5f, z), new Vector3(0f, 0f, z + 14f));
    }

    /// <summary>Builds the 3D scene, then <paramref name="more"/> (the UI) in the same scene.</summary>
    public static void Build(Scene scene, Action? more = null)
    {
        _ = scene;
        BuildWorld();
        more?.Invoke();
    }

    private static void BuildWorld()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Color.FromHex("#BFE3F2");
        camera.FarClip = 400f;
        cam.AddComponent<CameraDolly>();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Angles.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF1D6");
        light.Intensity = 0.85f;

        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 3f, 30f);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = Color.FromHex("#FF9A3C");
        point.Intensity = 1.5f;
        point.Range = 12f;

        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.012f;
        // Fog and background share one colour, so distant surfaces fade into the backdrop without
        // a visible edge.
        RenderSettings.FogColor = camera.BackgroundColor;
        RenderSettings.AmbientSkyColor = Color.FromHex("#8CA3BF");
        RenderSettings.AmbientEquatorColor = Color.FromHex("#76879A");
        RenderSettings.AmbientGroundColor = Color.FromHex("#514E46");
        // The sun's rotated +z axis, negated. It is computed once here, so turning the sun later
        // would not update it. The w of 0 marks a direction rather than a point.
        Shader.SetGlobalVector("_SunDirection", new Vector4(-Vector3.Transform(Vector3.UnitZ, sun.Transform.Rotation), 0f));
        Shader.SetGlobalColor("_Directional", light.Color);

        new GameObject("Volume").AddComponent<PostProcessVolume>().Profile = new PostProcessProfile("Bench")
        {
            Saturation = 12f,
            Contrast = 8f,
            Vignette = 0.25f,
            BloomIntensity = 0.6f,
            BloomThreshold = 1f,
        };

        var water = new GameObject("Water");
        water.Transform.Position = new Vector3(0f, -1.2f, 100f);
        water.AddComponent<MeshFilter>().Mesh = Mesh.Plane(400f, 400f);
        var wr = water.AddComponent<MeshRenderer>();
        wr.Material.Color = Color.FromHex("#4FA9D8");
        wr.Material.Smoothness = 0.85f;
        wr.CastShadows = false;

        // One mesh object serves all the blocks; only the colour and position differ from block to
        // block.
        var block = Mesh.RoundedBox(new Vector3(2f, 0.7f, 2f), 0.18f, 2);
        var path = new GameObject("Path");
        for (var i = 0; i < Blocks; i++)
        {
            var b = new GameObject("Block " + i, path.Transform);
            b.Transform.LocalPosition = BlockPosition(i);
            b.AddComponent<MeshFilter>().Mesh = block;
            // The same index rule as in FrameTimeBare, which gives 40 blocks of each of the five
            // colours.
            b.AddComponent<MeshRenderer>().Material.Color = Palette[i % Palette.Length];
        }

        AddTrees();
        var runner = new GameObject("Runner");
        runner.Transform.Position = new Vector3(-1.05f, 0.35f, 6f);
        Part(runner, Mesh.Cylinder(0.32f, 0.8f, 20), new Vector3(0, 0.75f, 0), Color.FromHex("#E8505B"));
        Part(runner, Mesh.Sphere(0.3f, 20), new Vector3(0, 1.45f, 0), Color.FromHex("#FFD6B0"));

        var fxColors = new[] { Color.FromHex("#FFE08A"), Color.FromHex("#FFFFFF"), Color.FromHex("#9EE6FF"), Color.FromHex("#FF9A3C") };
        for (var i = 0; i < 4; i++)
        {
            var fx = new GameObject("Particles " + i);
            fx.Transform.Position = new Vector3((i - 1.5f) * 5f, 1.5f, 12f + i * 14f);
            var ps = fx.AddComponent<ParticleSystem>();
            // 1000 / 4 / 2.5 is 100 particles a second for each system. With a lifetime of 2.5 s
            // that settles at 250 alive, exactly MaxParticles, so the full load is reached only
            // after the first 2.5 s.
            ps.EmissionRate = Particles / 4f / 2.5f;
            ps.StartLifetime = 2.5f;
            ps.MaxParticles = Particles / 4;
            ps.StartSpeed = 1.2f;
            ps.StartSize = 0.22f;
            ps.SizeOverLifetimeEnd = 0.4f;
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeSize = new Vector3(3f);
            ps.StartColor = fxColors[i];
            ps.EndColor = fxColors[i].WithAlpha(0f);
            ps.GravityModifier = -0.02f;
        }

        static void AddTrees()
        {
            var trunk = Mesh.Cylinder(0.25f, 1.6f, 12);
            var crown = Mesh.Cone(1.2f, 2.6f, 16);
            for (var i = 0; i < 24; i++)
            {
                var side = i % 2 == 0 ? -1f : 1f;
                var tree = new GameObject("Tree " + i);
                // Trees alternate sides, 6.5 to 8.5 units from the centre line and 8 apart, from z
                // = 3 to 187. FrameTimeBare repeats this formula and the two part offsets.
                tree.Transform.Position = new Vector3(side * (6.5f + i % 3), -0.4f, i * 8f + 3f);
                Part(tree, trunk, new Vector3(0, 0.8f, 0), Color.FromHex("#8A5A3C"));
                Part(tree, crown, new Vector3(0, 2.6f, 0), Color.FromHex("#4E9F5D"));
            }
        }
    }

    /// <summary>
    /// Adds a coloured mesh as a child, with the position relative to the parent. A crown at 2.6 on
    /// a tree standing at -0.4 ends up at a height of 2.2.
    /// </summary>
    private static void Part(GameObject parent, Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(parent.Name + " part", parent.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material.Color = color;
    }

    /// <summary>Moves the camera slowly along the path so every frame draws a new view.</summary>
    private sealed class CameraDolly : Component
    {
        protected internal override void LateUpdate()
        {
            // Unscaled time keeps the camera moving whatever the game's time scale. The position
            // is set before LookAt because the aim depends on where the camera stands.
            var (position, target) = CameraAt(Time.UnscaledNow);
            Transform.Position = position;
            Transform.LookAt(target);
        }
    }
}
