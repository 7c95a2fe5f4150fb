using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Spawns effect objects and holds the effect templates other components use.</summary>
public sealed class SpecialEffectsManager : Component
{
    // Copies made when the level loads, per burst: enough for the pick-ups and settles that overlap in play.
    private const int Prebuilt = 4;

    private static SpecialEffectsManager? _instance { get => GameState.Current.SpecialEffectsManager; set => GameState.Current.SpecialEffectsManager = value; }

    // Finished bursts are switched off and played again: a pick-up or a settle in play builds nothing.
    private readonly Dictionary<Template, List<GameObject>> _copies = new(ReferenceEqualityComparer.Instance);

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

    protected override void Start()
    {
        Prebuild(EffectTemplates.SnowBrickSettle);
        Prebuild(EffectTemplates.DesertBrickSettle);
        Prebuild(EffectTemplates.CoinCollection);
        Prebuild(EffectTemplates.DesertStar);
        if (textEffect is not null)
        {
            Prebuild(textEffect);
        }
    }

    /// <summary>A copy of <paramref name="effect"/> at <paramref name="position"/>, turned like the current settle effect.</summary>
    public void InstantiateEffect(Template effect, Vector3 position) =>
        Play(effect, position, brickSettleEffect?.Rotation ?? Quaternion.Identity);

    /// <summary>
    /// Plays <paramref name="effect"/> at this world pose: a finished copy of a one-burst effect
    /// again, as a fresh one would, or else a new copy.
    /// </summary>
    public void Play(Template effect, Vector3 position, Quaternion rotation)
    {
        var copy = _copies.TryGetValue(effect, out var list) ? Idle(list) : null;
        if (copy is null)
        {
            copy = Instantiate(effect, position, rotation);
            if (Poolable(copy))
            {
                Keep(effect, copy);
            }
        }
        else
        {
            copy.Transform.SetPositionAndRotation(position, rotation);
        }

        copy.SetActive(true);
    }

    private void Prebuild(Template effect)
    {
        if (effect.Active)
        {
            return;
        }

        for (var i = 0; i < Prebuilt; i++)
        {
            var copy = Instantiate(effect);
            if (!Poolable(copy))
            {
                Destroy(copy);
                return;
            }

            Keep(effect, copy);
        }
    }

    private void Keep(Template effect, GameObject copy)
    {
        var ps = copy.GetComponent<ParticleSystem>()!;
        ps.DestroyOnFinish = false;
        ps.DeactivateOnFinish = true;
        ps.Reserve();
        if (!_copies.TryGetValue(effect, out var list))
        {
            list = new List<GameObject>(Prebuilt * 2);
            _copies.Add(effect, list);
        }

        list.Add(copy);
    }

    // Only a lone burst on a childless root comes back whole: switching a tree back on would not
    // bring back a child that had switched itself off.
    private static bool Poolable(GameObject copy) =>
        copy.Transform.ChildCount == 0 && copy.GetComponent<ParticleSystem>() is { Loop: false, DestroyOnFinish: true };

    private static GameObject? Idle(List<GameObject> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var copy = list[i];
            if (!copy.Exists())
            {
                list.RemoveAt(i);
                continue;
            }

            if (!copy.ActiveSelf)
            {
                return copy;
            }
        }

        return null;
    }
}
