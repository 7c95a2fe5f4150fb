/*
 * Creates the run-long managers and then decides how the game goes on from here. The launch
 * options steer the second half: a requested world or scene gets a LaunchDirector, anything else a
 * PreLoader, so just one of the two asks for the next scene.
 */
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>
/// The start-up scene: the persistent objects. The analytics facade comes first, since the game
/// manager posts its launch events on creation.
/// </summary>
internal static class StartupScene
{
    public static void Build(Scene scene)
    {
        Root(scene, "FlurryController").AddComponent<FlurryController>();
        Root(scene, "AdManager").AddComponent<AdManager>();
        Root(scene, "FacebookAnalytics").AddComponent<FacebookAnalytics>();
        var manager = Root(scene, "GameManager");
        var music = manager.AddComponent<AudioSource>();
        music.Loop = true;
        music.Bus = AudioBus.Music;
        music.Volume = 0f;
        music.Mute = GameSetup.Launch.Mute;
        manager.AddComponent<GameManager>().AudioSc = music;
        // The loops are chosen and cross-faded by the player; the outgoing one fades on a source of its own.
        var player = manager.AddComponent<MusicPlayer>();
        player.music = music;
        // A child of the manager's object, so it lives as long as the manager does.
        player.fading = Node("MusicFadeOut", manager.Transform).AddComponent<AudioSource>();
        player.fading.Bus = AudioBus.Music;
        player.background = GameSetup.Launch.BackgroundMusic;
        player.waitForLoops = GameSetup.Launch.FixedStep;
        Root(scene, "ScenesManager").AddComponent<ScenesManager>();
        Root(scene, "MenuLevelManager").AddComponent<MenuLevelManager>();
        Root(scene, "CharacterSelection").AddComponent<CharacterSelection>().characters = CharacterTemplates.All;
        var launch = GameSetup.Launch;
        // With a world given the game skips the menu, so the menu's autoplay is left out.
        if (launch.Autoplay && launch.World is null)
        {
            Root(scene, "MenuAutoplay").AddComponent<MenuAutoplay>();
        }

        if (launch.World is not null || launch.Scene is not null)
        {
            var director = Root(scene, "LaunchDirector").AddComponent<LaunchDirector>();
            director.sceneName = launch.Scene;
            // An unknown world name leaves levelIndex at -1, and LaunchDirector then falls back to
            // the scene name or, failing that, the main menu.
            if (launch.World is { } worldName && Enum.TryParse<World>(worldName, ignoreCase: true, out var world))
            {
                director.world = world;
                // Turns the display number into an index: 3 gives 2, and a missing number gives 0.
                // The floor of 0 matters because LaunchDirector reads a negative index as no level
                // asked for.
                director.levelIndex = Math.Max(0, (launch.LevelNumber ?? 1) - 1);
            }
        }
        else
        {
            Root(scene, "PreLoader").AddComponent<PreLoader>();
        }
    }
}
