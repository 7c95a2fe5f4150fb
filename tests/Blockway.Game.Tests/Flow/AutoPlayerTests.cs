using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Flow;

/// <summary>--autoplay: the game plays itself as a person would, through the panels and ads around a level too.</summary>
public class AutoPlayerTests
{
    private readonly ManualDelay _delay = new();

    /// <summary>The game under --autoplay with the desktop's own ads, whose real-time loads finish at once.</summary>
    private HeadlessHost Start(World world, int level, string? levelJson = null)
    {
        var host = Create(new GameLaunchOptions { World = world.ToString(), LevelNumber = level, Autoplay = true }, configure: engine =>
        {
            AdManager.SdkFactory = () => new LocalAdSdk(engine, _delay);
            if (levelJson is not null)
            {
                engine.Resources.AddText(world.ToString(), levelJson);
            }
        });
        host.Boot(SceneNames.Startup);
        return host;
    }

    /// <summary>Steps frames, letting every ad that asks for one finish loading, until <paramref name="done"/>.</summary>
    private bool Run(HeadlessHost host, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Engine.MakeCurrent();
            if (done())
            {
                return true;
            }

            if (_delay.Pending > 0)
            {
                _delay.FireAllOnWorkerThread();
            }

            host.Frame();
        }

        return done();
    }

    private static LocalAdOverlay? Overlay => AdManager.Instance?.ad is LocalAdSdk sdk ? sdk.Overlay : null;

    [Fact]
    public void It_wins_closes_the_interstitial_and_goes_on_to_the_next_level()
    {
        using var host = Start(World.Monsoon, 5);
        Assert.True(Run(host, () => Player.Instance is { IsFinished: true }, 9000), "level 5 was not won");
        Assert.True(Run(host, () => Overlay is { IsShowing: true, IsRewardedVideo: false }, 600), "no interstitial after level 5");
        Assert.True(Run(host, () => GameManager.Instance!.level == 5 && LevelGenerator.Instance is { currentLevel: 6 }, 1200),
            "the interstitial was not closed and the next level not started");
        Assert.Contains(host.LogLines, l => l.Contains("Autoplay: won Monsoon level 5", StringComparison.Ordinal));
        Assert.True(Run(host, () => Player.Instance is { speed: > 0f }, 600));
    }

    [Fact]
    public void A_lost_run_takes_one_revive_video_and_plays_on()
    {
        // Out-of-line blocks one after another, two lanes out each, until one comes too late for a person.
        var chain = "{\"wayPrefabIndex\":0,\"platformSlots\":[2,-2,2,-2,2,-2,2,-2]}";
        var flat = "{\"wayPrefabIndex\":0,\"platformSlots\":[0,0,0,0,0,0,0,0]}";
        var json = $"{{\"level\":[{{\"levelNumber\":1,\"ways\":[{flat}]}},{{\"levelNumber\":2,\"ways\":[{flat},{chain},{chain},{chain},{flat}]}}]}}";
        using var host = Start(World.Monsoon, 2, json);
        Assert.True(Run(host, () => Player.Instance is { IsReviveOffered: true }, 9000), "the runner did not die");
        Assert.True(Run(host, () => Player.Instance is { RevivedOnce: true }, 1200), "the revive video was not watched to its end");
        // Stood back on the path before the block it fell at, the runner has the time it lacked.
        Assert.True(Run(host, () => Player.Instance is { IsFinished: true }, 6000), "the revived run was not won");
        var lines = host.LogLines.Where(l => l.Contains("Autoplay: ", StringComparison.Ordinal)).Select(l => l[l.IndexOf("Autoplay: ", StringComparison.Ordinal)..]);
        Assert.Equal(new[] { "Autoplay: died on Monsoon level 2", "Autoplay: won Monsoon level 2" }, lines);
    }

    [Fact]
    public void Keys_let_go_from_outside_are_pressed_again_and_a_pause_is_resumed()
    {
        using var host = Start(World.Ice, 5);
        Assert.True(Run(host, () => PlatformMovement.Instance is { isHolding: true }, 6000), "no drifting block was held");

        // Keys let go from outside (the window does so as it loses the focus) are taken up again.
        host.Engine.Input.ReleaseAll();
        host.Frame();
        Assert.False(PlatformMovement.Instance!.isHolding);
        Assert.True(Run(host, () => PlatformMovement.Instance is { isHolding: true }, 30), "the hold was not taken up again");

        // What the window does as it loses the focus: everything let go, the game paused.
        host.Engine.Input.ReleaseAll();
        host.Engine.Application.SetPaused(true);
        host.Frame();
        Assert.True(UIManager.Instance!.PausePanel!.ActiveSelf);
        host.Engine.Application.SetPaused(false);

        Assert.True(Run(host, () => UIManager.Instance!.PausePanel is { ActiveSelf: false }, 300), "Resume was not pressed");
        Assert.True(Run(host, () => Player.Instance is { IsFinished: true } or { IsReviveOffered: true }, 9000));
        Assert.True(Player.Instance!.IsFinished, "the level was lost after the pause");
    }
}
