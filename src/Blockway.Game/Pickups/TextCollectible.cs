using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A letter pick-up: hops and turns on the spot; the runner's touch plays the coin sound and the letter effect. It pays nothing.</summary>
public sealed class TextCollectible : Component
{
    protected override void Start()
    {
        var t = Transform;
        t.TweenJump(t.Position + new Vector3(0f, 5f, 0f), 1f, 1, 0.4f).SetLoops(10000, LoopType.Yoyo);
        var turned = t.EulerAngles + Angles.ToEuler(Angles.AngleAxis(179f, Directions.Up));
        t.TweenRotate(turned, 1f, RotateMode.Fast).SetLoops(100000, LoopType.Yoyo);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.PlayerTag) || GameObject.IsPendingDestroy)
        {
            return;
        }

        var sounds = SoundManager.Instance;
        if (sounds?.coinSound is not null)
        {
            sounds.PlaySound(sounds.coinSound);
        }

        var effects = SpecialEffectsManager.Instance;
        if (effects?.textEffect is not null)
        {
            effects.InstantiateEffect(effects.textEffect, Transform.Position);
        }

        Destroy(GameObject);
    }
}
