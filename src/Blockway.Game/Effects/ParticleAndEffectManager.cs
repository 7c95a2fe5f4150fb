/*
 * Polls the shared levelInt every frame and turns it into one settle template and four on/off
 * flags. Apply hands the template to SpecialEffectsManager, whose InstantiateEffect takes its
 * rotation from it, and switches the scene objects. A changed levelInt therefore shows at the next
 * Update without any call, while a value with no case leaves everything as it was.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Switches the weather particles, the tile under the path and the block-settle effect to the world played.</summary>
public sealed class ParticleAndEffectManager : Component
{
    /// <summary>The world being played: 0 monsoon, 1 ice, 2 lava, 3 desert.</summary>
    public static int levelInt { get => GameState.Current.EffectsLevel; set => GameState.Current.EffectsLevel = value; }

    public GameObject? IceFallingParticle;
    public GameObject? MonsoonFallingParticle;
    public Template? DesertBrickSettle;
    public Template? SnowBrickSettle;
    public GameObject? watertile;
    public GameObject? desertUndertile;

    protected override void Update()
    {
        var effects = SpecialEffectsManager.Instance;
        switch (levelInt)
        {
            case 0:
                Apply(effects, SnowBrickSettle, monsoon: true, ice: false, desert: false, water: true);
                break;
            case 1:
                Apply(effects, SnowBrickSettle, monsoon: false, ice: true, desert: false, water: false);
                break;
            case 3:
                Apply(effects, DesertBrickSettle, monsoon: false, ice: false, desert: true, water: false);
                break;
        }
    }

    /// <summary>
    /// Each case passes all four flags, so going from 0 to 3 turns the monsoon and water objects
    /// off as well as the desert tile on.
    /// </summary>
    private void Apply(SpecialEffectsManager? effects, Template? settle, bool monsoon, bool ice, bool desert, bool water)
    {
        if (effects is not null)
        {
            effects.brickSettleEffect = settle;
        }

        SetActive(MonsoonFallingParticle, monsoon);
        SetActive(IceFallingParticle, ice);
        SetActive(desertUndertile, desert);
        SetActive(watertile, water);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        // Runs every frame, so SetActive is called only when the state differs.
        if (go.Exists() && go.ActiveSelf != on)
        {
            go.SetActive(on);
        }
    }
}
