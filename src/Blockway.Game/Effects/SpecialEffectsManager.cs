using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Spawns effect objects and holds the effect templates other components use.</summary>
public sealed class SpecialEffectsManager : Component
{
    private static SpecialEffectsManager? _instance { get => GameState.Current.SpecialEffectsManager; set => GameState.Current.SpecialEffectsManager = value; }

    /// <summary>Spawned on the runner when it reaches the finish.</summary>
    public Template? auraEffect;

    /// <summary>Spawned above a block after every completed lane move or drop; swapped per world.</summary>
    public Template? brickSettleEffect;

    /// <summary>Spawned where a letter is picked up.</summary>
    public Template? textEffect;

    public static SpecialEffectsManager? Instance
    {
        get
        {
            if (!_instance.Exists())
            {
                _instance = FindFirstObjectByType<SpecialEffectsManager>();
            }

            return _instance;
        }
    }

    /// <summary>A copy of <paramref name="effect"/> at <paramref name="position"/>, turned like the current settle effect.</summary>
    public void InstantiateEffect(Template effect, Vector3 position)
    {
        var rotation = brickSettleEffect?.Rotation ?? Quaternion.Identity;
        var copy = Instantiate(effect, position, rotation);
        copy.SetActive(true);
    }
}
