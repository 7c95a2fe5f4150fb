/*
 * Checks which levels and worlds are open, from the stored counters to the buttons and lock images
 * on the selector's pages. Each world has its own counter, which names its last open level;
 * MenuLevelManager reads the counters at the start, raises them on a win and writes them back.
 * Most tests plant counters before the boot and then page through the menu. Others set the world
 * and the level by hand and report a win without playing. Page objects are not named after the
 * world they hold, so the page order matters when reading the checks.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

public class UnlockTests
{
    /// <summary>Page by page: the world whose buttons it holds and how many.</summary>
    private static readonly (int Page, World World, int Levels)[] s_pages =
    {
        (0, World.Monsoon, 40),
        (1, World.Desert, 30),
        (2, World.Ice, 30),
        (3, World.Lava, 20),
    };

    [Fact]
    public void A_fresh_install_opens_the_first_level_of_every_page_and_keeps_every_world_lock()
    {
        using var host = StartMenu();
        foreach (var (page, world, levels) in s_pages)
        {
            ShowPage(host, page);
            Assert.True(IsOpen(LevelButton(world, 1)), $"{world} 1");
            for (var n = 2; n <= levels; n++)
            {
                Assert.False(IsOpen(LevelButton(world, n)), $"{world} {n}");
            }

            // Find throws when there is no such object, so the page holds no button past its last
            // level.
            Assert.Throws<InvalidOperationException>(() => Find($"{world}Level{levels + 1}"));
        }

        Assert.True(LockOf("IcePanel").ActiveSelf);
        Assert.True(LockOf("DesertPanel").ActiveSelf);
        Assert.True(LockOf("LavaPanel").ActiveSelf);
    }

    [Fact]
    public void Each_page_holds_one_world_and_is_locked_by_that_worlds_own_counter()
    {
        using var host = StartMenu(beforeBoot: e =>
        {
            e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 5);
            e.Settings.SetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, 3);
            e.Settings.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 2);
            e.Settings.SetInt(PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL, 4);
        });
        // Four different counters, so a page that read another world's counter would open the
        // wrong number of buttons.
        var open = new Dictionary<World, int> { [World.Monsoon] = 5, [World.Desert] = 3, [World.Ice] = 2, [World.Lava] = 4 };
        // In page order. The names are crossed: IcePanel is page 1 with the Desert buttons, and
        // DesertPanel is page 2 with the Ice ones.
        var panels = new[] { "MonsoonPanel", "IcePanel", "DesertPanel", "LavaPanel" };
        foreach (var (page, world, levels) in s_pages)
        {
            ShowPage(host, page);
            Assert.True(Find(panels[page]).ActiveSelf);
            // Exactly one panel may be shown, so the page before must have been hidden.
            Assert.Single(panels, p => Find(p).ActiveSelf);
            for (var n = 1; n <= levels; n++)
            {
                var button = LevelButton(world, n);
                Assert.Equal((int)world, button.LoadWorldIndex);
                // The button carries the zero-based index: level 1 loads index 0.
                Assert.Equal(n - 1, button.loadLevelInt);
                Assert.Equal(n <= open[world], IsOpen(button));
            }
        }

        Assert.Contains("Unlocked: MonsoonLevel5", host.LogLines);
        Assert.DoesNotContain("Unlocked: MonsoonLevel6", host.LogLines);
    }

    [Fact]
    public void A_page_comes_up_with_its_locks_in_place_and_the_selector_wraps_from_the_last_page_on_the_next_frame()
    {
        using var host = StartMenu();
        var selector = Find("WorldSelector").GetComponent<WorldChangerScript>()!;

        // Shown for the first time: locked on the frame it appears, before the delayed update.
        selector.WorldChangeButton();
        host.Frame();
        Assert.True(Find("IcePanel").ActiveSelf);
        // Tests the button itself and not IsOpen, which is also false when only the lock icon
        // shows; a click could then still get through.
        Assert.False(LevelButton(World.Desert, 2).GetComponent<Button>()!.Interactable);

        selector.WorldChangeButton();
        host.Frame();
        selector.WorldChangeButton();
        host.Frame();
        Assert.True(Find("LavaPanel").ActiveSelf);
        Assert.False(Find("DesertPanel").ActiveSelf);
        Assert.False(LevelButton(World.Lava, 2).GetComponent<Button>()!.Interactable);
        selector.WorldChangeButton();
        // The index stands one past the last page, 3, until the next frame brings it back to 0.
        // Code that reads it straight after a press has to allow for 4.
        Assert.Equal(4, WorldChangerScript.worldChangeIndex);
        host.Frame();
        Assert.Equal(0, WorldChangerScript.worldChangeIndex);
        Assert.True(Find("MonsoonPanel").ActiveSelf);
        Assert.False(Find("LavaPanel").ActiveSelf);
    }

    [Theory]
    [InlineData(World.Monsoon, 4, 1, 1, 1)]
    [InlineData(World.Desert, 1, 4, 1, 1)]
    [InlineData(World.Ice, 1, 1, 4, 1)]
    [InlineData(World.Lava, 1, 1, 1, 4)]
    public void Three_wins_raise_only_the_played_worlds_counter_a_replay_raises_nothing_and_every_win_writes_every_key(World world, int monsoon,
        int desert, int ice, int lava)
    {
        using var host = StartMenu();
        var manager = MenuLevelManager.Instance!;
        // Set by hand because no level is loaded; the manager takes the world from here and the
        // level from GameManager.
        ScenesManager.CurrentWorldIndex = (int)world;
        for (var i = 0; i < 3; i++)
        {
            // Each win is on the last open level: index 0 moves the counter from 1 to 2, index 1
            // to 3 and index 2 to 4.
            GameManager.Instance!.level = i;
            manager.IncrementLevelUnlock();
        }

        // Winning the first level again opens nothing more.
        GameManager.Instance!.level = 0;
        manager.IncrementLevelUnlock();

        var settings = host.Engine.Settings;
        // The default of -1 tells a key that was never written from one written as 1.
        Assert.Equal(monsoon, settings.GetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, -1));
        Assert.Equal(desert, settings.GetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, -1));
        Assert.Equal(ice, settings.GetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, -1));
        Assert.Equal(lava, settings.GetInt(PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL, -1));
        // The reached level follows the Monsoon counter whichever world was played, so three
        // Desert wins leave it at 1.
        Assert.Equal(monsoon, settings.GetInt(PlayerPrefsConstants.REACHLEVEL, -1));
    }

    [Theory]
    [InlineData(19, 14, 9, true, true, true)]
    [InlineData(20, 14, 9, false, true, true)]
    [InlineData(19, 15, 9, true, false, true)]
    [InlineData(1, 1, 10, true, true, false)]
    [InlineData(40, 99, 99, false, false, false)]
    public void The_world_lock_images_open_at_20_monsoon_15_desert_and_10_ice_levels(int monsoon, int desert, int ice, bool desertLocked, bool iceLocked,
        bool lavaLocked)
    {
        using var host = StartMenu(beforeBoot: e =>
        {
            e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, monsoon);
            e.Settings.SetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, desert);
            e.Settings.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, ice);
        });
        // The lock on IcePanel is the Desert world's and opens with the Monsoon counter; the one
        // on DesertPanel is the Ice world's. The rows sit on both sides of each limit: 19 and 20,
        // 14 and 15, 9 and 10.
        Assert.Equal(desertLocked, LockOf("IcePanel").ActiveSelf);
        Assert.Equal(iceLocked, LockOf("DesertPanel").ActiveSelf);
        Assert.Equal(lavaLocked, LockOf("LavaPanel").ActiveSelf);

        // A counter past the world's last level only means every button is open.
        if (!desertLocked)
        {
            Assert.True(IsOpen(LevelButton(World.Monsoon, 20)));
        }
    }

    [Fact]
    public void Reaching_ice_level_10_opens_lava_and_a_lava_win_opens_its_next_level_across_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blockway-lava-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One short of the 10 that opens Lava, so the win below is what makes the difference.
            using (var first = StartMenu(folder, beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 9)))
            {
                Assert.True(LockOf("LavaPanel").ActiveSelf);
                ScenesManager.CurrentWorldIndex = (int)World.Ice;
                // Index 8 is level 9, the last one open, so winning it raises the counter from 9
                // to 10.
                GameManager.Instance!.level = 8;
                MenuLevelManager.Instance!.IncrementLevelUnlock();
                ScenesManager.CurrentWorldIndex = (int)World.Lava;
                GameManager.Instance.level = 0;
                MenuLevelManager.Instance.IncrementLevelUnlock();
            }

            // Starts only after the first host is disposed, on the same folder. It is declared
            // inside the try, so it is disposed before the folder is deleted.
            using var second = StartMenu(folder);
            Assert.False(LockOf("LavaPanel").ActiveSelf);
            ShowPage(second, 3);
            // The single Lava win moved that counter from 1 to 2: level 2 is open and level 3 is
            // not.
            Assert.True(IsOpen(LevelButton(World.Lava, 2)));
            Assert.False(IsOpen(LevelButton(World.Lava, 3)));
            Assert.Equal(10, second.Engine.Settings.GetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 0));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_save_from_before_lava_had_a_counter_keeps_every_value_and_starts_lava_at_its_first_level()
    {
        using var host = StartMenu(beforeBoot: e =>
        {
            e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 21);
            e.Settings.SetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, 16);
            e.Settings.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 11);
            e.Settings.SetInt(PlayerPrefsConstants.REACHLEVEL, 21);
        });
        // Starting the game does not write the missing key; Lava simply counts as being at level 1
        // until its first win.
        Assert.False(host.Engine.Settings.HasKey(PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL));
        ShowPage(host, 3);
        Assert.False(LockOf("LavaPanel").ActiveSelf);
        Assert.True(IsOpen(LevelButton(World.Lava, 1)));
        Assert.False(IsOpen(LevelButton(World.Lava, 2)));

        // The first Lava win writes the new key beside the old ones, which keep their values.
        ScenesManager.CurrentWorldIndex = (int)World.Lava;
        MenuLevelManager.Instance!.IncrementLevelUnlock();
        var settings = host.Engine.Settings;
        // Read in the order of the keys below: Monsoon, Desert, Ice and the reached level as
        // planted, then Lava raised from 1 to 2.
        Assert.Equal([21, 16, 11, 21, 2],
            new[]
            {
                PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL,
                PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, PlayerPrefsConstants.REACHLEVEL, PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL,
            }.Select(k => settings.GetInt(k, -1)));
    }

    [Fact]
    public void A_second_manager_removes_itself_but_reads_the_counters_and_the_first_stays_in_charge()
    {
        using var host = StartMenu();
        var first = MenuLevelManager.Instance!;
        // Written after the first manager has read its counters, so a 7 can only be seen by one
        // that reads the store later.
        host.Engine.Settings.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 7);
        var second = new GameObject("AnotherManager").AddComponent<MenuLevelManager>();
        // The second manager is checked for removal after a frame has passed.
        host.Frame();
        Assert.Same(first, MenuLevelManager.Instance);
        Assert.True(second.IsDestroyed);
        // The fields of a destroyed component can still be read, which shows that it loaded the
        // counters before it went. The first manager keeps the 1 it read at the start.
        Assert.Equal(7, second.icecurrentUnlockedLevelNumber);
        Assert.Equal(1, first.icecurrentUnlockedLevelNumber);
    }

    [Fact]
    public void A_locked_button_takes_no_click_and_the_B_key_logs_the_stored_counters()
    {
        using var host = StartMenu(beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.REACHLEVEL, 3));
        Click(host, LevelButton(World.Monsoon, 2).GameObject);
        // A click that is accepted writes this line, so its absence shows that the locked button
        // did not react.
        Assert.DoesNotContain("Clicking MonsoonLevel2", host.LogLines);
        Assert.False(Controller.loadingPanelObject!.ActiveSelf);

        host.Tap(Key.B);
        // The key logs what is in the store. A fresh store has no such counter and gives 0,
        // although the menu treats level 1 as open.
        Assert.Contains("CurrentUnlockedLevel 0", host.LogLines);
        Assert.Contains("ReachLevel 3", host.LogLines);
    }

    [Fact]
    public void The_legacy_list_opens_buttons_up_to_the_reached_level_and_refuses_a_scene_it_does_not_have()
    {
        using var host = GameHost.Create();
        // Stored before the boot, so the list finds it when it starts.
        host.Engine.Settings.SetInt(PlayerPrefsConstants.REACHLEVEL, 2);
        LevelManager1? list = null;
        host.Engine.Scenes.Register("LegacyList", _ =>
        {
            var root = new GameObject("List");
            for (var i = 0; i < 6; i++)
            {
                var child = new GameObject("Entry" + i, root.Transform);
                // The second entry gets no Button, to see how the list deals with a child that has
                // none.
                if (i != 1)
                {
                    child.AddComponent<Button>();
                }
            }

            // Added after its children, so they are there whenever it collects them.
            list = root.AddComponent<LevelManager1>();
        });
        host.Boot("LegacyList");
        host.Frame();
        // A child without a button keeps its place as null, so the later positions in the list do
        // not shift.
        Assert.Null(list!.LevelButtons[1]);
        var interactable = list.LevelButtons.Where(b => b is not null).Select(b => b!.Interactable).ToArray();
        // The null is left out, so these are Entry0, Entry2, Entry3, Entry4 and Entry5: with a
        // reached level of 2 the first two can be pressed.
        Assert.Equal(new[] { true, true, false, false, false }, interactable);

        list.PlayLevel(99);
        host.Frame();
        Assert.Equal("LegacyList", SceneManager.ActiveScene.Name);
        // The refusal is logged with the number asked for, and the scene stays as it was.
        Assert.Contains(host.LogLines, l => l.Contains("scene 99", StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks among the page's direct children, shown or not, because the lock has the same name on
    /// several pages and a search through the scene would stop at the first. Single throws when a
    /// page has no lock or more than one.
    /// </summary>
    private static GameObject LockOf(string panel) => Find(panel).Transform.Children.Select(c => c.GameObject).Single(g => g.Name == "WorldLockImage");
}
