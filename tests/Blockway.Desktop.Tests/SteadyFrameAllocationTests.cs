using Blockway.Engine;
using Blockway.Game;
using Blockway.Game.Tests;
using Blockway.Raylib;

namespace Blockway.Desktop.Tests;

/// <summary>
/// The screens a player rests on, shown through the window's own frame loop (input, audio, video,
/// snapshot, renderer, interface): once warmed up, a frame allocates no managed memory. Counted
/// in bytes, so the outcome does not depend on the machine's speed.
/// </summary>
[Collection("Window")]
public class SteadyFrameAllocationTests
{
    private const string NoDisplay = "No display here (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to open the window.";
    private const int Warmup = 180;
    private const int Measured = 120;

    private static readonly int[] Straight = new int[8];

    public static TheoryData<string> Screens => new() { "main menu", "gameplay", "revive offer" };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void A_resting_screen_allocates_nothing_a_frame_in_the_window(string screen)
    {
        Skip.IfNot(GameProcess.HasDisplay, NoDisplay);
        // The revive level's second piece has its sixth block out of line, and nobody moves it.
        var ways = screen == "revive offer"
            ? new[] { Straight, Straight, new[] { 0, 0, 0, 0, 0, 1, 0, 0 }, Straight, Straight }
            : Enumerable.Repeat(Straight, 12).ToArray();
        var launch = screen == "main menu"
            ? new GameLaunchOptions { Mute = true }
            : new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 2, Mute = true };
        using var host = GameHost.Create(launch, configure: screen == "main menu" ? null : e => e.Resources.AddText(nameof(World.Monsoon), TwoLevels(ways)));
        using var window = new DesktopHost(host.Engine, new DesktopHostOptions
        {
            Width = 360, Height = 640, Audio = false, Shadows = ShadowMode.On, FixedStep = true, RecordFrames = true, Frames = Warmup + Measured,
        });
        Assert.True(window.Open(out var error), error);
        host.Boot(SceneNames.Startup);
        // Loaded, as the shipped SDK's test ads are a moment after start: the game's periodic check then asks for nothing.
        GameHost.Ads.RewardedReady = true;
        switch (screen)
        {
            case "main menu":
                Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 600), "the main menu did not load");
                break;
            case "gameplay":
                Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 400), "the level was not laid out");
                host.Frames(30);
                // The runner stands on the start with the first pieces shown.
                Player.Instance!.speed = 0f;
                PlatformMovement.Instance!.EnableNextWay(4);
                break;
            default:
                Assert.True(host.RunUntil(() => Player.Instance is { IsReviveOffered: true }, 3000), "the runner did not fall");
                break;
        }

        host.Frames(120);
        // A change waiting to be saved is written a few seconds later, once: not part of the resting frame.
        host.Engine.Settings.Flush();
        Assert.Equal(Warmup + Measured, window.Run());
        Assert.True(screen != "revive offer" || Player.Instance!.IsReviveOffered, "the revive offer went away while measured");

        var allocating = window.FrameAllocations.Skip(Warmup).Select((bytes, i) => (Frame: Warmup + i + 1, Bytes: bytes)).Where(f => f.Bytes != 0).ToList();
        Assert.True(allocating.Count == 0,
            $"{screen}: {allocating.Count} of {Measured} steady frames allocated: {string.Join(", ", allocating.Take(10).Select(f => $"frame {f.Frame} {f.Bytes} B"))}");
    }

    /// <summary>A Monsoon file whose second level (the first is its tutorial) has these ways.</summary>
    private static string TwoLevels(int[][] ways)
    {
        var list = string.Join(',', ways.Select(w => $"{{\"wayPrefabIndex\":0,\"platformSlots\":[{string.Join(',', w)}]}}"));
        return $"{{\"level\":[{{\"levelNumber\":1,\"ways\":[{list}]}},{{\"levelNumber\":2,\"ways\":[{list}]}}]}}";
    }
}
