/*
 * Checks the sound toggle and the particle sets that go with the menu's pages. The sound tests
 * press the toggle or launch muted, then compare the music source, the toggle's two looks and the
 * one-shots in the audio history. The particle rules are tested twice: by walking the real menu,
 * and on a small scene of bare panels where combinations the menu may not show can be set up.
 */
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

public class SoundAndParticleTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_music_toggle_flips_music_and_looks_and_a_muted_game_plays_no_one_shot_from_the_next_frame(int presses, bool musicOn)
    {
        using var host = StartMenu();
        // The music starts on, so an odd number of presses leaves it off and an even number on.
        for (var i = 0; i < presses; i++)
        {
            Click(host, "MusicToggle");
        }

        // The mute flag for one-shots follows the music source a frame later, so it cannot be read
        // straight after the click.
        host.Frame();
        Assert.Equal(!musicOn, GameManager.Instance!.AudioSc!.Mute);
        Assert.Equal(musicOn, Find("ToggleOn").ActiveSelf);
        Assert.Equal(!musicOn, Find("ToggleOff").ActiveSelf);
        Assert.Equal(!musicOn, SoundManager.isMute);

        // Every one-shot of the game: a button click here, a block move and a pick-up in a level.
        host.Engine.Audio.ClearHistory();
        Click(host, LevelButton(World.Monsoon, 1).GameObject);
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: 1 }, 60));
        host.Frame();
        var block = PlatformMovement.Instance!.platforms[0];
        var sounds = SoundManager.Instance!;
        sounds.PlaySound(sounds.moveBlockSound!);
        block.MoveRight();
        host.Frame();
        // Only one-shots are counted, since the music may be in the history too. The history was
        // cleared after the toggling, so clicks made while the sound was still on do not count.
        var oneShots = host.Engine.Audio.History.Count(s => s.OneShot);
        Assert.Equal(musicOn, oneShots > 0);
    }

    [Fact]
    public void A_game_launched_muted_opens_the_menu_with_the_music_off_and_one_press_turns_it_on()
    {
        using var host = GameHost.Create(new GameLaunchOptions { Mute = true });
        host.Boot(SceneNames.Startup);
        host.Frames(4);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        Assert.True(GameManager.Instance!.AudioSc!.Mute);
        Assert.True(Find("ToggleOff").ActiveSelf);
        Click(host, "MusicToggle");
        // The launch option sets just the starting state; the player can still turn the music on.
        Assert.False(GameManager.Instance.AudioSc.Mute);
    }

    [Fact]
    public void The_menu_particles_follow_the_page_and_the_customisation_view()
    {
        using var host = StartMenu();
        // Joins the names of the sets that are on, so a match with a single name also shows that
        // the other three are off.
        string On() => string.Join(",", new[] { "MenuBubbles", "CharacterSparkles", "DesertDust", "IceSnow" }.Where(n => Find(n).ActiveSelf));
        Assert.Equal("MenuBubbles", On());
        Click(host, "CustomizationButton");
        host.Frame();
        Assert.Equal("CharacterSparkles", On());
        Click(host, "BackButton");
        ShowPage(host, 1);
        host.Frame();
        Assert.Equal("DesertDust", On());
        ShowPage(host, 2);
        host.Frame();
        Assert.Equal("IceSnow", On());
    }

    /// <summary>Panels shown (menu, character, monsoon, ice, desert) and the set that should be on; "keep" when no rule applies.</summary>
    [Theory]
    [InlineData(true, false, false, false, false, "Menu")]
    [InlineData(false, true, true, false, false, "Character")]
    [InlineData(false, false, true, false, false, "Menu")]
    [InlineData(true, false, false, true, false, "Ice")]
    [InlineData(true, false, false, false, true, "Desert")]
    [InlineData(false, true, false, true, true, "Desert")]
    [InlineData(false, true, false, false, false, "keep")]
    [InlineData(false, false, false, false, false, "keep")]
    public void The_particle_rules_apply_in_order_and_the_last_that_applies_wins(bool menu, bool character, bool monsoon, bool ice, bool desert,
        string expected)
    {
        // Runs without the menu: the scene registered below holds just the control, its panels and
        // its particle sets.
        using var host = GameHost.Create();
        ParticleControlScript? control = null;
        var sets = new Dictionary<string, GameObject>();
        // The scene is built during Boot, so control and sets are filled only after that call.
        host.Engine.Scenes.Register("Panels", _ =>
        {
            GameObject Panel(string name, bool shown)
            {
                // Shown means active with every parent: hide the parent, not the panel.
                var parent = new GameObject(name + "Parent");
                var panel = new GameObject(name, parent.Transform);
                parent.SetActive(shown);
                return panel;
            }

            control = new GameObject("Control").AddComponent<ParticleControlScript>();
            (control.MenuPanel, control.CharacterPanel, control.MonsoonPanel, control.IcePanel, control.DesertPanel) =
                (Panel("Menu", menu), Panel("Character", character), Panel("Monsoon", monsoon), Panel("Ice", ice), Panel("Desert", desert));
            foreach (var name in new[] { "Menu", "Character", "Ice", "Desert" })
            {
                sets[name] = new GameObject(name + "Particle");
            }

            // Ice starts off and the other three on. No rule leaves such a mix, so "keep" can be
            // told from a rule that applied.
            sets["Ice"].SetActive(false);
            (control.MenuParticle, control.CharacterParticle, control.IceParticle, control.DesertParticle) =
                (sets["Menu"], sets["Character"], sets["Ice"], sets["Desert"]);
        });
        host.Boot("Panels");
        // One frame lets the rules run. With the character, ice and desert panels shown, the ice
        // rule applies first and the desert rule after it, so Desert alone stays on. The character
        // panel needs the monsoon panel beside it to count.
        host.Frame();
        // Sorted by name, so the comparison does not depend on the dictionary's order.
        var on = sets.Where(s => s.Value.ActiveSelf).Select(s => s.Key).Order().ToArray();
        Assert.Equal(expected == "keep" ? new[] { "Character", "Desert", "Menu" } : new[] { expected }, on);
    }
}
