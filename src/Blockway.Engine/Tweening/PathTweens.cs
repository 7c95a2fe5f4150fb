/*
 * Implements two tweens that plug into the Tween base class by overriding its hooks. Capture reads
 * the starting value and Apply writes the value for an eased fraction, so Capture must have run
 * before Apply gives a meaningful result. OffsetPathTween walks a prepared array of offsets for
 * either a vector or a rotation, while JumpTween computes its position directly from a straight
 * line plus an arc.
 */
using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Shakes and punches: the value visits a row of offsets from its start, reaching each with a
/// straight move over an equal share of the duration, and the last offset is zero so it ends
/// exactly where it started. Rotations take the offsets as Euler degrees about the start rotation.
/// </summary>
internal sealed class OffsetPathTween : Tween
{
    /// <summary>
    /// The factories fill either the vector pair or the rotation pair and leave the other null;
    /// Capture and Apply choose their branch by that null test.
    /// </summary>
    private readonly Func<Vector3>? _getVector;
    private readonly Action<Vector3>? _setVector;
    private readonly Func<Quaternion>? _getRotation;
    private readonly Action<Quaternion>? _setRotation;
    /// <summary>
    /// Punches arrive with these filled in. Shakes arrive with only the length settled, and Capture
    /// writes the offsets.
    /// </summary>
    private readonly Vector3[] _points;
    private readonly ShakeShape? _shake;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    private OffsetPathTween(Func<Vector3>? getVector, Action<Vector3>? setVector, Func<Quaternion>? getRotation,
        Action<Quaternion>? setRotation, Vector3[] points, ShakeShape? shake, float duration, object? target)
        : base(duration, target)
    {
        _getVector = getVector;
        _setVector = setVector;
        _getRotation = getRotation;
        _setRotation = setRotation;
        _points = points;
        _shake = shake;
    }

    /// <summary>
    /// Linear keeps the time per offset equal; another ease would hurry through some and linger on
    /// others.
    /// </summary>
    private protected override Ease DefaultEase => Ease.Linear;

    public static OffsetPathTween Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato,
        float elasticity, object? target) =>
        new(get, set, null, null, PunchPoints(punch, vibrato, elasticity), null, duration, target);

    public static OffsetPathTween PunchRotation(Func<Quaternion> get, Action<Quaternion> set, Vector3 punchEuler, float duration,
        int vibrato, float elasticity, object? target) =>
        new(null, null, get, set, PunchPoints(punchEuler, vibrato, elasticity), null, duration, target);

    public static OffsetPathTween Shake(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut, object? target)
    {
        var shape = new ShakeShape(strength, randomness, fadeOut);
        return new(get, set, null, null, new Vector3[ShakePointCount(vibrato, duration)], shape, duration, target);
    }

    public static OffsetPathTween ShakeRotation(Func<Quaternion> get, Action<Quaternion> set, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut, object? target)
    {
        var shape = new ShakeShape(strength, randomness, fadeOut);
        return new(null, null, get, set, new Vector3[ShakePointCount(vibrato, duration)], shape, duration, target);
    }

    private protected override void Capture()
    {
        if (_getRotation is not null)
        {
            _startRotation = _getRotation();
        }
        else
        {
            _startVector = _getVector!();
        }

        if (_shake is { } shape)
        {
            // Drawn when the shake starts, from the engine's seeded source, so runs repeat.
            var random = Engine?.Random ?? GameEngine.Current.Random;
            FillShake(_points, shape, random);
        }
    }

    private protected override void Apply(float eased)
    {
        var offset = Sample(eased);
        if (_setRotation is not null)
        {
            // The offset is the right-hand factor, so it turns about the start rotation's own
            // axes. A zero offset writes the start rotation itself, which avoids rounding from the
            // product.
            _setRotation(offset == Vector3.Zero ? _startRotation : _startRotation * Angles.Euler(offset));
        }
        else
        {
            _setVector!(_startVector + offset);
        }
    }

    private Vector3 Sample(float eased)
    {
        var n = _points.Length;
        // The negated test also sends NaN to the start. With the upper test below, an ease that
        // overshoots cannot leave the path.
        if (!(eased > 0f))
        {
            return Vector3.Zero;
        }

        if (eased >= 1f)
        {
            return _points[n - 1];
        }

        // The whole part picks the segment and the fraction the place within it. With 4 points and
        // eased 0.6, u is 2.4, so the value is 40% of the way from point 1 to point 2.
        var u = eased * n;
        var i = Math.Min((int)u, n - 1);
        var from = i == 0 ? Vector3.Zero : _points[i - 1];
        return Vector3.Lerp(from, _points[i], u - i);
    }

    /// <summary>Out to the punch, then <paramref name="vibrato"/> swings back and forth, each smaller, then home.</summary>
    private static Vector3[] PunchPoints(Vector3 punch, int vibrato, float elasticity)
    {
        vibrato = Math.Clamp(vibrato, 0, 1000);
        elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        // Two extra slots: the punch in front and, at the end, the zero that a new array already
        // holds.
        var points = new Vector3[vibrato + 2];
        points[0] = punch;
        for (var i = 1; i <= vibrato; i++)
        {
            // With vibrato 2 and elasticity 1 the points are the punch, -2/3 of it, 1/3 of it,
            // then zero. Elasticity 0 makes the swings zero, so the value goes out and straight
            // home.
            var size = elasticity * (vibrato + 1 - i) / (vibrato + 1);
            points[i] = punch * ((i & 1) == 1 ? -size : size);
        }

        return points;
    }

    private static int ShakePointCount(int vibrato, float duration)
    {
        // Vibrato is a rate per second here: 10 over half a second gives 5 points. The cap is
        // applied to the double before the cast, so a long shake cannot overflow the int.
        var count = float.IsFinite(duration) ? (int)Math.Min(vibrato * (double)duration, 10_000) : 2;
        // At least one real offset and the closing zero, which FillShake relies on when it divides
        // by n - 1.
        return Math.Max(2, count);
    }

    private static void FillShake(Vector3[] points, ShakeShape shape, RandomSource random)
    {
        var n = points.Length;
        var direction = RandomUnit(random);
        for (var i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                // Swing back the other way, give or take the randomness.
                direction = Jitter(-direction, shape.Randomness, random);
            }

            // With 5 points and fading on, the sizes are 1, 0.75, 0.5 and 0.25 before the closing
            // zero.
            var size = shape.FadeOut ? (n - 1 - i) / (float)(n - 1) : 1f;
            // Strength multiplies each axis separately, so an axis with zero strength stays still.
            points[i] = direction * shape.Strength * size;
        }

        points[n - 1] = Vector3.Zero;
    }

    private static Vector3 RandomUnit(RandomSource random)
    {
        // Picks a height and an angle around the axis, then the radius that puts the point on the
        // unit sphere; this avoids crowding directions at the poles.
        var z = random.Range(-1f, 1f);
        var phi = random.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>
    /// Tilts a direction by a random angle within the given degrees either way. The number and
    /// order of draws decide what later calls receive, so changing them changes repeated runs.
    /// </summary>
    private static Vector3 Jitter(Vector3 direction, float degrees, RandomSource random)
    {
        var angle = random.Range(-degrees, degrees);
        // The cross product is at right angles to the direction, so the whole angle goes into the
        // tilt. It vanishes when the random vector is nearly parallel, and then a fixed axis that
        // is not parallel is used instead.
        var axis = Vector3.Cross(direction, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f)
        {
            axis = Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        return Vector3.Normalize(Vector3.Transform(direction, Angles.AngleAxis(angle, axis)));
    }

    private sealed record ShakeShape(Vector3 Strength, float Randomness, bool FadeOut);
}

/// <summary>
/// Hops to an end position: across linearly, and on top of the straight rise an arc of
/// <c>jumpPower</c> per jump (out-quad up, in-quad down).
/// </summary>
internal sealed class JumpTween(Func<Vector3> get, Action<Vector3> set, Vector3 end, float jumpPower, int jumps,
    float duration, object? target) : Tween(duration, target)
{
    private Vector3 _start;
    private Vector3 _end;

    private protected override Ease DefaultEase => Ease.Linear;

    private protected override void Capture()
    {
        _start = get();
        // A relative end is resolved against the start read just above, so it must come second.
        _end = IsRelative ? _start + end : end;
    }

    private protected override void Apply(float eased)
    {
        // Clamped so that an overshooting ease neither passes the end nor begins an extra arc.
        var p = Math.Clamp(eased, 0f, 1f);
        var position = _start + (_end - _start) * p;
        // With 2 jumps, a quarter of the way gives u = 0.5, the top of the first arc, so the full
        // jump power is added.
        position.Y += jumpPower * Arc(p * jumps);
        set(position);
    }

    /// <summary>
    /// Moves both ends on by whole changes: from 0 to 3, two loops on becomes 6 to 9.
    /// </summary>
    private protected override void Advance(int loops)
    {
        var change = _end - _start;
        _start += change * loops;
        _end += change * loops;
    }

    /// <summary>
    /// Height of the arc, 0 to 1, with one arc per whole unit of u. Whole numbers are landings, so
    /// 3 jumps end at u = 3 with height 0. A fraction of 0.25 or 0.75 gives 0.75, and 0.5 gives 1.
    /// </summary>
    private static float Arc(float u)
    {
        var f = u - MathF.Floor(u);
        if (f == 0f)
        {
            return 0f;
        }

        if (f < 0.5f)
        {
            var up = f * 2f;
            return -up * (up - 2f);
        }

        var down = (f - 0.5f) * 2f;
        return 1f - down * down;
    }
}
