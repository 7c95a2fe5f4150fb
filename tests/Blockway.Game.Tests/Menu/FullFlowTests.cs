/*
 * Runs a headless game from the start menu into a level, and in two tests back to the menu,
 * checking stored progress, the events file and the log on the way. Each test boots its own host
 * with StartMenu, which can swap in level text or settings before the menu is up. From there a
 * test clicks a level button, or lets autoplay do it, and steps the game with RunUntil until a
 * condition holds or its limit runs out. Scene objects are reached through statics such as
 * UIManager.Instance, so a test has to wait for the scene that sets them before using them.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

public class FullFlowTests
{
    /// <summary>Two short monsoon levels: one straight piece each, the second with a block out of line.</summary>
    internal const string TwoShortLevels = """
        {"level":[
          {"levelNumber":1,"ways":[{"wayPrefabIndex":0,"platformSlots":[0,0,0,0,0,0,0,0]},{"wayPrefabIndex":0,"platformSlots":[0,0,1,0,0,-1,0,0]}]},
          {"levelNumber":2,"ways":[{"wayPrefabIndex":0,"platformSlots":[0,0,0,0,0,0,0,0]},{"wayPrefabIndex":0,"platformSlots":[0,1,0,0,0,0,0,0]}]}
        ]}
        """;

    [Fact]
    public void From_the_start_up_scene_through_a_level_button_to_a_win_and_back_to_the_menu_with_the_next_level_open()
    {
        // The level text is replaced under the world's name, so the menu builds its Monsoon
        // buttons from these two levels. Autoplay then plays the level, as the test itself sends
        // no movement keys.
        using var host = StartMenu(configure: e => e.Resources.AddText(nameof(World.Monsoon), TwoShortLevels),
            launch: new GameLaunchOptions { Autoplay = true });
        Assert.True(IsOpen(LevelButton(World.Monsoon, 1)));
        Assert.False(IsOpen(LevelButton(World.Monsoon, 2)));
        // With two levels in the replaced text there is no third button at all, which is different
        // from a locked one: LevelButton throws.
        Assert.Throws<InvalidOperationException>(() => LevelButton(World.Monsoon, 3));

        Click(host, LevelButton(World.Monsoon, 1).GameObject);
        Assert.True(host.RunUntil(() => UIManager.Instance?.winPanelScreen is { ActiveSelf: true }, 1800), "the level was not won");
        // The stored number is the highest open level, so winning level 1 stores 2. The default of
        // 0 makes a missing key fail here.
        Assert.Equal(2, StoredSettings.GetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 0));
        Assert.Equal(2, StoredSettings.GetInt(PlayerPrefsConstants.REACHLEVEL, 0));

        Click(host, Find(UIManager.Instance!.winPanelScreen!, "MenuButton"));
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 30));
        host.Frames(3);
        Assert.True(IsOpen(LevelButton(World.Monsoon, 2)));
        Assert.Contains("Unlocked: MonsoonLevel2", host.LogLines);
    }

    [Fact]
    public void The_events_of_a_level_played_from_the_menu_reach_the_events_file()
    {
        using var host = StartMenu(beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 2),
            launch: new GameLaunchOptions { Autoplay = true });
        // Both are taken before the first scene change, so the Same checks at the end can show
        // that coming back to the menu did not replace them.
        var (analytics, social) = (FlurryController.Instance, EngineObject.FindFirstObjectByType<FacebookAnalytics>());
        Click(host, LevelButton(World.Monsoon, 2).GameObject);
        Assert.True(host.RunUntil(() => UIManager.Instance?.winPanelScreen is { ActiveSelf: true }, 60 * 120), "the level was not won");
        Click(host, Find(UIManager.Instance!.winPanelScreen!, "MenuButton"));
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 30));

        // The list fixes order and count together: the menu event comes twice, once at launch and
        // once on the return, while the launch events come once.
        Assert.Equal(["GameFirstLaunch", "GameLaunch", "GameMainMenu", "GameMode", "LevelNo", "LevelComplete", "GameMainMenu"],
            EventNames(host.DataDirectory));
        Assert.Same(analytics, FlurryController.Instance);
        Assert.Same(social, EngineObject.FindFirstObjectByType<FacebookAnalytics>());
    }

    [Fact]
    public void With_the_analytics_facade_gone_each_lost_event_is_named_in_the_log_and_play_goes_on()
    {
        using var host = StartMenu(configure: e => e.Resources.AddText(nameof(World.Monsoon), TwoShortLevels));
        // The frame between the destroy and the check gives the engine a step to drop the facade
        // before a level button is clicked.
        EngineObject.Destroy(FlurryController.Instance!.GameObject);
        host.Frame();
        Assert.Null(FlurryController.Instance);

        Click(host, LevelButton(World.Monsoon, 1).GameObject);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 }, 200), "the level was not built");
        Assert.Contains("Analytics: no analytics facade is running; the event 'GameMode' is not sent.", host.LogLines);
        Assert.Contains("Analytics: no analytics facade is running; the event 'LevelNo' is not sent.", host.LogLines);
    }

    [Fact]
    public void With_autoplay_the_menu_presses_its_furthest_open_level_a_moment_after_it_shows()
    {
        using var host = StartMenu(beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 3),
            launch: new GameLaunchOptions { Autoplay = true });
        // Half the reaction time is too early for a press, so a click logged by now would mean
        // autoplay does not wait.
        host.RunSeconds(MenuAutoplay.ReactionSeconds / 2f);
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Clicking ", StringComparison.Ordinal));

        // Requiring a level above 0 passes over a generator that exists but has not built its
        // level yet.
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 120), "no level was started");
        Assert.Contains("Clicking MonsoonLevel3", host.LogLines);
        Assert.Equal(3, LevelGenerator.Instance!.currentLevel);
    }

    /// <summary>
    /// Reads one JSON object per line, in file order. ToList forces the lazy read, so the file is
    /// closed again before the names are compared.
    /// </summary>
    private static List<string> EventNames(string dataDirectory) =>
        File.ReadLines(Path.Combine(dataDirectory, LocalAnalyticsSdk.FileName))
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
            .ToList();
}
