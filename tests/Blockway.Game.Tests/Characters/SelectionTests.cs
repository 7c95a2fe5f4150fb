/*
 * Checks browsing the runners and what a choice in the menu does to the level that follows. Most
 * tests open the customisation view on a headless host through ShopKit, click buttons by name and
 * then compare CharacterSelector.index with the stand, the name and the roster. The index is
 * static, while the menu's objects are looked up through Instance or by name, so tests that go
 * into a level and back reopen the view before reading them. The single-runner test builds a tiny
 * scene of its own instead, and the last test measures where the stand lands on screen.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Characters.ShopKit;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Characters;

/// <summary>Browsing the runners, carrying the choice into a level and back, and the debug speeds.</summary>
public class SelectionTests
{
    /// <summary>
    /// Reads the model's name afresh on each use, since the panel's go changes with the runner on
    /// show; it fails on null when no panel or model exists.
    /// </summary>
    private static string TurntableModel => Panel.go!.Name;

    /// <summary>
    /// Needs the menu on screen, because it clicks a level button there. It then waits for the
    /// gameplay scene, a live player and a generator at level 1. The IsDestroyed test matters to a
    /// test that starts a level twice: a reference to the generator of the earlier level could
    /// otherwise pass the pattern.
    /// </summary>
    private static void StartLevelFromMenu(HeadlessHost host)
    {
        Click(host, LevelButton(World.Monsoon, 1).GameObject);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.Gameplay && Player.Instance.Exists() &&
            LevelGenerator.Instance is { currentLevel: 1, IsDestroyed: false }, 120), "the level did not start");
    }

    [Fact]
    public void The_arrows_wrap_round_at_both_ends_and_the_stand_name_and_roster_follow()
    {
        using var host = OpenShop();
        // Indices start at 0, so the last runner is Count - 1; with 5 runners, stepping back from
        // 0 must give 4, not -1.
        var last = CharacterTemplates.Names.Count - 1;
        Assert.Equal("CharacterSunny", TurntableModel);
        Assert.Equal("Sunny", Panel.characterName!.Value);

        // The menu's background work may log in the same frame, so look among the click's lines.
        var linesBefore = host.LogLines.Count;
        Click(host, "PreviousCharacter");
        Assert.Equal(last, CharacterSelector.index);
        // Contains on a sequence of strings wants a whole line equal to the index, so a longer
        // line that merely holds the digit does not count.
        Assert.Contains(last.ToString(System.Globalization.CultureInfo.InvariantCulture), host.LogLines.Skip(linesBefore));
        Assert.Equal(CharacterTemplates.All[last].Name, TurntableModel);
        Assert.Equal(CharacterTemplates.Names[last], Panel.characterName.Value);
        // Comparing the full list of active menu characters proves both that the new one is up and
        // that the previous one was hidden.
        Assert.Equal(new[] { "MenuCharacter" + CharacterTemplates.Names[last] },
            Browser.character.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray());
        Assert.Equal(CharacterTemplates.Accents[last], Find("RosterButton" + last).GetComponent<Image>()!.Color);

        // The first step crosses the other end, from the last index to 0; the second is a plain
        // step to 1.
        Click(host, "NextCharacter");
        Assert.Equal(0, CharacterSelector.index);
        Click(host, "NextCharacter");
        Assert.Equal(1, CharacterSelector.index);
        Assert.Equal("CharacterBolt", TurntableModel);
        Assert.Equal("Bolt", Panel.characterName.Value);
        // A replaced model may still hang under the turntable while its destruction is pending, so
        // those are left out and one live model must remain.
        Assert.Single(Panel.turnTableTransform!.Children, c => !c.GameObject.IsPendingDestroy && !c.GameObject.IsDestroyed);
    }

    /// <summary>Counts how often its object is shown.</summary>
    private sealed class ShowCounter : Component
    {
        public int Shown;

        /// <summary>
        /// Runs on a change from hidden to shown, so the count tells a real hide and show from an
        /// object that was simply left active.
        /// </summary>
        protected override void OnEnable() => Shown++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_single_runner_both_arrows_keep_index_0_and_show_it_again(bool next)
    {
        using var host = GameHost.Create();
        CharacterSelector? browser = null;
        ShowCounter? only = null;
        // The builder runs when the scene loads, which is why the two locals are filled in there
        // and read only after Boot.
        host.Engine.Scenes.Register("One", _ =>
        {
            var go = new GameObject("Only");
            // Hidden before the counter is added, so that adding it does not count as a showing
            // and the first count comes from the browser.
            go.SetActive(false);
            only = go.AddComponent<ShowCounter>();
            browser = new GameObject("Browser").AddComponent<CharacterSelector>();
            browser.character.Add(go);
        });
        host.Boot("One");
        host.Frame();
        Assert.Equal(1, only!.Shown);
        if (next)
        {
            browser!.NextButton();
        }
        else
        {
            browser!.PreviousButton();
        }

        Assert.Equal(0, CharacterSelector.index);
        // With one runner, 0 + 1 and 0 - 1 both wrap to 0. The second showing proves that the
        // arrow still hides and shows the runner rather than returning early because the index is
        // unchanged.
        Assert.Equal(2, only.Shown);
        Assert.True(only.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_runner_chosen_in_the_menu_runs_the_level_and_is_on_the_stand_again_back_in_the_menu()
    {
        // The flag is stored before boot, so runner 3 is owned when the menu reads its settings; a
        // locked runner would leave the select button disabled.
        using var host = OpenShop(store: e => e.Settings.SetInt("NewisUnlocked3", 1));
        Show(host, 3);
        Click(host, SelectButton.GameObject);
        Assert.False(Controller.customizationPanel!.ActiveSelf);
        StartLevelFromMenu(host);
        // The player's animator sits on the chosen model itself, so its object gives both the
        // model's name and, through its parent, proof that it hangs on the player.
        var model = Player.Instance!.anim!.GameObject;
        Assert.Equal(CharacterTemplates.All[3].Name, model.Name);
        Assert.Same(Player.Instance.Transform, model.Transform.Parent);
        Assert.Contains("Instantiating: 3", host.LogLines);

        // The menu scene is built anew here, so what follows shows that the choice outlives the
        // scene and is applied to new objects.
        GameManager.Instance!.LoadMainMenu();
        host.Frames(3);
        Open(host);
        Assert.Equal(3, CharacterSelector.index);
        Assert.True(Find("MenuCharacterPip").ActiveSelf);
        Assert.Equal("CharacterPip", TurntableModel);
        Assert.Equal("Pip", Panel.characterName!.Value);
        Assert.True(SelectButton.Interactable);
    }

    [Fact]
    public void With_the_debug_option_the_runner_takes_10_5_and_0_65_until_the_sliders_at_9_5_and_0_75_are_closed()
    {
        using var host = StartMenu(launch: new GameLaunchOptions { DebugSpeedSliders = true });
        // Kept in a local and read again after a trip into a level and back, so this same object
        // must receive the values stored on closing.
        var selection = CharacterSelection.Instance!;
        Assert.Equal((10.5f, 0.65f), (selection.debugBaseSpeed, selection.deubgLevelSpeedMultiplier));
        StartLevelFromMenu(host);
        Assert.Equal((10.5f, 0.65f), (Player.Instance!.baseSpeed, Player.Instance.speedMultiplierPerLevel));

        GameManager.Instance!.LoadMainMenu();
        host.Frames(3);
        Open(host);
        host.Frame();
        // The sliders start at 9.5 and 0.75, not at the 10.5 and 0.65 in use, so opening the view
        // alone changes neither the stored settings nor the next run.
        Assert.Equal((9.5f, 0.75f), (Panel.baseSpeedSlider!.Value, Panel.levelSpeedMultiplierSlider!.Value));
        Assert.True(Find("BaseSpeedRow").ActiveSelf);
        Assert.Equal("9.5", Find(Find("BaseSpeedRow"), "Value").GetComponent<Text>()!.Value);
        Assert.Equal("0.75", Find(Find("LevelSpeedMultiplierRow"), "Value").GetComponent<Text>()!.Value);
        Assert.False(StoredSettings.HasKey(PlayerPrefsConstants.DEBUG_BASE_SPEED));

        // Closing the view is the step that writes both sliders to the settings and to the
        // selection; the next level then picks them up.
        Click(host, "BackButton");
        Assert.Equal(9.5f, StoredSettings.GetFloat(PlayerPrefsConstants.DEBUG_BASE_SPEED, 0f));
        Assert.Equal(0.75f, StoredSettings.GetFloat(PlayerPrefsConstants.DEBUG_LEVEL_MULTIPLIER_SPEED, 0f));
        Assert.Equal((9.5f, 0.75f), (selection.debugBaseSpeed, selection.deubgLevelSpeedMultiplier));
        StartLevelFromMenu(host);
        Assert.Equal((9.5f, 0.75f), (Player.Instance!.baseSpeed, Player.Instance.speedMultiplierPerLevel));
    }

    [Fact]
    public void Without_the_debug_option_the_sliders_are_hidden_and_the_runner_keeps_its_speeds_though_closing_stores_them()
    {
        using var host = OpenShop(store: e => e.Settings.SetFloat(PlayerPrefsConstants.DEBUG_BASE_SPEED, 12.5f));
        Assert.False(Find("BaseSpeedRow").ActiveSelf);
        Assert.False(Find("LevelSpeedMultiplierRow").ActiveSelf);
        Assert.Equal(12.5f, Panel.baseSpeedSlider!.Value);
        // Set from code because the row is hidden. Closing must store this 1.25 as well as the
        // untouched 12.5.
        Panel.levelSpeedMultiplierSlider!.Value = 1.25f;

        Click(host, "BackButton");
        Assert.Equal(12.5f, StoredSettings.GetFloat(PlayerPrefsConstants.DEBUG_BASE_SPEED, 0f));
        Assert.Equal(1.25f, StoredSettings.GetFloat(PlayerPrefsConstants.DEBUG_LEVEL_MULTIPLIER_SPEED, 0f));
        Assert.Equal(12.5f, CharacterSelection.Instance!.debugBaseSpeed);
        StartLevelFromMenu(host);
        // The selection holds 12.5 by now, yet the player runs at 9.5 and 0.075, which shows that
        // without the option the stored values never reach it.
        Assert.Equal((9.5f, 0.075f), (Player.Instance!.baseSpeed, Player.Instance.speedMultiplierPerLevel));
    }

    /// <summary>Window sizes: the menu's portrait, a wide desktop window and a tall narrow one.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 800)]
    [InlineData(540, 1200)]
    public void The_stand_and_its_runner_fit_inside_the_free_area_of_the_view_at_any_window_shape(int width, int height)
    {
        using var host = OpenShop(store: e => e.SetScreenSize(width, height));
        host.Frame();
        var area = Find("StageArea").GetComponent<RectTransform>()!.ScreenRect;
        var camera = Camera.Main!;
        var stage = Controller.character3D!.Transform;
        var feet = Panel.turnTableTransform!.Position;
        // Measured along the stage's own up axis and scaled with it: at a Y scale of 2 the head
        // point lies 6.2 units above the feet.
        var head = feet + stage.Up * (3.1f * stage.LocalScale.Y);
        foreach (var (what, world) in new[] { ("base", stage.Position), ("feet", feet), ("head", head) })
        {
            var p = camera.WorldToScreenPoint(world);
            // Screen points count Y upwards from the bottom edge and the area counts it downwards
            // from the top, so Y is flipped: in a window 960 high, 900 becomes 60.
            var y = height - p.Y;
            // A positive Z means in front of the camera; a point behind it could still project
            // into the area. One pixel of slack is given at the top and bottom, none at the sides.
            Assert.True(p.Z > 0f && p.X > area.X && p.X < area.Right && y > area.Y - 1f && y < area.Bottom + 1f,
                $"{what} at ({p.X}, {y}) is outside {area}");
        }

        // Big enough to enjoy: the runner stands over half the area's height.
        var span = camera.WorldToScreenPoint(feet).Y - camera.WorldToScreenPoint(head).Y;
        // Without the flip the head has the larger Y, so the span is negative: feet at 200 and
        // head at 600 give -400, a runner 400 pixels tall.
        Assert.True(-span > area.Height * 0.5f, $"the runner is only {-span} of {area.Height} pixels tall");
    }
}
