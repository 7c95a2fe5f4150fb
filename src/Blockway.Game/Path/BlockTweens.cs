using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The shakes, lane moves, drops and lifts of blocks in play, through tweens kept and played again
/// on whichever block needs one, so that a move makes no tween and no callback of its own. A kept
/// tween is played again only once the library has let go of it, so it joins exactly where a new
/// one would; its target is the transform it plays on, so destroying that object or killing its
/// tweens ends it as it would a tween of its own.
/// </summary>
internal sealed class BlockTweens
{
    private readonly Transform _home;
    private readonly float _shakeSeconds;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly List<ShakeSlot> _shakes = new();
    private readonly List<MoveSlot> _moves = new();
    private readonly List<MoveSlot> _coinGrows = new();

    /// <summary>Makes <paramref name="ready"/> of each now (at level build), parked on <paramref name="home"/>.</summary>
    public BlockTweens(Transform home, float shakeSeconds, float strength, int vibrato, float randomness, int ready)
    {
        _home = home;
        _shakeSeconds = shakeSeconds;
        _vibrato = vibrato;
        _randomness = randomness;
        for (var i = 0; i < ready; i++)
        {
            AddShake(strength);
            AddMove();
            AddCoinGrow();
        }
    }

    /// <summary>What a shake does as it starts.</summary>
    public enum Then
    {
        Nothing,
        Lane,
        Drop,
        Lift,
    }

    /// <summary>Shakes <paramref name="t"/> (the block itself or one of its halves), then does <paramref name="then"/>.</summary>
    public Tween Shake(Platform block, Transform t, float strength, Then then, float liftTo = 0f)
    {
        var slot = IdleShake(strength) ?? AddShake(strength);
        slot.Block = block;
        slot.Transform = t;
        slot.LiftTo = liftTo;
        var tween = slot.Tween.SetTarget(t);
        Clear(tween).OnStart(then switch
        {
            Then.Lane => slot.StartLane,
            Then.Drop => slot.StartDrop,
            Then.Lift => slot.StartLift,
            _ => null,
        });
        if (!tween.Restart())
        {
            // Its object is gone: a shake of nothing, as a new tween of it would be.
            return t.TweenShakeRotation(_shakeSeconds, strength, _vibrato, _randomness, true);
        }

        return tween;
    }

    /// <summary>Moves <paramref name="block"/> along local <paramref name="axis"/> to <paramref name="end"/>, watched each step; it settles at the end.</summary>
    public Tween Lane(Platform block, int axis, float end, float seconds) => Move(block, block.Transform, axis, end, seconds, lane: true, settle: true);

    /// <summary>Drops <paramref name="block"/> to local height <paramref name="end"/>; it settles at the end.</summary>
    public Tween Drop(Platform block, float end, float seconds) => Move(block, block.Transform, 1, end, seconds, lane: false, settle: true);

    private Tween Lift(Platform? block, Transform t, float end) => Move(block, t, 1, end, 0.2f, lane: false, settle: false);

    private Tween Move(Platform? block, Transform t, int axis, float end, float seconds, bool lane, bool settle)
    {
        var slot = IdleMove() ?? AddMove();
        slot.Block = block;
        slot.Transform = t;
        slot.Axis = axis;
        var tween = slot.Tween.SetTarget(t);
        Clear(tween).OnUpdate(lane ? slot.LaneStep : null).OnComplete(settle ? slot.Settle : null);
        if (!tween.Restart(end, seconds))
        {
            return axis switch
            {
                0 => t.TweenLocalMoveX(end, seconds),
                1 => t.TweenLocalMoveY(end, seconds),
                _ => t.TweenLocalMoveZ(end, seconds),
            };
        }

        return tween;
    }

    /// <summary>Grows a coin to its full size as its block settles in line.</summary>
    public void GrowCoin(Transform coin)
    {
        var slot = Idle(_coinGrows) ?? AddCoinGrow();
        slot.Transform = coin;
        var tween = slot.Tween.SetTarget(coin);
        if (!Clear(tween).Restart())
        {
            coin.TweenScale(CoinSize, CoinSeconds);
        }
    }

    private static readonly Vector3 CoinSize = new(3f, 3f, 3f);
    private const float CoinSeconds = 0.1f;

    private MoveSlot AddCoinGrow()
    {
        var slot = new MoveSlot(_home);
        slot.Tween = Tweens.To(() => slot.Transform.LocalScale, v => slot.Transform.LocalScale = v, CoinSize, CoinSeconds, _home);
        slot.Tween.Kill();
        _coinGrows.Add(slot);
        return slot;
    }

    // A new tween has no callbacks: a kept one comes back with none but those asked for now.
    private static Tween Clear(Tween t) => t.OnStart(null).OnUpdate(null).OnComplete(null).OnKill(null);

    private ShakeSlot? IdleShake(float strength)
    {
        foreach (var s in _shakes)
        {
            if (s.Strength == strength && s.Tween.IsIdle)
            {
                return s;
            }
        }

        return null;
    }

    private MoveSlot? IdleMove() => Idle(_moves);

    private static MoveSlot? Idle(List<MoveSlot> slots)
    {
        foreach (var s in slots)
        {
            if (s.Tween.IsIdle)
            {
                return s;
            }
        }

        return null;
    }

    private ShakeSlot AddShake(float strength)
    {
        var slot = new ShakeSlot(this, _home, strength);
        slot.Tween = Tweens.ShakeRotation(() => slot.Transform.LocalRotation, q => slot.Transform.LocalRotation = q, _shakeSeconds,
            new Vector3(strength), _vibrato, _randomness, true, _home);
        slot.Tween.Kill();
        _shakes.Add(slot);
        return slot;
    }

    private MoveSlot AddMove()
    {
        var slot = new MoveSlot(_home);
        // Only the one axis is written; the others keep whatever else moves them.
        slot.Tween = Tweens.To(
            () => slot.Transform.LocalPosition[slot.Axis],
            v =>
            {
                var p = slot.Transform.LocalPosition;
                p[slot.Axis] = v;
                slot.Transform.LocalPosition = p;
            },
            0f, 0f, _home);
        // Made ended, like every kept tween: it plays only when restarted with this use's callbacks.
        slot.Tween.Kill();
        _moves.Add(slot);
        return slot;
    }

    private sealed class ShakeSlot
    {
        public ShakeSlot(BlockTweens owner, Transform home, float strength)
        {
            Transform = home;
            Strength = strength;
            StartLane = () => Block?.StartLaneTween();
            StartDrop = () => Block?.StartDrop();
            StartLift = () => owner.Lift(Block, Transform, LiftTo);
        }

        public readonly float Strength;
        public readonly Action StartLane;
        public readonly Action StartDrop;
        public readonly Action StartLift;
        public Platform? Block;
        public Transform Transform;
        public float LiftTo;
        public Tween Tween = null!;
    }

    private sealed class MoveSlot
    {
        public MoveSlot(Transform home)
        {
            Transform = home;
            LaneStep = () => Block?.LaneStep();
            Settle = () => Block?.ResetTransform();
        }

        public readonly Action LaneStep;
        public readonly Action Settle;
        public Platform? Block;
        public Transform Transform;
        public int Axis;
        public Tween Tween = null!;
    }
}
