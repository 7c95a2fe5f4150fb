using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.PathGeometry;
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
        BuildGenerator(scene);
        BuildEffects(scene);
        var (runner, player, tutorialRewind, finishParticles) = BuildRunner(scene);
        var look = BuildEnvironment(scene, runner);
        Root(scene, "Automater").AddComponent<Automater>().startAutomater = GameSetup.Launch.Autoplay;
        player.revivePanel = GameplayUi.Build(controller, player, finishParticles).RevivePanel;
        TutorialScene.Build(scene, tutorialRewind, look);
    }

    private static void BuildGenerator(Scene scene)
    {
        var g = Root(scene, "LevelGenerator").AddComponent<LevelGenerator>();
        var m = WorldTemplates.For(World.Monsoon);
        var i = WorldTemplates.For(World.Ice);
        var l = WorldTemplates.For(World.Lava);
        var d = WorldTemplates.For(World.Desert);
        (g.monsoonStartPlatform, g.monsoonWayPrefabs, g.monsoonFinsihPlatform, g.monsoon_Unalligned_Mat) = (m.Start, m.Ways, m.Finish, m.Style.Unaligned);
        (g.iceStartPlatform, g.iceWayPrefabs, g.iceFinsihPlatform, g.ice_Unalligned_Mat) = (i.Start, i.Ways, i.Finish, i.Style.Unaligned);
        (g.lavaStartPlatform, g.lavaWayPrefabs, g.lavaFinsihPlatform, g.lava_Unalligned_Mat) = (l.Start, l.Ways, l.Finish, l.Style.Unaligned);
        (g.desertStartPlatform, g.desertWayPrefabs, g.desertFinsihPlatform, g.desert_Unalligned_Mat) = (d.Start, d.Ways, d.Finish, d.Style.Unaligned);
        g.coinPrefab = new[] { WorldTemplates.Coin, WorldTemplates.Gem };
    }

    private static void BuildEffects(Scene scene)
    {
        var sounds = Root(scene, "SoundManager").AddComponent<SoundManager>();
        sounds.moveBlockSound = GameSounds.Move;
        sounds.stuckBlockSound = GameSounds.Stuck;
        sounds.coinSound = GameSounds.Coin;
        var effects = Root(scene, "SpecialEffectsManager").AddComponent<SpecialEffectsManager>();
        effects.auraEffect = EffectTemplates.Aura;
        effects.brickSettleEffect = EffectTemplates.SnowBrickSettle;
        effects.textEffect = LetterTemplates.Sparkle;
    }

    /// <summary>
    /// The runner: its body and collider, the walk and its rewinds, the effects it carries, and the
    /// camera rig. The character model is added by the runner itself as it wakes.
    /// </summary>
    private static (GameObject Runner, Player Player, NewTutorialTimeRewind TutorialRewind, GameObject FinishParticles) BuildRunner(Scene scene)
    {
        var runner = Root(scene, "Runner", RunnerStart, new Vector3(0f, 90f, 0f), tag: Player.PlayerTag);
        var body = runner.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        Box(runner, new Vector3(2f * RunnerHalfWidth, RunnerHeight, 2f * RunnerHalfDepth), new Vector3(0f, RunnerHeight / 2f, 0f));
        // The walk comes before the rewinds, so a playback step lands the runner exactly on each recorded pose.
        var player = runner.AddComponent<Player>();
        var rewind = runner.AddComponent<TimeRewind>();
        var tutorialRewind = runner.AddComponent<NewTutorialTimeRewind>();

        var smoke = Node("Smoke", runner.Transform, new Vector3(0f, 0.15f, -0.5f), new Vector3(-60f, 0f, 0f), active: false);
        RunnerEffects.AddDust(smoke);
        player.smokeParticles = smoke;
        var finish = Node("FinishParticles", runner.Transform, new Vector3(0f, 7f, 0f), new Vector3(90f, 0f, 0f));
        EffectTemplates.AddConfetti(finish);
        player.FinishParticles = finish;
        var halo = Node("ReviveHalo", runner.Transform, Vector3.Zero, active: false);
        RunnerEffects.AddHalo(halo);
        rewind.Revivehalo = halo;
        tutorialRewind.Revivehalo = halo;

        var rig = Node("CameraRig", runner.Transform, Vector3.Zero, new Vector3(0f, CameraFollowPlayer.RestYaw, 0f));
        rig.AddComponent<CameraFollowPlayer>();
        var cameraObject = Node("MainCamera", rig.Transform, new Vector3(0f, 14f, -12.5f), new Vector3(33f, 0f, 0f), tag: Camera.MainCameraTag);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFollowPlayer.RestFieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 600f;
        cameraObject.AddComponent<AudioListener>();
        return (runner, player, tutorialRewind, finish);
    }

    private static RendererManager BuildEnvironment(Scene scene, GameObject runner)
    {
        var env = Root(scene, "Environment");
        var look = env.AddComponent<RendererManager>();
        (look.monsoonFogColor, look.iceFogColor, look.lavaFogColor, look.desertFogColor) =
            (WorldStyle.Monsoon.Fog, WorldStyle.Ice.Fog, WorldStyle.Lava.Fog, WorldStyle.Desert.Fog);
        (look.monsoonSkyColor, look.monsoonEquatorColor, look.monsoonGroundColor) = (WorldStyle.Monsoon.Sky, WorldStyle.Monsoon.Equator, WorldStyle.Monsoon.Ground);
        (look.iceSkyColor, look.iceEquatorColor, look.iceGroundColor) = (WorldStyle.Ice.Sky, WorldStyle.Ice.Equator, WorldStyle.Ice.Ground);
        (look.desertSkyColor, look.desertEquatorColor, look.desertGroundColor) = (WorldStyle.Desert.Sky, WorldStyle.Desert.Equator, WorldStyle.Desert.Ground);
        (look.monsoonProfile, look.desertProfile, look.lavaProfile) = (Profile(WorldStyle.Monsoon), Profile(WorldStyle.Desert), Profile(WorldStyle.Lava));
        look.volume = Node("PostProcess", env.Transform).AddComponent<PostProcessVolume>();
        look.monsoonDirectionalLight = Sun(env.Transform, WorldStyle.Monsoon);
        look.desertDirectionalLight = Sun(env.Transform, WorldStyle.Desert);
        look.lavaDirectionalLight = Sun(env.Transform, WorldStyle.Lava);
        var lavaGlow = Node("LavaGlow", runner.Transform, new Vector3(0f, -8f, 12f), active: false).AddComponent<Light>();
        lavaGlow.Type = LightType.Point;
        lavaGlow.Color = WorldStyle.Lava.Surface;
        lavaGlow.Intensity = 2.2f;
        lavaGlow.Range = 45f;
        lavaGlow.Shadows = false;
        look.lavaPointLight = lavaGlow;

        // The ground under the path follows the runner: water, sand, ice or lava, one per world.
        var water = Floor(env.Transform, WorldStyle.Monsoon);
        var sand = Floor(env.Transform, WorldStyle.Desert);
        var ice = Floor(env.Transform, WorldStyle.Ice);
        var lava = Floor(env.Transform, WorldStyle.Lava);

        var rain = Node("Rain", runner.Transform, new Vector3(0f, 22f, 18f), active: false);
        EffectTemplates.AddWeather(rain, snow: false);
        var snow = Node("Snow", runner.Transform, new Vector3(0f, 22f, 18f), active: false);
        EffectTemplates.AddWeather(snow, snow: true);
        look.envFX = Node("MonsoonFX", env.Transform, active: false);

        var particles = env.AddComponent<ParticleAndEffectManager>();
        particles.MonsoonFallingParticle = rain;
        particles.IceFallingParticle = snow;
        particles.watertile = water;
        particles.desertUndertile = sand;
        particles.SnowBrickSettle = EffectTemplates.SnowBrickSettle;
        particles.DesertBrickSettle = EffectTemplates.DesertBrickSettle;
        var surfaces = env.AddComponent<WorldSurfaces>();
        (surfaces.water, surfaces.sand, surfaces.ice, surfaces.lava) = (water, sand, ice, lava);
        return look;
    }

    /// <summary>A world's ground plane, hidden until its world is chosen, that follows the runner.</summary>
    private static GameObject Floor(Transform parent, WorldStyle style)
    {
        var floor = style.Floor;
        var depth = WaterFollowScript.WaterDepth + floor.ExtraDepth;
        var go = Node(floor.Name, parent, new Vector3(0f, -depth, 0f), active: false);
        go.AddComponent<WaterFollowScript>().depth = depth;
        Visual(go, GameMeshes.WaterPlane, style.Surface, floor.Smoothness, floor.Glow is { } glow ? style.Surface.Scaled(glow) : null);
        return go;
    }

    private static PostProcessProfile Profile(WorldStyle style) =>
        (style.Grade ?? throw new InvalidOperationException($"{style.World} has no colour grade of its own.")).ToProfile(style.World.ToString());

    private static Light Sun(Transform parent, WorldStyle style)
    {
        var euler = style.SunAngles ?? throw new InvalidOperationException($"{style.World} has no sun of its own.");
        var go = Node($"{style.World}Sun", parent, new Vector3(0f, 60f, 0f), euler, active: false);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = style.Sun;
        light.Intensity = style.SunIntensity;

        // The sky dome follows the sun of the world shown: it wakes with its light.
        var sky = Node("Sky", go.Transform);
        Visual(sky, GameMeshes.SkyDome, style.Zenith).Material.Sky = true;
        sky.AddComponent<skyController>().directional = light;
        return light;
    }
}
