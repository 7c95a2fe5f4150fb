/*
 * Builds one level and steps 60 frames, then requires the runner's height to be within 0.1 of the
 * path's top, neither fallen nor floating.
 */
using Blockway.Engine;

namespace Blockway.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void A_level_builds_and_the_runner_stands_on_the_start_platform()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 3);
        Assert.Equal(3, LevelGenerator.Instance!.currentLevel);
        Assert.True(PlatformMovement.Instance!.platforms.Count >= 32);
        host.Frames(60);
        var y = Player.Instance!.Transform.Position.Y;
        Assert.InRange(y, PathGeometry.Top - 0.1f, PathGeometry.Top + 0.1f);
    }
}
