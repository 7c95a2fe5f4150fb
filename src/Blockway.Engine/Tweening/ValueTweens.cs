/*
 * Turns an eased fraction into a value written through a caller's setter, for numbers, vectors,
 * colours and rotations. Capture reads the getter and fixes where the motion starts and how far it
 * goes, Apply writes a point along it, and Advance moves it on by whole loops. Capture has to come
 * first, since the other two work from the fields it fills. ValueTween holds that sequence and
 * leaves the arithmetic to a subclass per value type, while EulerRotateTween works in angles and
 * builds rotations from them.
 */
using System.Numerics;

namespace Blockway.Engine;

/// <summary>A tween from the value its getter reads at start to an end value, written through its setter.</summary>
internal abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    /// <summary>
    /// Kept apart from _end, which Advance moves: a relative setting of 5 still means start + 5 at
    /// the next Capture, however many loops have shifted _end.
    /// </summary>
    private T _endSetting;
    private T _start;
    private T _end;

    protected ValueTween(Func<T> get, Action<T> set, T end, float duration, object? target)
        : base(duration, target)
    {
        _get = get;
        _set = set;
        _endSetting = end;
    }

    /// <summary>The end value the next start aims at (for a restart).</summary>
    internal void SetEnd(T end) => _endSetting = end;

    private protected override void Capture()
    {
        // The getter is read only here, so a change made to the value from elsewhere while the
        // tween runs is overwritten by the next Apply.
        _start = _get();
        _end = IsRelative ? Offset(_start, _endSetting) : _endSetting;
    }

    private protected override void Apply(float eased) => _set(Interpolate(_start, _end, eased));

    private protected override void Advance(int loops)
    {
        // The old start is saved because both shifts must use the same change. From 0 to 10 with 2
        // loops, the ends become 20 and 30; measured from the already moved start, the second
        // would come out as -10.
        var start = _start;
        _start = Shift(_start, start, _end, loops);
        _end = Shift(_end, start, _end, loops);
    }

    /// <summary><paramref name="value"/> offset by <paramref name="by"/>.</summary>
    protected abstract T Offset(T value, T by);

    /// <summary>The value at <paramref name="t"/> of the way, unclamped so overshooting eases overshoot.</summary>
    protected abstract T Interpolate(T start, T end, float t);

    /// <summary><paramref name="value"/> moved on by <paramref name="times"/> the change from start to end.</summary>
    protected abstract T Shift(T value, T start, T end, int times);
}

internal sealed class FloatTween(Func<float> get, Action<float> set, float end, float duration, object? target)
    : ValueTween<float>(get, set, end, duration, target)
{
    protected override float Offset(float value, float by) => value + by;

    protected override float Interpolate(float start, float end, float t) => start + (end - start) * t;

    protected override float Shift(float value, float start, float end, int times) => value + (end - start) * times;
}

internal sealed class Vector2Tween(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target)
    : ValueTween<Vector2>(get, set, end, duration, target)
{
    protected override Vector2 Offset(Vector2 value, Vector2 by) => value + by;

    protected override Vector2 Interpolate(Vector2 start, Vector2 end, float t) => start + (end - start) * t;

    protected override Vector2 Shift(Vector2 value, Vector2 start, Vector2 end, int times) => value + (end - start) * times;
}

internal sealed class Vector3Tween(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target)
    : ValueTween<Vector3>(get, set, end, duration, target)
{
    protected override Vector3 Offset(Vector3 value, Vector3 by) => value + by;

    protected override Vector3 Interpolate(Vector3 start, Vector3 end, float t) => start + (end - start) * t;

    protected override Vector3 Shift(Vector3 value, Vector3 start, Vector3 end, int times) => value + (end - start) * times;
}

/// <summary>
/// Works channel by channel, alpha included, with no limit applied here: an ease that reaches 1.1
/// on the way from 0 to 1 hands 1.1 to the Color constructor.
/// </summary>
internal sealed class ColorTween(Func<Color> get, Action<Color> set, Color end, float duration, object? target)
    : ValueTween<Color>(get, set, end, duration, target)
{
    protected override Color Offset(Color value, Color by) =>
        new(value.R + by.R, value.G + by.G, value.B + by.B, value.A + by.A);

    protected override Color Interpolate(Color start, Color end, float t) =>
        new(start.R + (end.R - start.R) * t, start.G + (end.G - start.G) * t, start.B + (end.B - start.B) * t,
            start.A + (end.A - start.A) * t);

    protected override Color Shift(Color value, Color start, Color end, int times) =>
        new(value.R + (end.R - start.R) * times, value.G + (end.G - start.G) * times,
            value.B + (end.B - start.B) * times, value.A + (end.A - start.A) * times);
}

/// <summary>Slerps between rotations; a relative end is a turn applied after the start rotation.</summary>
internal sealed class QuaternionTween(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration, object? target)
    : ValueTween<Quaternion>(get, set, end, duration, target)
{
    /// <summary>
    /// The right-hand factor acts first, so the value's own rotation comes before the added turn.
    /// Normalizing keeps rounding from building up in the length.
    /// </summary>
    protected override Quaternion Offset(Quaternion value, Quaternion by) => Quaternion.Normalize(by * value);

    /// <summary>
    /// Slerp takes the shorter arc, so a turn of 270 degrees runs as 90 the other way;
    /// EulerRotateTween can keep such turns whole.
    /// </summary>
    protected override Quaternion Interpolate(Quaternion start, Quaternion end, float t) => Quaternion.Slerp(start, end, t);

    protected override Quaternion Shift(Quaternion value, Quaternion start, Quaternion end, int times)
    {
        // The turn that carries start onto end: change * start gives end. It is multiplied on the
        // left below for that reason.
        var change = Quaternion.Normalize(end * Quaternion.Inverse(start));
        return Quaternion.Normalize(RotationMath.Power(change, times) * value);
    }
}

/// <summary>
/// A turn through Euler angles. The angles are interpolated rather than the rotations, so a full turn
/// (360 equals 0 as a rotation) still turns.
/// </summary>
internal sealed class EulerRotateTween(Func<Quaternion> get, Action<Quaternion> set, Vector3 endEuler, RotateMode mode,
    float duration, object? target) : Tween(duration, target)
{
    /// <summary>
    /// Basis of the two axis-add modes; the other modes only take their starting angles from it.
    /// </summary>
    private Quaternion _startRotation;
    private Vector3 _startEuler;
    private Vector3 _change;

    /// <summary>The Euler angles the next start aims at (for a restart).</summary>
    internal void SetEnd(Vector3 end) => endEuler = end;

    private protected override void Capture()
    {
        _startRotation = get();
        switch (mode)
        {
            // Here the angles are the amount to turn, whether or not the tween is relative, and
            // _startEuler is not used.
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                _change = endEuler;
                break;
            // Plain subtraction keeps whole turns: from 0 to 360 the change is 360, and halfway
            // the angle is 180.
            case RotateMode.FastBeyond360:
                _startEuler = Angles.ToEuler(_startRotation);
                _change = IsRelative ? endEuler : endEuler - _startEuler;
                break;
            default:
                _startEuler = Angles.ToEuler(_startRotation);
                _change = IsRelative
                    ? endEuler
                    : new Vector3(
                        Angles.DeltaAngle(_startEuler.X, endEuler.X),
                        Angles.DeltaAngle(_startEuler.Y, endEuler.Y),
                        Angles.DeltaAngle(_startEuler.Z, endEuler.Z));
                break;
        }
    }

    private protected override void Apply(float eased)
    {
        var turn = _change * eased;
        switch (mode)
        {
            // Turn on the left: it acts after the start rotation, about the fixed axes.
            case RotateMode.WorldAxisAdd:
                set(Angles.Euler(turn) * _startRotation);
                break;
            // Turn on the right: it acts before the start rotation, about the object's own axes.
            case RotateMode.LocalAxisAdd:
                set(_startRotation * Angles.Euler(turn));
                break;
            default:
                set(Angles.Euler(_startEuler + turn));
                break;
        }
    }

    private protected override void Advance(int loops)
    {
        switch (mode)
        {
            case RotateMode.WorldAxisAdd:
                // Repeats the finished turn instead of scaling its angles, because Euler turns
                // about several axes do not add up. The factor stays on the side Apply uses, so
                // the next loop begins where the last one ended.
                _startRotation = Quaternion.Normalize(RotationMath.Power(Angles.Euler(_change), loops) * _startRotation);
                break;
            case RotateMode.LocalAxisAdd:
                _startRotation = Quaternion.Normalize(_startRotation * RotationMath.Power(Angles.Euler(_change), loops));
                break;
            default:
                // Only the start moves, as the end is implied by _change: a start of 30 with a
                // change of 90 and 2 loops becomes 210.
                _startEuler += _change * loops;
                break;
        }
    }
}

/// <summary>
/// Repeats a rotation by running Slerp from identity past its end: 90 degrees with times 3 gives
/// 270. A count of 1 returns the rotation untouched, so callers normalize their product themselves.
/// </summary>
internal static class RotationMath
{
    /// <summary>The rotation <paramref name="q"/> applied <paramref name="times"/> times.</summary>
    public static Quaternion Power(Quaternion q, int times) =>
        times == 1 ? q : Quaternion.Slerp(Quaternion.Identity, Quaternion.Normalize(q), times);
}
