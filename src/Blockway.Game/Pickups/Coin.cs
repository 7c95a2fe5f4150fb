using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A coin or gem pick-up riding 7 units above its block; the runner's touch adds it to the wallet.</summary>
public sealed class Coin : Component
{
    /// <summary>Seconds per full spin.</summary>
    public float coinspeed = 1f;

    public Template? coinCollectionEffect;
    public Template? DesertStarEffect;

    /// <summary>True on the gem template.</summary>
    public bool isStar;

    /// <summary>The block the pick-up rides on.</summary>
    public Transform? target;

    protected override void Start() =>
        Transform.TweenRotate(new Vector3(0f, 360f, 0f), coinspeed, RotateMode.WorldAxisAdd).SetLoops(-1, LoopType.Restart)
            .SetRestOutOfSight();

    protected override void Update()
    {
        if (target.Exists())
        {
            // Writing an unchanged pose would still dirty the coin and its collider every frame.
            var above = target.Position + new Vector3(0f, 7f, 0f);
            if (Transform.Position != above)
            {
                Transform.Position = above;
            }

            // Nothing to do until the block moves: a long level's waiting coins cost no frame.
            RestUntilMoved(target);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.PlayerTag) || GameObject.IsPendingDestroy)
        {
            return;
        }

        Template? effect;
        if (isStar)
        {
            AddToBalance(PlayerPrefsConstants.GEMS, 1);
            effect = ParticleAndEffectManager.levelInt == 3 ? DesertStarEffect : coinCollectionEffect;
        }
        else
        {
            AddToBalance(PlayerPrefsConstants.COINS, 10);
            effect = coinCollectionEffect;
        }

        if (effect is not null)
        {
            if (SpecialEffectsManager.Instance is { } effects)
            {
                effects.Play(effect, Transform.Position, Quaternion.Identity);
            }
            else
            {
                // Effect templates are stored inactive; the copy has to be switched on to play.
                Instantiate(effect, Transform.Position, Quaternion.Identity).SetActive(true);
            }
        }

        var sounds = SoundManager.Instance;
        if (sounds?.coinSound is not null)
        {
            sounds.PlaySound(sounds.coinSound);
        }

        Destroy(GameObject);
    }

    /// <summary>Read, add, write back; a balance tops out instead of wrapping round to a debt.</summary>
    internal static void AddToBalance(string key, int amount)
    {
        var value = (long)StoredSettings.GetInt(key, 0) + amount;
        StoredSettings.SetInt(key, (int)Math.Clamp(value, int.MinValue, int.MaxValue));
    }
}
