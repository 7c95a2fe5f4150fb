using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// One kind of grow-in (end scale, length, ease) played on many transforms through tweens that are
/// kept and restarted, so that a block, fence or coin popping up in play makes no tween and no
/// closures of its own. Each tween's target is the transform it plays on, so destroying that
/// object or killing its tweens ends it exactly as it would a tween of its own.
/// </summary>
internal sealed class ScaleTweenPool
{
    private readonly Vector3 _end;
    private readonly float _duration;
    private readonly Ease _ease;
    private readonly Transform _home;
    private readonly List<Slot> _slots = new();

    /// <summary>Makes <paramref name="ready"/> tweens now (at level build), parked on <paramref name="home"/> until first played.</summary>
    public ScaleTweenPool(Transform home, Vector3 end, float duration, Ease ease, int ready)
    {
        _home = home;
        _end = end;
        _duration = duration;
        _ease = ease;
        for (var i = 0; i < ready; i++)
        {
            Add();
        }
    }

    /// <summary>Grows <paramref name="transform"/> to the end scale from the scale it has at the next tween update.</summary>
    public void Play(Transform transform)
    {
        if (transform.IsDestroyed || transform.GameObject.IsDestroyed)
        {
            return;
        }

        foreach (var slot in _slots)
        {
            if (!slot.Tween!.IsActive)
            {
                Start(slot, transform);
                return;
            }
        }

        Start(Add(), transform);
    }

    private static void Start(Slot slot, Transform transform)
    {
        slot.Transform = transform;
        slot.Tween!.SetTarget(transform);
        slot.Tween.Restart();
    }

    private Slot Add()
    {
        var slot = new Slot { Transform = _home };
        slot.Tween = Tweens.To(() => slot.Transform.LocalScale, v => slot.Transform.LocalScale = v, _end, _duration, _home).SetEase(_ease);
        // Parked: it waits, ended, for its first block.
        slot.Tween.Kill();
        _slots.Add(slot);
        return slot;
    }

    private sealed class Slot
    {
        public Transform Transform = null!;
        public Tween? Tween;
    }
}
