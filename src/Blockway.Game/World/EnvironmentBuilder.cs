/*
 * Creates the scenery of the monsoon, ice, lava and desert worlds together, so that choosing a
 * world means switching objects on instead of building them. Build makes the Environment root,
 * then hands the lights, profiles, floors and weather it creates to three components on that root:
 * RendererManager, ParticleAndEffectManager and WorldSurfaces. Suns, floors, weather and the lava
 * glow start inactive, so a new one must also be given to a component that can activate it. What
 * has to move with the runner is either its child or carries a WaterFollowScript.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The gameplay scene's environment for every world; the world look shows the chosen one.</summary>
internal static class EnvironmentBuilder
{
    /// <summary>The world looks: lights, sky, grades, the ground planes that follow the runner, the weather.</summary>
    public static RendererManager Build(Scene scene, GameObject runner)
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
        // Ice gets no sun here and no profile above. Sun and Profile throw for a style that lacks
        // the matching value, so check the style before adding a call for another world.
        look.monsoonDirectionalLight = Sun(env.Transform, WorldStyle.Monsoon);
        look.desertDirectionalLight = Sun(env.Transform, WorldStyle.Desert);
        look.lavaDirectionalLight = Sun(env.Transform, WorldStyle.Lava);
        // As a child of the runner the glow needs no follow script: it keeps its offset of 8 units
        // down and 12 along z.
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

        // Rain and snow share one offset under the runner, 22 up and 18 along z, so the weather
        // travels with the run.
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
        // Water and sand are held by the particle manager as well, while ice and lava go only to
        // this component, so a floor swapped for another object must be changed in both.
        var surfaces = env.AddComponent<WorldSurfaces>();
        (surfaces.water, surfaces.sand, surfaces.ice, surfaces.lava) = (water, sand, ice, lava);
        return look;
    }

    /// <summary>A world's ground plane, hidden until its world is chosen, that follows the runner.</summary>
    private static GameObject Floor(Transform parent, WorldStyle style)
    {
        var floor = style.Floor;
        // One value sets both the node's starting height and the follow script's depth, which
        // keeps the two in agreement. An ExtraDepth of 0 puts the plane at -WaterDepth, and a
        // larger one sinks it further.
        var depth = WaterFollowScript.WaterDepth + floor.ExtraDepth;
        var go = Node(floor.Name, parent, new Vector3(0f, -depth, 0f), active: false);
        go.AddComponent<WaterFollowScript>().depth = depth;
        var ground = Visual(go, GameMeshes.WaterPlane, style.Surface, floor.Smoothness, floor.Glow is { } glow ? style.Surface.Scaled(glow) : null);

        // The ground only receives: as a caster it filled the whole map and shadowed itself.
        ground.CastShadows = false;
        return go;
    }

    /// <summary>
    /// Throws when the style has no grade, so the scene build stops with the world's name instead
    /// of handing the look a null profile.
    /// </summary>
    private static PostProcessProfile Profile(WorldStyle style) =>
        (style.Grade ?? throw new InvalidOperationException($"{style.World} has no colour grade of its own.")).ToProfile(style.World.ToString());

    private static Light Sun(Transform parent, WorldStyle style)
    {
        // The angles are optional in a style, and a world without them stops the build here,
        // before any node is made.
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
