/*
 * Checks that the music switch and the selected runner outlive the game by starting several hosts,
 * one after another, on the same data folder. Each host is disposed before the next one starts,
 * which plays the part of a restart, so what a later host knows must come from that folder. The
 * first test also covers a launch straight into a level and a launch with the mute option. The
 * last one starts from stored runner numbers that cannot be used.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Characters.ShopKit;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

/// <summary>The player's music choice and chosen runner, kept from one launch to the next.</summary>
public sealed class LastingChoicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and theory case, so each gets its own folder,
    /// shared by the hosts inside it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blockway-choices-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before a host creates the folder leaves nothing to delete, and
        // Directory.Delete would throw on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The music state shows in four places: two toggle images, the audio source and the static
    /// mute flag. A frame runs first so they can catch up with a click or a boot, then all four
    /// must agree.
    /// </summary>
    private static void AssertMusic(HeadlessHost host, bool on)
    {
        host.Frame();
        Assert.Equal(on, Find("ToggleOn").ActiveSelf);
        Assert.Equal(!on, Find("ToggleOff").ActiveSelf);
        Assert.Equal(!on, GameManager.Instance!.AudioSc!.Mute);
        Assert.Equal(!on, SoundManager.isMute);
    }

    [Fact]
    public void Music_turned_off_stays_off_after_a_restart_even_straight_into_a_level_and_a_muted_launch_stores_nothing()
    {
        using (var first = StartMenu(_folder))
        {
            AssertMusic(first, on: true);
            first.RunSeconds(0.6f);
            Click(first, "MusicToggle");
            AssertMusic(first, on: false);
        }

        using (var second = StartMenu(_folder))
        {
            AssertMusic(second, on: false);
        }

        // This launch names a level, so the menu's toggle is not there to apply the stored choice;
        // the mute has to come from start-up itself.
        using (var level = GameHost.Create(new GameLaunchOptions { World = nameof(World.Monsoon), LevelNumber = 1 }, _folder))
        {
            level.Boot(SceneNames.Startup);
            level.Frame();
            Assert.True(GameManager.Instance!.AudioSc!.Mute);
            Assert.True(level.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 }, 200));
            // Checked again once the level is built, because the scene change could have turned
            // the sound back on.
            Assert.True(GameManager.Instance.AudioSc.Mute);
            Assert.True(SoundManager.isMute);
        }

        using (var third = StartMenu(_folder))
        {
            third.RunSeconds(0.6f);
            Click(third, "MusicToggle");
            AssertMusic(third, on: true);
        }

        // Music is stored as on by now, so this silence comes from the launch option alone. The
        // fourth launch then shows that the option did not overwrite the stored choice.
        using (var muted = StartMenu(_folder, launch: new GameLaunchOptions { Mute = true }))
        {
            AssertMusic(muted, on: false);
        }

        using var fourth = StartMenu(_folder);
        AssertMusic(fourth, on: true);
    }

    [Fact]
    public void The_runner_selected_stays_selected_after_a_restart_and_runs_the_level()
    {
        // Runner 2 is marked unlocked before the shop opens, so that SelectButton can choose it.
        using (var first = OpenShop(store: e => e.Settings.SetInt("NewisUnlocked2", 1), dataDirectory: _folder))
        {
            Show(first, 2);
            first.RunSeconds(0.6f);
            Click(first, SelectButton.GameObject);
            Assert.False(Controller.customizationPanel!.ActiveSelf);
        }

        using var host = StartMenu(_folder);
        Assert.Equal(2, CharacterSelector.index);
        Open(host);
        Assert.True(Find("MenuCharacterMochi").ActiveSelf);
        Assert.Equal("Mochi", Panel.characterName!.Value);
        Assert.True(SelectButton.Interactable);
        host.RunSeconds(0.6f);
        Click(host, "BackButton");

        host.RunSeconds(0.6f);
        Click(host, LevelButton(World.Monsoon, 1).GameObject);
        // The player and generator must be live objects in the gameplay scene, since a static
        // Instance may still hold a destroyed one.
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.Gameplay && Player.Instance.Exists() &&
            LevelGenerator.Instance is { currentLevel: 1, IsDestroyed: false }, 120), "the level did not start");
        // The running model's name is compared with template 2, which ties the stored index to the
        // runner actually built.
        Assert.Equal(CharacterTemplates.All[2].Name, Player.Instance!.anim!.GameObject.Name);
        Assert.Contains("Instantiating: 2", host.LogLines);
    }

    [Fact]
    public void Leaving_the_view_with_a_locked_runner_on_show_stores_the_runner_that_can_run()
    {
        using (var first = OpenShop(store: e => e.Settings.SetInt("NewisUnlocked3", 1), dataDirectory: _folder))
        {
            // Leaving with unlocked runner 3 on show makes it the choice, even without
            // SelectButton. Runner 4 is then shown but has no unlock stored, so leaving again
            // keeps 3.
            Show(first, 3);
            Click(first, "BackButton");
            Open(first);
            Show(first, 4);
            first.RunSeconds(0.6f);
            Click(first, "BackButton");
        }

        using var host = StartMenu(_folder);
        Assert.Equal(3, CharacterSelector.index);
    }

    /// <summary>Stored runners an edited file could name: one never unlocked, one past the roster, a negative one.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_stored_runner_that_cannot_run_leaves_the_first_with_a_warning(int stored)
    {
        using var host = StartMenu(_folder, beforeBoot: e => e.Settings.SetInt(PlayerPrefsConstants.SELECTED_CHARACTER, stored));
        // Runner 4 is in the roster but not unlocked, and 99 and -1 are outside it; all three fall
        // back to index 0, and the warning names the rejected number.
        Assert.Equal(0, CharacterSelector.index);
        Assert.Contains(host.LogLines, l => l.Contains($"The stored runner {stored} is not one that can run", StringComparison.Ordinal));
    }
}
