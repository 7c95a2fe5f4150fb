/*
 * Plays the main menu, and one level's tutorial and pause panel, by sending keys to a headless
 * host and reading which element holds the focus. A test starts the menu with the stored progress
 * it needs, since locked levels cannot take focus and so change where an arrow or Tab lands. It
 * then presses keys one after another, so each expected name depends on where the press before it
 * left the focus. Some tests place the focus directly with UiFocus.Current.SetFocus to skip the
 * way there.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

/// <summary>The main menu played with the keys alone, a press at a time as a person makes them.</summary>
public class KeyboardMenuTests
{
    /// <summary>
    /// Read afresh from the current focus on each use, and null when nothing is focused, so it
    /// stays right across scene changes.
    /// </summary>
    private static string? Focused => UiFocus.Current.Focused?.Name;

    /// <summary>A key tapped, then a moment to see what it did.</summary>
    private static void Press(HeadlessHost host, Key key)
    {
        // The ten frames after the tap let panels open and focus settle. A test that must look at
        // the state right after a key calls host.Tap itself.
        host.Tap(key);
        host.Frames(10);
    }

    [Fact]
    public void The_menu_opens_on_the_first_level_and_the_arrows_skip_locked_levels()
    {
        // Monsoon's forty levels stand in rows of seven: level 4 is in the middle column, under the world selector.
        using var host = StartMenu(beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 4));
        // The focus ring is visible before any key is pressed, so the first arrow already moves on
        // from level 1.
        Assert.Equal("MonsoonLevel1", Focused);
        Assert.True(UiFocus.Current.RingVisible);

        Press(host, Key.RightArrow);
        Assert.Equal("MonsoonLevel2", Focused);
        Press(host, Key.RightArrow);
        Assert.Equal("MonsoonLevel3", Focused);
        Press(host, Key.RightArrow);
        Assert.Equal("MonsoonLevel4", Focused);
        // Keyboard focus leaves the button in its Normal state; the ring alone marks it.
        Assert.Equal(ButtonVisualState.Normal, LevelButton(World.Monsoon, 4).GetComponent<Button>()!.State);
        // The rest of the row is locked: right goes on to the world selector above it.
        Press(host, Key.RightArrow);
        Assert.Equal("WorldSelector", Focused);
        Press(host, Key.DownArrow);
        // Down from the selector comes back to level 4 because it is the open level in the column
        // underneath, not because it was focused last.
        Assert.Equal("MonsoonLevel4", Focused);
        // Every locked row below is passed over to the "How to play" button above the bottom bar.
        Press(host, Key.DownArrow);
        Assert.Equal("HowToPlayButton", Focused);
        Press(host, Key.UpArrow);
        // Any open Monsoon level will do here, as the next press only needs to start from the
        // grid.
        Assert.StartsWith("MonsoonLevel", Focused);
        // Above the grid: Continue, under the title.
        Press(host, Key.UpArrow);
        Assert.Equal("ContinueButton", Focused);

        // The way down is not the way up reversed: up from the grid reached Continue, while down
        // from Continue stops at the world selector first.
        Press(host, Key.DownArrow);
        Assert.Equal("WorldSelector", Focused);

        // Escape on the menu goes back to the world selector from anywhere on the page.
        Press(host, Key.DownArrow);
        Assert.StartsWith("MonsoonLevel", Focused);
        Press(host, Key.Escape);
        Assert.Equal("WorldSelector", Focused);
        Press(host, Key.Enter);
        // Enter on the selector moves from page 0 to page 1 and keeps the focus there, so it can
        // be pressed again to page further.
        Assert.Equal(1, WorldChangerScript.worldChangeIndex);
        Assert.Equal("WorldSelector", Focused);
    }

    [Fact]
    public void The_keys_page_on_to_Lava_and_reach_its_open_levels_and_a_press_more_wraps_to_Monsoon()
    {
        using var host = StartMenu(beforeBoot: e =>
        {
            // Progress is stored before boot because the menu works out its open levels from it.
            // Lava's value of 2 opens its levels 1 and 2, the two the arrows reach below.
            e.Settings.SetInt(PlayerPrefsConstants.ICE_CURRENT_UNLOCKED_LEVEL, 10);
            e.Settings.SetInt(PlayerPrefsConstants.LAVA_CURRENT_UNLOCKED_LEVEL, 2);
        });
        Press(host, Key.Escape);
        Assert.Equal("WorldSelector", Focused);
        // Three presses take the page index from 0 to 3, where Lava's panel is shown.
        for (var i = 0; i < 3; i++)
        {
            Press(host, Key.Enter);
        }

        Assert.True(Find("LavaPanel").ActiveSelf);
        Press(host, Key.Tab);
        Assert.Equal("LavaLevel1", Focused);
        Press(host, Key.RightArrow);
        Assert.Equal("LavaLevel2", Focused);
        Press(host, Key.RightArrow);
        // Lava 3 is locked, so right from the last open level goes to the selector, as it does on
        // the Monsoon page.
        Assert.Equal("WorldSelector", Focused);
        Press(host, Key.Enter);
        // This fourth press steps past the last page, and the index wraps from 3 to 0.
        Assert.Equal(0, WorldChangerScript.worldChangeIndex);
        Assert.True(Find("MonsoonPanel").ActiveSelf);
    }

    [Fact]
    public void Tab_goes_through_the_menu_in_reading_order_and_Shift_Tab_comes_back()
    {
        using var host = StartMenu(beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 2));
        var order = new List<GameObject>();
        // Fills the list in Tab order. With progress at 2, levels 1 and 2 are in it and the locked
        // ones are left out.
        UiFocus.Current.ReachableElements(order);
        Assert.Equal(["ModesButton", "ContinueButton", "WorldSelector", "MonsoonLevel1", "MonsoonLevel2", "HowToPlayButton", "SettingsButton", "MusicToggle", "CustomizationButton", "CreditsButton", "ExitButton"],
            order.Select(o => o.Name));

        // Focus starts on MonsoonLevel1, the fourth entry, so the first Tab goes to the fifth.
        Press(host, Key.Tab);
        Assert.Equal("MonsoonLevel2", Focused);
        Press(host, Key.Tab);
        Assert.Equal("HowToPlayButton", Focused);
        // Shift is held with KeyDown because a tap would let it go before Tab. Three steps back
        // from HowToPlayButton pass levels 2 and 1 and end on the selector.
        host.KeyDown(Key.LeftShift);
        Press(host, Key.Tab);
        Press(host, Key.Tab);
        Press(host, Key.Tab);
        host.KeyUp(Key.LeftShift);
        Assert.Equal("WorldSelector", Focused);
        // From the first, back round to the last.
        host.KeyDown(Key.RightShift);
        // The rest of the way back uses the other Shift key, so both are covered. Two steps reach
        // ModesButton, the first entry, and the third wraps to ExitButton, the last.
        Press(host, Key.Tab);
        Assert.Equal("ContinueButton", Focused);
        Press(host, Key.Tab);
        Assert.Equal("ModesButton", Focused);
        Press(host, Key.Tab);
        host.KeyUp(Key.RightShift);
        Assert.Equal("ExitButton", Focused);
    }

    [Fact]
    public void Credits_and_the_runners_view_open_with_Enter_and_close_with_Escape_and_focus_comes_back()
    {
        using var host = StartMenu();
        Assert.True(UiFocus.Current.SetFocus(Find("CreditsButton")));
        // Space presses the focused button just as Enter does further down.
        Press(host, Key.Space);
        Assert.True(Controller.CreditsPanel!.ActiveSelf);
        Assert.Equal("CloseCredits", Focused);
        // The menu under the credits is out of reach.
        Press(host, Key.UpArrow);
        // CloseCredits keeps the focus because the open panel limits where the arrows can go;
        // otherwise up would land on a menu button hidden under it.
        Assert.Equal("CloseCredits", Focused);
        Press(host, Key.Escape);
        Assert.False(Controller.CreditsPanel.ActiveSelf);
        Assert.Equal("CreditsButton", Focused);

        Press(host, Key.LeftArrow);
        Assert.Equal("CustomizationButton", Focused);
        Press(host, Key.Enter);
        Assert.True(Controller.customizationPanel!.ActiveSelf);
        Assert.Equal("SelectButton", Focused);
        Press(host, Key.Escape);
        Assert.False(Controller.customizationPanel.ActiveSelf);
        Assert.True(Controller.mainMenuPanel!.ActiveSelf);
        // Closing a view puts the focus back on the button that opened it, so the next Enter below
        // can open the view again without moving.
        Assert.Equal("CustomizationButton", Focused);

        // The gamepad's B does the same.
        Press(host, Key.Enter);
        Assert.True(Controller.customizationPanel.ActiveSelf);
        Press(host, Key.GamepadB);
        Assert.False(Controller.customizationPanel.ActiveSelf);

        // "How to play" opens on its Back and Escape closes it.
        var howToPlay = EngineObject.FindFirstObjectByType<HowToPlayPage>()!.panel!;
        Assert.True(UiFocus.Current.SetFocus(Find("HowToPlayButton")));
        Press(host, Key.Enter);
        Assert.True(howToPlay.ActiveSelf);
        Assert.Equal("HowToPlayBack", Focused);
        Press(host, Key.Escape);
        Assert.False(howToPlay.ActiveSelf);
        Assert.Equal("HowToPlayButton", Focused);
    }

    [Fact]
    public void A_level_button_pressed_with_Enter_starts_its_level_once_and_a_locked_one_never_does()
    {
        using var host = StartMenu();
        var locked = LevelButton(World.Monsoon, 2).GameObject;
        // SetFocus refuses a locked button by returning false and leaves the focus where it was.
        Assert.False(UiFocus.Current.SetFocus(locked));
        Assert.Equal("MonsoonLevel1", Focused);

        var loading = Controller.loadingPanelObject!;
        // Tapped without the ten extra frames of Press, so that the second Enter arrives while the
        // loading panel is still up.
        host.Tap(Key.Enter);
        Assert.Single(host.LogLines, l => l == "Clicking MonsoonLevel1");
        Assert.True(loading.ActiveSelf);
        // While it loads, nothing under the loading panel takes a key.
        host.Tap(Key.Enter);
        // The count is still one after the second Enter. A second line would mean the level was
        // started twice.
        Assert.Single(host.LogLines, l => l == "Clicking MonsoonLevel1");
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 }, 300));
    }

    [Fact]
    public void Keys_alone_go_from_the_menu_into_a_level_and_through_pause_back_to_the_menu()
    {
        using var host = StartMenu();
        Press(host, Key.Enter);
        // Waits for both the built level and the UI manager, as the steps below use the tutorial
        // and the pause panel.
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 } && UIManager.Instance is not null, 300));
        // The first level opens with its video tutorial; Enter goes on to play.
        Assert.True(host.RunUntil(() => TutorialManager.Showing?.NextButton is { } next && next.IsInteractable(), 600));
        Press(host, Key.Enter);
        host.Frames(30);

        Press(host, Key.Escape);
        Assert.True(UIManager.Instance!.PausePanel!.ActiveSelf);
        // Two steps down from where the pause panel opens its focus reach MenuButton.
        Press(host, Key.DownArrow);
        Press(host, Key.DownArrow);
        Assert.Equal("MenuButton", Focused);
        Press(host, Key.Enter);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, 60));
        host.Frames(5);
        Assert.Equal("MonsoonLevel1", Focused);
        // Leaving a level through the pause panel must not carry a changed time scale into the
        // menu.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_debug_speed_sliders_move_with_left_and_right_when_focused()
    {
        using var host = StartMenu(launch: new GameLaunchOptions { DebugSpeedSliders = true });
        Assert.True(UiFocus.Current.SetFocus(Find("CustomizationButton")));
        Press(host, Key.Enter);
        var slider = Find("BaseSpeedSlider").GetComponent<Slider>()!;
        var before = slider.Value;
        Assert.True(UiFocus.Current.SetFocus(slider.GameObject));
        Press(host, Key.RightArrow);
        // One key press moves the slider by a twentieth of its range.
        var step = (CustomisationView.BaseSpeedMax - CustomisationView.BaseSpeedMin) / 20f;
        Assert.Equal(before + step, slider.Value, 3);
        // One step right and two left end one step below the start. This needs a starting value at
        // least a step away from both ends, or clamping would change the sums.
        Press(host, Key.LeftArrow);
        Press(host, Key.LeftArrow);
        Assert.Equal(before - step, slider.Value, 3);
        Assert.Equal("BaseSpeedSlider", Focused);
        // Left and right are taken by the slider, while up and down still move the focus.
        Press(host, Key.DownArrow);
        Assert.Equal("LevelSpeedMultiplierSlider", Focused);
    }
}
