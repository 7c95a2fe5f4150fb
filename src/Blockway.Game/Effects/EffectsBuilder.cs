/*
 * Creates two root objects in the given scene, one manager component on each, and hands them their
 * clips and templates through public fields.
 */
using Blockway.Engine;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

/// <summary>The gameplay scene's sound and special-effect managers with their clips and effect templates.</summary>
internal static class EffectsBuilder
{
    public static void Build(Scene scene)
    {
        var sounds = Root(scene, "SoundManager").AddComponent<SoundManager>();
        sounds.moveBlockSound = GameSounds.Move;
        sounds.stuckBlockSound = GameSounds.Stuck;
        sounds.coinSound = GameSounds.Coin;
        var effects = Root(scene, "SpecialEffectsManager").AddComponent<SpecialEffectsManager>();
        effects.auraEffect = EffectTemplates.Aura;
        // Assigned whatever the world, since nothing here reads which one is being played.
        effects.brickSettleEffect = EffectTemplates.SnowBrickSettle;
        effects.textEffect = LetterTemplates.Sparkle;
    }
}
