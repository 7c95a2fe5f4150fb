/*
 * Checks what surrounds the blocks in each world: weather, ground, the settle effect and its
 * sound. Some tests start a real level and read the effect managers or the render snapshot, that
 * is, what would be drawn; others use a bare bench on which a single move or effect can be
 * followed. The current settle template in SpecialEffectsManager links them: the world decides it,
 * a block move spawns it, and other spawned effects borrow its rotation.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Worlds;

public class WorldEffectTests
{
    /// <summary>Per world: the settle effect, and which of rain, snow, sand and water show (lava keeps the scene's own: none of them).</summary>
    [Theory]
    [InlineData(World.Monsoon, "SnowBrickSettle", true, false, false, true)]
    [InlineData(World.Ice, "SnowBrickSettle", false, true, false, false)]
    [InlineData(World.Desert, "DesertBrickSettle", false, false, true, false)]
    [InlineData(World.Lava, "SnowBrickSettle", false, false, false, false)]
    public void Each_world_gets_its_settle_effect_weather_and_ground(World world, string settle, bool rain, bool snow, bool sand, bool water)
    {
        using var host = StartLevel(world, 1);
        host.Frame();
        Assert.Equal(settle, SpecialEffectsManager.Instance!.brickSettleEffect!.Name);
        var manager = EngineObject.FindFirstObjectByType<ParticleAndEffectManager>()!;
        // Both arrays list rain, snow, sand and water in the same order as the test's parameters;
        // keep them in step.
        Assert.Equal(new[] { rain, snow, sand, water },
            new[] { manager.MonsoonFallingParticle!, manager.IceFallingParticle!, manager.desertUndertile!, manager.watertile! }.Select(g => g.ActiveSelf));
    }

    /// <summary>
    /// What the renderer is handed, frame by frame, from the level's start through a few seconds of
    /// play: one ground plane, the world's own, never a second one at its height to fight it.
    /// </summary>
    [Theory]
    [InlineData(World.Monsoon)]
    [InlineData(World.Ice)]
    [InlineData(World.Lava)]
    [InlineData(World.Desert)]
    public void Each_world_draws_its_own_ground_only_and_no_two_grounds_share_a_plane(World world)
    {
        // Created and booted by hand, so that the snapshots begin with the first frames after
        // startup.
        using var host = Create(new GameLaunchOptions { World = world.ToString(), LevelNumber = 3, Autoplay = true });
        host.Boot(SceneNames.Startup);
        var snapshot = new RenderSnapshot();
        var own = WorldStyle.For(world).Surface;
        var framesWithGround = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            host.Frame();
            host.Engine.Render.BuildSnapshot(snapshot);
            // A ground is recognised by its mesh. Both draw lists are searched because a ground
            // may be drawn as opaque or as transparent.
            var grounds = new List<DrawItem>();
            foreach (var item in snapshot.Opaque)
            {
                if (item.Mesh == GameMeshes.WaterPlane)
                {
                    grounds.Add(item);
                }
            }

            foreach (var item in snapshot.Transparent)
            {
                if (item.Mesh == GameMeshes.WaterPlane)
                {
                    grounds.Add(item);
                }
            }

            // Frames without a ground are passed over here; the count after the loop keeps the
            // test from passing on nothing, since at most 99 of the 300 may lack one.
            if (grounds.Count == 0)
            {
                continue;
            }

            framesWithGround++;
            Assert.True(grounds.All(g => g.Color == own), $"frame {frame}: {world} draws {string.Join(", ", grounds.Select(g => g.Renderer.GameObject.Name))}");
            // Rounded to two places, so planes at 1.001 and 1.004 count as one height and fail,
            // although their exact values differ.
            var heights = grounds.Select(g => MathF.Round(g.World.Translation.Y, 2)).ToList();
            Assert.True(heights.Distinct().Count() == heights.Count, $"frame {frame}: two grounds at one height in {world}");
        }

        Assert.True(framesWithGround > 200, $"{world} drew its ground on only {framesWithGround} frames");

        // Not even the grounds held back for other worlds lie in one plane with another.
        var all = GameObject.Find("Environment")!.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.Mesh == GameMeshes.WaterPlane).Select(f => f.GetComponent<WaterFollowScript>()!.depth).ToList();
        // The search includes inactive objects, so all four grounds are found although a world
        // draws only its own.
        Assert.Equal(4, all.Count);
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_block_move_plays_its_sound_and_puffs_the_settle_effect_4_units_above_it()
    {
        using var host = StartBench(World.Desert);
        Generate(Piece(0, 0, 1, 0, 0, 0, 0, 0, 0));
        ParticleAndEffectManager.levelInt = 3;
        host.Frame();
        var block = PlatformMovement.Instance!.platforms[1];
        host.Tap(Key.D);
        // Gives the move time to end. The block must have arrived before the last check, which
        // measures the puff from the block's position at that point.
        host.RunSeconds(0.5f);
        Assert.Equal(0, block.currentPos);
        Assert.Contains(host.Engine.Audio.History, s => s.ClipName == "BlockMove" && s.OneShot);
        var puff = GameObject.Find("DesertBrickSettle");
        Assert.NotNull(puff);
        Assert.Equal(block.Transform.Position + new Vector3(0f, 4f, 0f), puff.Transform.Position);
    }

    [Fact]
    public void Every_spawned_effect_takes_the_rotation_of_the_current_settle_template_and_is_switched_on()
    {
        using var host = StartBench();
        var effects = SpecialEffectsManager.Instance!;
        var turned = Angles.Euler(0f, 45f, 0f);
        // Turned and switched off on purpose: the aura spawned next must take over the rotation,
        // though it comes from another template, but not the inactive state.
        effects.brickSettleEffect = new Template("TurnedSettle", _ => { }) { Rotation = turned, Active = false };
        effects.InstantiateEffect(EffectTemplates.Aura, new Vector3(1f, 2f, 3f));
        var aura = GameObject.Find("AuraEffect")!;
        Assert.True(aura.ActiveInHierarchy);
        // The dot product of two equal rotations is 1, and the limit allows about 1.6 degrees of
        // difference. An aura left unturned would give about 0.92 against the 45 degree turn and
        // fail.
        Assert.True(Quaternion.Dot(turned, aura.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(1f, 2f, 3f), aura.Transform.Position);
    }
}
