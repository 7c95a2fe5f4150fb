/*
 * Assembles the map scene from code: render defaults and sun, the main camera, the cube row, five
 * level markers with numbers, and the component that tours them. Build only creates objects and
 * connects their references; the row itself is spawned later, when LevelMapController starts. The
 * camera is made first because the tour needs its transform.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The stand-alone level map ("SampleScene"): a row of cubes and a camera touring the level markers.</summary>
internal static class LevelMapScene
{
    private static readonly Mesh Cube = Mesh.RoundedBox(Vector3.One, 0.08f, 2);

    public static void Build(Scene scene)
    {
        var defaults = Root(scene, "RenderDefaults").AddComponent<SceneRenderDefaults>();
        defaults.ambientSky = WorldStyle.Monsoon.Sky;
        defaults.ambientEquator = WorldStyle.Monsoon.Equator;
        defaults.ambientGround = WorldStyle.Monsoon.Ground;
        var sun = Root(scene, "Sun", new Vector3(0f, 30f, 0f), new Vector3(50f, -30f, 0f)).AddComponent<Light>();
        sun.Color = WorldStyle.Monsoon.Sun;

        var cameraObject = Root(scene, "MapCamera", new Vector3(0f, 14f, -18f), tag: Camera.MainCameraTag);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = WorldStyle.Monsoon.Fog;

        var row = Root(scene, "CubeRow");
        var map = row.AddComponent<LevelMapController>();
        // Must be assigned before the controller's Start runs, since that method spawns nothing
        // while the template is null. The callback gives each copy its mesh and its LevelCube.
        map.objectToSpawn = new Template("MapCube", root =>
        {
            Visual(root, Cube, WorldStyle.Monsoon.BlockBody, 0.3f);
            root.AddComponent<LevelCube>();
        })
        {
            Active = false,
        };

        var tour = Root(scene, "Tour").AddComponent<MainMenu>();
        tour.cam = cameraObject.Transform;
        var stops = new List<Transform>();
        var levels = new List<GameObject>();
        var numbers = new List<GameObject>();
        // Markers alternate sides, 12 units apart. For i = 1 the level stands at (8, 1, 22), its
        // number 4 units above it, and the camera stop at (4, 12, 6): half as far sideways and 16
        // units back. Five is also the highest digit drawn below, so a sixth marker would show a
        // 5.
        for (var i = 0; i < 5; i++)
        {
            var z = 10f + 12f * i;
            var x = i % 2 == 0 ? -8f : 8f;
            stops.Add(Root(scene, $"Stop{i}", new Vector3(x * 0.5f, 12f, z - 16f)).Transform);
            var level = Root(scene, $"Level{i + 1}", new Vector3(x, 1f, z));
            Visual(level, Cube, WorldStyle.Monsoon.Unaligned, 0.4f).GameObject.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            Box(level, Vector3.One, trigger: true);
            level.AddComponent<LevelController>();
            levels.Add(level);
            var number = Root(scene, $"Number{i + 1}", new Vector3(x, 5f, z));
            Visual(number, Digit(i + 1), Color.White, 0.3f, Color.White.Scaled(0.3f));
            numbers.Add(number);
        }

        // The three arrays run in parallel: index i is the stop, level and number of the same
        // marker, so entries must be added to all three together.
        tour.cameraPositions = stops.ToArray();
        tour.levelObjects = levels.ToArray();
        tour.numberObjects = numbers.ToArray();

        var demo = Root(scene, "GameManagerDemo").AddComponent<GameManagerDemo>();
        demo.levelMapController = map;
    }

    /// <summary>
    /// Each string is a 3 by 5 grid with rows separated by line breaks, top row first. The last
    /// case draws 5 and also catches any number outside 1 to 4.
    /// </summary>
    private static Mesh Digit(int n) => Mesh.FromVoxels(n switch
    {
        1 => ".#.\n##.\n.#.\n.#.\n###",
        2 => "##.\n..#\n.#.\n#..\n###",
        3 => "##.\n..#\n.#.\n..#\n##.",
        4 => "#.#\n#.#\n###\n..#\n..#",
        _ => "###\n#..\n##.\n..#\n##.",
    }, 0.5f, 1, $"Digit{n}");
}
