/*
 * Boots the level map without a window and checks its row of cubes, the camera tour and the reload
 * key. Each test takes a fresh map from StartMap, finds objects by name and, where input matters,
 * taps keys on the host.
 */
using Blockway.Engine;

namespace Blockway.Game.Tests.Worlds;

public class LevelMapTests
{
    /// <summary>
    /// Goes through the startup scene, waits up to 30 frames for the map and gives it two more. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost StartMap(int seed = 3)
    {
        var host = GameHost.Create(new GameLaunchOptions { Scene = SceneNames.LevelMap }, seed: seed);
        host.Boot(SceneNames.Startup);
        host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.LevelMap, 30);
        host.Frames(2);
        return host;
    }

    [Fact]
    public void The_cube_row_uses_size_five_by_default_and_keeps_side_offsets_to_one_or_two_sizes()
    {
        using var host = StartMap();
        var row = GameObject.Find("CubeRow")!.Transform;
        var cubes = row.Children.Select(c => c.GameObject).Where(g => g.GetComponent<LevelCube>() is not null).ToArray();
        Assert.Equal(10, cubes.Length);
        for (var i = 0; i < cubes.Length; i++)
        {
            var t = cubes[i].Transform;
            Assert.Equal(5f, t.LocalScale.X);
            // Spacing equals cube size, so the cubes follow on without gaps: the tenth is at Z 45.
            Assert.Equal(5f * i, t.Position.Z, 3);
            Assert.Contains(t.Position.X, new[] { 0f, 5f, -5f, 10f, -10f });
        }

        Assert.Equal(0f, cubes[0].Transform.Position.X);
        Assert.Null(GameObject.Find("CubeRow")!.GetComponent<LevelMapController>()!.GetLastBlock());
    }

    [Fact]
    public void The_camera_tour_wraps_from_the_last_stop_to_the_first()
    {
        using var host = StartMap();
        var tour = GameObject.Find("Tour")!.GetComponent<MainMenu>()!;
        Assert.Equal(0, tour.currentCameraPosition);
        for (var i = 0; i < 4; i++)
        {
            host.Tap(Key.N);
        }

        // Stops are numbered 0 to 4, so the fifth tap is the one that wraps.
        Assert.Equal(4, tour.currentCameraPosition);
        host.Tap(Key.N);
        Assert.Equal(0, tour.currentCameraPosition);
        Assert.True(tour.levelObjects[0].GetComponent<Collider>()!.Enabled);
        Assert.False(tour.levelObjects[4].GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void R_reloads_the_map()
    {
        using var host = StartMap();
        var before = GameObject.Find("CubeRow");
        host.Tap(Key.R);
        // The old reference proves a real reload; finding a CubeRow by name would also succeed if
        // the first had survived.
        Assert.True(before!.IsDestroyed);
        Assert.NotNull(GameObject.Find("CubeRow"));
    }
}
