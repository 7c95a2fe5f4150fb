using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Animates a character built of parts from its animator's parameters: legs and arms swing with
/// the walk ("speed"), a crouched lean-back while "slideTrigger" is on, and a hopping, spinning,
/// arm-waving dance once "isWon" is set. Poses blend into each other over a few frames.
/// </summary>
public sealed class CharacterMotion : Component
{
    /// <summary>Walk cycles per second at "speed" 1.</summary>
    public float stepsPerSecond = 1.7f;

    public float legSwing = 38f;
    public float armSwing = 32f;
    public float bob = 0.12f;

    /// <summary>How fast a pose blends in, per second.</summary>
    public float blendRate = 9f;

    public Animator? animator;
    public Transform? hips;
    public Transform? head;
    public Transform? armLeft;
    public Transform? armRight;
    public Transform? legLeft;
    public Transform? legRight;

    private Vector3 _hipsRest;
    private float _phase;
    private float _walk;
    private float _slide;
    private float _win;
    private float _danceTime;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (hips is not null)
        {
            _hipsRest = hips.LocalPosition;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var walking = animator?.GetFloat(Player.SpeedParameter) ?? 0f;
        var sliding = animator?.GetBool(Player.SlideParameter) ?? false;
        var won = animator?.GetBool(Player.WonParameter) ?? false;
        var k = 1f - MathF.Exp(-blendRate * dt);
        _walk += ((won ? 0f : Math.Clamp(walking, 0f, 1f)) - _walk) * k;
        _slide += ((sliding && !won ? 1f : 0f) - _slide) * k;
        _win += ((won ? 1f : 0f) - _win) * k;
        _phase = (_phase + dt * stepsPerSecond * MathF.Tau * MathF.Max(_walk, 0.15f)) % MathF.Tau;
        if (won)
        {
            _danceTime += dt;
        }

        Pose();
    }

    private void Pose()
    {
        var s = MathF.Sin(_phase);
        var stride = _walk * (1f - _slide);
        var idle = 1f - MathF.Max(_walk, _win);

        // Walk: legs and arms swing opposite each other, the body bobs twice a cycle.
        var legL = legSwing * s * stride;
        var armL = -armSwing * s * stride;
        var lift = bob * MathF.Abs(MathF.Cos(_phase)) * stride + 0.03f * MathF.Sin(_phase * 0.5f) * idle;
        var lean = 6f * stride;

        // Slide: crouched low, leaning back, legs out in front, arms back for balance.
        lift -= 0.75f * _slide;
        lean -= 38f * _slide;
        var slideLegs = -78f * _slide;
        var slideArms = 35f * _slide;

        // Win: hops, both arms up and waving, the whole character turning on the spot.
        var hop = MathF.Abs(MathF.Sin(_danceTime * 7f)) * 0.55f * _win;
        var wave = (150f + 20f * MathF.Sin(_danceTime * 12f)) * _win;

        if (hips is not null)
        {
            hips.LocalPosition = _hipsRest + new Vector3(0f, lift + hop, 0f);
            hips.LocalRotation = Angles.Euler(lean, 0f, 6f * MathF.Sin(_danceTime * 7f) * _win);
        }

        if (head is not null)
        {
            head.LocalRotation = Angles.Euler(-lean * 0.4f + 8f * _slide, 12f * MathF.Sin(_danceTime * 3.5f) * _win, 0f);
        }

        SetLimb(legLeft, legL + slideLegs, 0f);
        SetLimb(legRight, -legL + slideLegs, 0f);
        SetLimb(armLeft, armL + slideArms, -wave - 8f * _slide);
        SetLimb(armRight, -armL + slideArms, wave + 8f * _slide);
        Transform.LocalRotation = Angles.Euler(0f, _danceTime * 160f * _win, 0f);
    }

    private static void SetLimb(Transform? limb, float pitch, float roll)
    {
        if (limb is not null)
        {
            limb.LocalRotation = Angles.Euler(pitch, 0f, roll);
        }
    }
}
