/*
 * Follows the menu's panels and the hand-over between menu and gameplay, using mouse clicks and,
 * where playing would take too long, direct calls to the managers. StartMenu boots a host with the
 * progress a test needs, and the checks then read the menu controller, the current scene and the
 * static state that survives a scene change. That static state carries the chosen world, the
 * level, the page and a pending message from one scene to the next. Loading the menu again builds
 * a new controller, so tests that do so read Controller again afterwards.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

public class MenuFlowTests
{
    [Fact]
    public void A_level_button_shows_the_loading_bar_rising_with_the_load_and_builds_its_level()
    {
        using var host = StartMenu(beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 5));
        // Set to something other than 0 so that the check below can tell that the click resets it.
        ParticleAndEffectManager.levelInt = 2;
        Click(host, LevelButton(World.Monsoon, 5).GameObject);
        Assert.Contains("Clicking MonsoonLevel5", host.LogLines);
        var controller = Controller;
        Assert.True(controller.loadingPanelObject!.ActiveSelf);
        Assert.Equal(World.Monsoon, GameManager.Instance!.currentWorld);
        // GameManager counts levels from 0, so level 5 is stored as 4, while the generator's
        // currentLevel at the end of this test counts from 1.
        Assert.Equal(4, GameManager.Instance.level);
        Assert.Equal(0, ParticleAndEffectManager.levelInt);
        Assert.Equal(0, ScenesManager.CurrentWorldIndex);

        var fills = new List<float>();
        // Samples the bar once a frame for as long as the menu is the active scene. The limit of
        // 60 samples turns a load that does not finish into a failure instead of an endless loop.
        while (SceneManager.ActiveScene.Name == SceneNames.MainMenu)
        {
            fills.Add(controller.LoadingBar!.FillAmount);
            Assert.True(fills.Count < 60, "the gameplay scene never came");
            host.Frame();
        }

        // More than two different values means the bar passed through at least one step between
        // its first and last.
        Assert.True(fills.Distinct().Count() > 2, string.Join(", ", fills));
        // A list equal to its own sorted copy has no drop in it; equal neighbours are allowed, as
        // the load may stand still for a frame.
        Assert.Equal(fills.Order().ToArray(), fills.ToArray());
        // The last sample is from the frame before the scene changed, so the bar need not have
        // reached 1, only be nearly full.
        Assert.True(fills[^1] > 0.8f, string.Join(", ", fills));
        Assert.Equal(SceneNames.Gameplay, SceneManager.ActiveScene.Name);
        Assert.Equal(5, LevelGenerator.Instance!.currentLevel);
    }

    [Fact]
    public void A_win_and_the_way_back_to_the_menu_open_the_next_level_and_keep_the_page_and_the_music_state()
    {
        using var host = StartMenu(beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 20));
        ShowPage(host, 1);
        Click(host, "MusicToggle");
        Click(host, LevelButton(World.Desert, 1).GameObject);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 }, 60));
        Assert.Equal(World.Desert, GameManager.Instance!.currentWorld);
        // This is Desert's number in the World enum, not the menu page, which was 1.
        Assert.Equal(3, ScenesManager.CurrentWorldIndex);

        // Called directly in place of playing the level to a win. It works on the world just
        // started, so Desert goes from one open level to two and Monsoon's 20 is not involved.
        MenuLevelManager.Instance!.IncrementLevelUnlock();
        GameManager.Instance.LoadMainMenu();
        host.Frames(3);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        // Page 1 is the object named IcePanel, although the buttons used on it start Desert
        // levels. Finding it active shows that the page was kept.
        Assert.True(Find("IcePanel").ActiveSelf);
        Assert.True(IsOpen(LevelButton(World.Desert, 2)));
        Assert.False(IsOpen(LevelButton(World.Desert, 3)));
        Assert.True(Find("ToggleOff").ActiveSelf);
        Assert.True(GameManager.Instance.AudioSc!.Mute);
    }

    [Fact]
    public void Progress_and_balances_survive_a_restart_and_a_win_is_on_disk_the_moment_it_is_stored()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blockway-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = StartMenu(folder))
            {
                // No level button was clicked in this test, so the world has to be set by hand
                // before the unlock is counted.
                ScenesManager.CurrentWorldIndex = (int)World.Monsoon;
                MenuLevelManager.Instance!.IncrementLevelUnlock();
                StoredSettings.SetInt(PlayerPrefsConstants.COINS, 130);
                StoredSettings.SetInt(PlayerPrefsConstants.GEMS, 4);

                // A second game on the same folder while the first still runs sees the win already.
                using (var peek = GameHost.Create(dataDirectory: folder))
                {
                    // Read while the first host is still running, so the value must have been
                    // written when it was stored and not at shutdown.
                    Assert.Equal(2, peek.Engine.Settings.GetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 0));
                }

                // The statics work on the current engine, and creating the second game can change
                // which one that is. The first is made current again before it is disposed.
                first.Engine.MakeCurrent();
            }

            // Declared inside the try block, so this host is disposed before the finally block
            // deletes the folder it uses.
            using var second = StartMenu(folder);
            Assert.True(IsOpen(LevelButton(World.Monsoon, 2)));
            Assert.False(IsOpen(LevelButton(World.Monsoon, 3)));
            Assert.Equal("130", Find("CoinBalance").GetComponentInChildren<Text>()!.Value);
            Assert.Equal("4", Find("GemBalance").GetComponentInChildren<Text>()!.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_pending_message_shows_once_in_a_dialog_that_OK_closes()
    {
        using var host = StartMenu();
        GameManager.Instance!.ReturnToMenuWithMessage("This level cannot be played:\nMonsoon level 3 is broken");
        host.Frames(3);
        var controller = Controller;
        Assert.True(controller.messagePanel!.ActiveSelf);
        Assert.Equal("This level cannot be played:\nMonsoon level 3 is broken", controller.messageText!.Value);
        // Showing the message clears the pending one, which is why the menu loaded again at the
        // end opens no dialog.
        Assert.Null(GameManager.pendingMenuMessage);

        // The dialog keeps clicks off the page below until it is closed.
        Click(host, LevelButton(World.Monsoon, 1).GameObject);
        Assert.False(controller.loadingPanelObject!.ActiveSelf);
        Click(host, "OkButton");
        Assert.False(controller.messagePanel.ActiveSelf);

        GameManager.Instance.LoadMainMenu();
        host.Frames(3);
        // Controller is read again here because the local variable still points to the controller
        // of the menu scene that was left.
        Assert.False(Controller.messagePanel!.ActiveSelf);
    }

    [Fact]
    public void The_customisation_view_switches_its_six_objects_together_and_credits_leave_it_alone()
    {
        using var host = StartMenu();
        var c = Controller;
        // A local function, so each call reads the six objects afresh. Their order matters: the
        // first two belong to the menu and the last four to the customisation view, and the
        // expected arrays follow it.
        GameObject[] Six() => new[] { c.mainMenuPanel!, c.customizationButton!, c.backButton!, c.customizationPanel!, c.character3D!, c.characterNameText! };
        var before = Six().Select(g => g.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, false, false, false, false }, before);

        Click(host, "CustomizationButton");
        Assert.Equal(new[] { false, false, true, true, true, true }, Six().Select(g => g.ActiveSelf).ToArray());
        // Credits are opened and closed through the controller while the customisation view is up,
        // and none of the six may change.
        c.Opencredits();
        Assert.Equal(new[] { false, false, true, true, true, true }, Six().Select(g => g.ActiveSelf).ToArray());
        c.closeCredits();
        Click(host, "BackButton");
        Assert.Equal(before, Six().Select(g => g.ActiveSelf).ToArray());

        Click(host, "CreditsButton");
        Assert.True(c.CreditsPanel!.ActiveSelf);
        Click(host, "CloseCredits");
        Assert.False(c.CreditsPanel.ActiveSelf);

        Click(host, "ExitButton");
        // Exit only records the request, so the host keeps running and the flag can be read.
        Assert.True(host.Engine.Application.QuitRequested);
    }
}
