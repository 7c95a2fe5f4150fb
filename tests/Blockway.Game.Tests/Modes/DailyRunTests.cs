using Blockway.Engine;
using Blockway.Game.Tests.Menu;
using Blockway.Game.Tests.Runner;

namespace Blockway.Game.Tests.Modes;

public class DailyRunTests
{
    private static readonly DateOnly s_day = new(2026, 12, 24);

    /// <summary>
    /// From the menu's Daily page a person plays the day's Ice path to its end: the win is kept as
    /// that day's result and shown on the page, and no world level opens for it.
    /// </summary>
    [Fact]
    public void A_daily_path_won_from_the_menu_keeps_its_own_result_and_opens_no_level()
    {
        // The Ice world is open (the Desert's levels to 15), so its daily path is too.
        using var host = MenuKit.StartMenu(launch: new GameLaunchOptions { Today = s_day, Mute = true },
            beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, WorldUnlockingScript.IceOpensAt));
        MenuKit.Click(host, "ModesButton");
        MenuKit.Click(host, "DailyTab");
        Assert.Equal("Today, Thursday 24 December 2026", MenuKit.Find("DateText").GetComponent<Text>()!.Value);
        var play = MenuKit.Find("DailyIce").GetComponent<Button>()!;
        CustomLevelTests.WaitFor(host, () => play.Interactable);

        MenuKit.Click(host, "DailyIce");
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 } && Player.Instance is not null, 600));
        Assert.Equal(RunKind.Daily, RunMode.Active!.Kind);
        Assert.Equal(World.Ice, GameManager.Instance!.currentWorld);
        Assert.Equal(DailyPath.Ways, LevelGenerator.Instance!.ways.Count);
        Assert.Equal("Daily 24 Dec", UIManager.Instance!.LevelNumberText!.Value);

        var pilot = new LevelPilot(host);
        Assert.True(pilot.PlayUntil(() => Player.Instance!.IsFinished || Player.Instance.IsReviveOffered, 60 * 120));
        Assert.True(Player.Instance!.IsFinished, "the pilot won the daily path");
        host.Frames(3);
        Assert.Equal(1, StoredSettings.GetInt(ModeRuns.DailyWonKey(World.Ice, s_day), 0));
        Assert.Equal(DailyPath.Ways * SolveResult.BlocksPerWay, StoredSettings.GetInt(ModeRuns.DailyBestKey(World.Ice, s_day), 0));
        Assert.Equal(WorldUnlockingScript.IceOpensAt, StoredSettings.GetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, 1));
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 1));
        Assert.False(LevelProgress.IsWon(World.Ice, 0), "the world's first level is not won by the daily path");

        // Back on the menu the run is over, and the page says the day is cleared.
        GameManager.Instance!.LoadMainMenu();
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 60));
        host.Frames(3);
        Assert.Null(RunMode.Active);
        MenuKit.Click(host, "ModesButton");
        CustomLevelTests.WaitFor(host, () => MenuKit.Find("DailyIce").GetComponent<Button>()!.Interactable);
        Assert.Equal("Cleared!", MenuKit.Find(MenuKit.Find("DailyIceRow"), "StatusText").GetComponent<Text>()!.Value);
        MenuKit.Click(host, "DailyEarlier");
        Assert.Equal("Wednesday 23 December 2026", MenuKit.Find("DateText").GetComponent<Text>()!.Value);
        CustomLevelTests.WaitFor(host, () => MenuKit.Find("DailyIce").GetComponent<Button>()!.Interactable);
        Assert.Equal("Not played yet", MenuKit.Find(MenuKit.Find("DailyIceRow"), "StatusText").GetComponent<Text>()!.Value);
    }
}
