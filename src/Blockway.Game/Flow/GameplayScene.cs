/*
 * Builds the objects of a run in one pass of Build: render defaults and the platform controller,
 * then managers, generator, effects, runner, surroundings, screen and tutorial. Results are handed
 * forward, so the order follows the data: the surroundings take the runner, the screen takes the
 * controller, player and finish particles, and the tutorial takes its rewind object and the look.
 */
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>
/// The gameplay scene. It holds every world's templates and looks; the components
/// pick the chosen world's on creation. Objects that others need in their creation step come first.
/// </summary>
internal static class GameplayScene
{
    public static void Build(Scene scene)
    {
        var defaults = Root(scene, "RenderDefaults").AddComponent<SceneRenderDefaults>();
        defaults.fogDensity = 0.0075f;
        defaults.fogColor = WorldStyle.Lava.Fog;
        defaults.ambientSky = WorldStyle.Lava.Sky;
        defaults.ambientEquator = WorldStyle.Lava.Equator;
        defaults.ambientGround = WorldStyle.Lava.Ground;
        var controller = Root(scene, "PlatformMovement").AddComponent<PlatformMovement>();
        controller.unallignedMonsoonPlaformColor = WorldStyle.Monsoon.Unaligned;
        controller.unallignedIcePlatformColor = WorldStyle.Ice.Unaligned;
        controller.unallignedLavaPlatformColor = WorldStyle.Lava.Unaligned;
        controller.unallignedDesertPlatformColor = WorldStyle.Desert.Unaligned;
        MarkerArt.Build(scene);

        Root(scene, "LevelManager").AddComponent<LevelManager>();
        Root(scene, "TextManager").AddComponent<TextManager>();
        GeneratorBuilder.Build(scene);
        EffectsBuilder.Build(scene);
        var (runner, player, tutorialRewind, finishParticles) = RunnerBuilder.Build(scene);
        var look = EnvironmentBuilder.Build(scene, runner);
        Root(scene, "Automater").AddComponent<Automater>().startAutomater = GameSetup.Launch.Automater;
        // Only a launch that asks for autoplay gets this object.
        if (GameSetup.Launch.Autoplay)
        {
            Root(scene, "AutoPlayer").AddComponent<AutoPlayer>();
        }
        // Closes a circle: the revive buttons need the player when they are built, and the player
        // needs the finished panel. HudFocus also reads this field in its Start.
        player.revivePanel = GameplayUi.Build(controller, player, finishParticles).RevivePanel;
        TutorialScene.Build(scene, tutorialRewind, look);
        ModeScene.Build(scene);
    }
}
