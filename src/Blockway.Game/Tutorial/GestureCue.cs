using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Acts out a gesture on an instruction card, over and over: a hand that travels from one point
/// to another (a swipe), or that dips onto its spot (a tap or a hold), fading in and out.
/// </summary>
public sealed class GestureCue : Component
{
    public RectTransform? hand;
    public CanvasGroup? handFade;

    /// <summary>Where the hand starts and ends a stroke, as anchored positions; the same point for a tap.</summary>
    public Vector2 from;
    public Vector2 to;

    /// <summary>Seconds of one stroke, the rests around it included.</summary>
    public float period = 1.6f;

    /// <summary>A hold: the hand stays pressed for most of the stroke instead of dipping once.</summary>
    public bool hold;

    /// <summary>A ring that swells from the fingertip while it presses, if any.</summary>
    public RectTransform? ring;

    /// <summary>Where the fingertip is from the hand's anchor.</summary>
    public Vector2 fingertip = new(0f, 48f);

    protected override void Update()
    {
        if (hand is null || period <= 0f)
        {
            return;
        }

        // Real time: the cue keeps its pace in the tutorial's slow motion.
        var phase = Time.UnscaledNow % period / period;
        var travel = Easing.Evaluate(Ease.InOutSine, Math.Clamp((phase - 0.2f) / 0.45f, 0f, 1f), 1f);
        hand.AnchoredPosition = Vector2.Lerp(from, to, travel);

        var pressed = hold ? phase is > 0.2f and < 0.85f : phase is > 0.3f and < 0.5f;
        var dip = pressed ? 0.86f : 1f;
        hand.GameObject.Transform.LocalScale = new Vector3(dip, dip, 1f);
        if (handFade is not null)
        {
            handFade.Alpha = Math.Clamp(MathF.Min(phase / 0.12f, (1f - phase) / 0.12f), 0f, 1f);
        }

        if (ring is not null)
        {
            var grow = pressed ? 0.6f + 0.8f * Math.Clamp((phase - 0.2f) / 0.5f, 0f, 1f) : 0f;
            ring.GameObject.Transform.LocalScale = new Vector3(grow, grow, 1f);
            ring.AnchoredPosition = hand.AnchoredPosition + fingertip;
        }
    }
}
