/*
 * Binds single properties of interface elements to the tween engine. Each extension method refuses
 * a null element, then gives Tweens a getter and a setter for the property, with the element as
 * target. Nothing is stored here, so the returned Tween is the caller's handle on the animation.
 */
using System.Numerics;

namespace Blockway.Engine;

/// <summary>Tweens of interface values; the element is each tween's target, so destroying it ends them.</summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 end, float duration)
    {
        // An extension method can be called on null, and the lambdas would fail only once invoked,
        // so the check stops it at the call.
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, rect);
    }

    /// <summary>Swings the anchored position out by <paramref name="punch"/> and back to where it started.</summary>
    public static Tween TweenPunchAnchorPos(this RectTransform rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.Punch(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, punch, duration, vibrato, elasticity, rect);
    }

    /// <summary>
    /// Both axes are driven: to widen (100, 40) without changing Y, pass (200, 40).
    /// </summary>
    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration, rect);
    }

    public static Tween TweenColor(this Graphic graphic, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.Color, c => graphic.Color = c, end, duration, graphic);
    }

    public static Tween TweenFade(this CanvasGroup group, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, end, duration, group);
    }

    /// <summary>
    /// The end value is passed on without a range check here.
    /// </summary>
    public static Tween TweenFillAmount(this Image image, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.FillAmount, f => image.FillAmount = f, end, duration, image);
    }
}
