using Blockway.Engine;
using Blockway.Game;
using Blockway.Game.Tests;
using Blockway.Game.Tests.Runner;
using Blockway.Raylib;
using static Blockway.Game.Tests.Runner.RunnerHost;

namespace Blockway.Desktop.Tests;

/// <summary>
/// The 3D view, drawn by the real backend, through a fall, the revive, jumps over raised walls and
/// slides: the camera never sits inside a block, so no colour fills the view. The level is played
/// on the headless tests' fixed clock by their pilot; every fifth frame is drawn and measured.
/// </summary>
[Collection("Window")]
public class CameraViewTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";

    /// <summary>No colour may cover more of the view than this (a normal frame's largest is about an eighth).</summary>
    private const float MaxShare = 1f / 3f;

    /// <summary>Levels with falls, raised walls and slides, and a block out of line past their tutorial zones.</summary>
    public static TheoryData<World, int, int> Levels => new()
    {
        { World.Monsoon, 2, 9 },
        { World.Desert, 3, 24 },
        { World.Monsoon, 13, 40 },
    };

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void No_colour_fills_the_view_through_a_fall_a_revive_jumps_and_slides(World world, int level, int missed)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        var dir = GameProcess.OutputFolder($"camera-{world}-{level}");
        using var host = GameHost.Create(new GameLaunchOptions { World = world.ToString(), LevelNumber = level, Mute = true });
        using var window = new DesktopHost(host.Engine, new DesktopHostOptions { Width = 540, Height = 960, Audio = false, Shadows = ShadowMode.Off });
        Assert.True(window.Open(out var error), error);
        window.DrawAndRead(withUi: false);
        host.Boot(SceneNames.Startup);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 300), "the level was not built");
        host.Frame();
        GameHost.Ads.RewardedReady = true;

        var pilot = new LevelPilot(host);
        pilot.Ignore(missed);
        var frame = 0;
        var worst = (Share: 0f, Frame: 0);
        var over = new List<string>();
        bool Watch(Func<bool> done)
        {
            if (++frame % 5 == 0)
            {
                var (rgba, width, height) = window.DrawAndRead(withUi: false);
                var share = LargestColourShare(rgba);
                if (share > worst.Share)
                {
                    worst = (share, frame);
                    WritePpm(Path.Combine(dir, "largest-colour.ppm"), rgba, width, height);
                }

                if (share > MaxShare)
                {
                    over.Add($"frame {frame}: {share:P0}");
                }

                if (frame % 60 == 0 || share > MaxShare)
                {
                    WritePpm(Path.Combine(dir, $"frame-{frame:D5}.ppm"), rgba, width, height);
                }
            }

            return done();
        }

        Assert.True(pilot.PlayUntil(() => Watch(() => Walker.IsReviveOffered), 4000), "the runner did not fall");
        Walker.ShowAd();
        GameHost.Ads.RaiseRewarded(IAdClient.RewardedEventName);
        pilot.Attend(missed);
        Assert.True(pilot.PlayUntil(() => Watch(() => Walker.IsFinished || Hud.GameOverPanel!.ActiveSelf), 9000), "the run did not end");
        Assert.True(Walker.IsFinished, "the revived run did not reach the finish");
        for (var i = 0; i < 90; i++)
        {
            Watch(() => false);
            host.Frame();
        }

        File.WriteAllText(Path.Combine(dir, "largest-colour.txt"), $"largest share {worst.Share:P1} at frame {worst.Frame} of {frame}\n");
        Assert.True(over.Count == 0, $"one colour over a third of the view: {string.Join(", ", over.Take(8))}");
    }

    /// <summary>The share of the view taken by its commonest colour, colours counted to 16 steps a channel.</summary>
    internal static float LargestColourShare(byte[] rgba)
    {
        var bins = new int[4096];
        var most = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var bin = (rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4;
            most = Math.Max(most, ++bins[bin]);
        }

        return most / (rgba.Length / 4f);
    }

    /// <summary>A picture for a person to look at, in the plainest format there is.</summary>
    private static void WritePpm(string path, byte[] rgba, int width, int height)
    {
        using var file = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n");
        file.Write(header);
        var row = new byte[width * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                row[x * 3] = rgba[i];
                row[x * 3 + 1] = rgba[i + 1];
                row[x * 3 + 2] = rgba[i + 2];
            }

            file.Write(row);
        }
    }
}
