using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Worlds;

[Collection("Game")]
public class WorldEffectTests
{
    /// <summary>Per world: the settle effect, and which of rain, snow, sand and water show (lava keeps the scene's own).</summary>
    [Theory]
    [InlineData(World.Monsoon, "SnowBrickSettle", true, false, false, true)]
    [InlineData(World.Ice, "SnowBrickSettle", false, true, false, false)]
    [InlineData(World.Desert, "DesertBrickSettle", false, false, true, false)]
    [InlineData(World.Lava, "SnowBrickSettle", false, false, false, true)]
    public void Each_world_gets_its_settle_effect_weather_and_ground(World world, string settle, bool rain, bool snow, bool sand, bool water)
    {
        using var host = StartLevel(world, 1);
        host.Frame();
        Assert.Equal(settle, SpecialEffectsManager.Instance!.brickSettleEffect!.Name);
        var manager = EngineObject.FindFirstObjectByType<ParticleAndEffectManager>()!;
        Assert.Equal(new[] { rain, snow, sand, water },
            new[] { manager.MonsoonFallingParticle!, manager.IceFallingParticle!, manager.desertUndertile!, manager.watertile! }.Select(g => g.ActiveSelf));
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
        effects.brickSettleEffect = new Template("TurnedSettle", _ => { }) { Rotation = turned, Active = false };
        effects.InstantiateEffect(EffectTemplates.Aura, new Vector3(1f, 2f, 3f));
        var aura = GameObject.Find("AuraEffect")!;
        Assert.True(aura.ActiveInHierarchy);
        Assert.True(Quaternion.Dot(turned, aura.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(1f, 2f, 3f), aura.Transform.Position);
    }
}
