/*
 * Turns elapsed time into an eased fraction with pure arithmetic, holding no state between calls.
 * Evaluate first replaces an unusable duration, then works out the simpler curves in its switch
 * and hands the rest to helpers. The elastic helpers share ElasticShift, the bounce eases are all
 * built from OutBounce, and the flash eases go through Flash and then WeightFlash. Elapsed time is
 * not clamped, and back and elastic curves leave the range 0 to 1 on purpose, so callers must
 * accept fractions outside it.
 */
namespace Blockway.Engine;

/// <summary>The ease curves: the eased fraction of a tween's change at a point of its duration.</summary>
public static class Easing
{
    /// <summary>
    /// Read differently by each family: overshoot for back, wave height for elastic, and the number
    /// of flashes when a flash ease is given none above zero.
    /// </summary>
    public const float DefaultAmplitude = 1.70158f;
    /// <summary>
    /// Zero makes the elastic eases derive a period from the duration, and leaves the flash eases
    /// unweighted.
    /// </summary>
    public const float DefaultPeriod = 0f;

    /// <summary>The ease a tween uses when it names none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Eased fraction at <paramref name="elapsed"/> seconds of <paramref name="duration"/>: 0 at the
    /// start, the curve's end value at the end (1 for all but the flash eases). For back eases the
    /// amplitude is the overshoot; for elastic eases amplitude and period shape the oscillation; for
    /// flash eases the amplitude is the number of flashes and the period their power. An unknown ease
    /// reads as the default one.
    /// </summary>
    public static float Evaluate(Ease ease, float elapsed, float duration, float amplitude = DefaultAmplitude,
        float period = DefaultPeriod)
    {
        // Written as a negated test so that a NaN duration is caught along with zero and negative
        // ones.
        if (!(duration > 0f))
        {
            // A zero-length tween sits at its end.
            elapsed = 1f;
            duration = 1f;
        }

        var t = elapsed;
        var d = duration;
        switch (ease)
        {
            case Ease.Linear:
                return t / d;
            case Ease.InSine:
                return -MathF.Cos(t / d * HalfPi) + 1f;
            case Ease.OutSine:
                return MathF.Sin(t / d * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t / d) - 1f);
            case Ease.InQuad:
                t /= d;
                return t * t;
            case Ease.Unset:
            case Ease.OutQuad:
                t /= d;
                // Equals 2t - t², so half the time already gives 0.75.
                return -t * (t - 2f);
            case Ease.InOutQuad:
                // Dividing by half the duration makes t run from 0 to 2: below 1 is the
                // accelerating half, the rest the slowing half. At three quarters of the time t is
                // 1.5, then 0.5 after the shift, and the result is 0.875.
                t /= d * 0.5f;
                if (t < 1f)
                {
                    return 0.5f * t * t;
                }

                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InCubic:
                t /= d;
                return t * t * t;
            case Ease.OutCubic:
                t = t / d - 1f;
                return t * t * t + 1f;
            case Ease.InOutCubic:
                t /= d * 0.5f;
                if (t < 1f)
                {
                    return 0.5f * t * t * t;
                }

                // Shifting by 2 makes t run from -1 to 0, so the second half is the first one
                // turned about the midpoint. At t = 1.5 this gives 0.5 * (-0.125 + 2) = 0.9375.
                t -= 2f;
                return 0.5f * (t * t * t + 2f);
            case Ease.InQuart:
                t /= d;
                return t * t * t * t;
            case Ease.OutQuart:
                t = t / d - 1f;
                // The even power loses the sign of t, so the result is negated here, where the
                // cubic and quintic forms simply add 1.
                return -(t * t * t * t - 1f);
            case Ease.InOutQuart:
                t /= d * 0.5f;
                if (t < 1f)
                {
                    return 0.5f * t * t * t * t;
                }

                t -= 2f;
                return -0.5f * (t * t * t * t - 2f);
            case Ease.InQuint:
                t /= d;
                return t * t * t * t * t;
            case Ease.OutQuint:
                t = t / d - 1f;
                return t * t * t * t * t + 1f;
            case Ease.InOutQuint:
                t /= d * 0.5f;
                if (t < 1f)
                {
                    return 0.5f * t * t * t * t * t;
                }

                t -= 2f;
                return 0.5f * (t * t * t * t * t + 2f);
            case Ease.InExpo:
                // The power alone would give 2^-10, about 0.001, at the start, so zero is returned
                // outright to begin exactly on the start value.
                return t == 0f ? 0f : MathF.Pow(2f, 10f * (t / d - 1f));
            case Ease.OutExpo:
                // The mirror case: without the test the curve would stop about 0.001 short of 1.
                return t == d ? 1f : -MathF.Pow(2f, -10f * t / d) + 1f;
            case Ease.InOutExpo:
                if (t == 0f)
                {
                    return 0f;
                }

                if (t == d)
                {
                    return 1f;
                }

                t /= d * 0.5f;
                return t < 1f
                    ? 0.5f * MathF.Pow(2f, 10f * (t - 1f))
                    : 0.5f * (-MathF.Pow(2f, -10f * (t - 1f)) + 2f);
            case Ease.InCirc:
                t /= d;
                // The floor at zero keeps rounding, or a time outside the duration, from giving
                // the square root a negative input and returning NaN.
                return -(MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
            case Ease.OutCirc:
                t = t / d - 1f;
                return MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.InOutCirc:
                t /= d * 0.5f;
                if (t < 1f)
                {
                    return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
                }

                t -= 2f;
                return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) + 1f);
            case Ease.InElastic:
                return InElastic(t, d, amplitude, period);
            case Ease.OutElastic:
                return OutElastic(t, d, amplitude, period);
            case Ease.InOutElastic:
                return InOutElastic(t, d, amplitude, period);
            case Ease.InBack:
                t /= d;
                // Falls below zero before rising: with the default amplitude, half the time gives
                // about -0.088.
                return t * t * ((amplitude + 1f) * t - amplitude);
            case Ease.OutBack:
                t = t / d - 1f;
                return t * t * ((amplitude + 1f) * t + amplitude) + 1f;
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would halve the overshoot too. The
                // larger factor makes up for it: with the default amplitude the curve still goes
                // about 0.1 past either end, as the one-sided back eases do.
                var s = amplitude * 1.525f;
                t /= d * 0.5f;
                if (t < 1f)
                {
                    return 0.5f * (t * t * ((s + 1f) * t - s));
                }

                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            }

            case Ease.InBounce:
                // The in form is the out form run backwards in time and flipped.
                return 1f - OutBounce(d - t, d);
            case Ease.OutBounce:
                return OutBounce(t, d);
            case Ease.InOutBounce:
                // Each half plays a whole bounce at double speed and half height. At a quarter of
                // the time, OutBounce at one half is 0.765625, so the result is about 0.117.
                return t < d * 0.5f
                    ? (1f - OutBounce(d - t * 2f, d)) * 0.5f
                    : OutBounce(t * 2f - d, d) * 0.5f + 0.5f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return Flash(ease, t, d, amplitude, period);
            default:
                // A value outside the enum is read as the default curve rather than failing mid-frame.
                t /= d;
                return -t * (t - 2f);
        }
    }

    private static float InElastic(float t, float d, float a, float p)
    {
        // The wave formula gives only a value near 0 at the start, so both ends are returned
        // exactly.
        if (t == 0f)
        {
            return 0f;
        }

        t /= d;
        if (t == 1f)
        {
            return 1f;
        }

        // The period is in the same unit as the duration, so a default must scale with it to keep
        // the same number of swings.
        if (p == 0f)
        {
            p = d * 0.3f;
        }

        var s = ElasticShift(ref a, p);
        t -= 1f;
        // The wave grows as t goes from -1 to 0. Multiplying t by d turns it back into time, to
        // match the units of the shift and period.
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * TwoPi / p));
    }

    private static float OutElastic(float t, float d, float a, float p)
    {
        if (t == 0f)
        {
            return 0f;
        }

        t /= d;
        if (t == 1f)
        {
            return 1f;
        }

        if (p == 0f)
        {
            p = d * 0.3f;
        }

        var s = ElasticShift(ref a, p);
        // The decaying wave starts at -1, thanks to the shift, and settles around 1.
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float t, float d, float a, float p)
    {
        if (t == 0f)
        {
            return 0f;
        }

        // Here t runs from 0 to 2, which is why the end test compares with 2.
        t /= d * 0.5f;
        if (t == 2f)
        {
            return 1f;
        }

        if (p == 0f)
        {
            p = d * 0.45f;
        }

        var s = ElasticShift(ref a, p);
        t -= 1f;
        var wave = MathF.Sin((t * d - s) * TwoPi / p);
        // At the midpoint the wave is -1 / a, so both branches give 0.5 and the halves join
        // without a jump.
        return t < 0f
            ? -0.5f * (a * MathF.Pow(2f, 10f * t) * wave)
            : a * MathF.Pow(2f, -10f * t) * wave * 0.5f + 1f;
    }

    /// <summary>
    /// Finds the phase shift at which the wave, times its amplitude, is -1 at time zero, which ties
    /// the curve to its end values. An amplitude below 1 cannot reach that and would put Asin out
    /// of its domain, so it is raised to 1 in the caller's variable too, where the shift is a
    /// quarter period.
    /// </summary>
    private static float ElasticShift(ref float a, float p)
    {
        if (a < 1f)
        {
            a = 1f;
            return p / 4f;
        }

        return p / TwoPi * MathF.Asin(1f / a);
    }

    /// <summary>
    /// Four parabolas with the same steepness, 7.5625 being 2.75 squared. The first reaches 1 at 1
    /// / 2.75; the later ones dip to 0.75, 0.9375 and 0.984375 and return to 1 where they meet.
    /// </summary>
    private static float OutBounce(float t, float d)
    {
        t /= d;
        if (t < 1f / 2.75f)
        {
            return 7.5625f * t * t;
        }

        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return 7.5625f * t * t + 0.75f;
        }

        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return 7.5625f * t * t + 0.9375f;
        }

        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }

    // The curve runs up and down in steps of duration / flashes; each step is a straight ramp (or a
    // quad ramp for the in/out forms), then weighted by the power.
    private static float Flash(Ease ease, float t, float d, float flashes, float power)
    {
        if (!(flashes > 0f))
        {
            flashes = DefaultAmplitude;
        }

        // Steps count from 1, odd ones rising and even ones falling. With duration 1, 4 flashes
        // and t = 0.375, this is step 2, half way down, so the ramp gives 0.5. Time zero yields
        // step 0, which also works out to 0.
        var stepIndex = (int)MathF.Ceiling(t / d * flashes);
        var stepDuration = d / flashes;
        t -= stepDuration * (stepIndex - 1);
        var dir = stepIndex % 2 != 0 ? 1f : -1f;
        if (dir < 0f)
        {
            t -= stepDuration;
        }

        var res = t * dir / stepDuration;
        switch (ease)
        {
            case Ease.InFlash:
                res *= res;
                break;
            case Ease.OutFlash:
                res = -res * (res - 2f);
                break;
            case Ease.InOutFlash:
                var h = res * 2f;
                if (h < 1f)
                {
                    res = 0.5f * h * h;
                }
                else
                {
                    h -= 1f;
                    res = -0.5f * (h * (h - 2f) - 1f);
                }

                break;
        }

        return WeightFlash(flashes, power, stepIndex, dir, res);
    }

    private static float WeightFlash(float flashes, float power, int stepIndex, float dir, float res)
    {
        var easedRes = 0f;
        var finalDecimals = 0f;
        var whole = (int)MathF.Floor(flashes);
        // Gives the two steps on either side of a peak one shared index when the flash count is
        // even, and the two around a trough when it is odd.
        if ((dir > 0f && whole % 2 == 0) || (dir < 0f && whole % 2 != 0))
        {
            stepIndex++;
        }

        // A positive power fades an even count out: with 4 flashes and power 1 the peaks are 0.5,
        // then 0. For an odd count the added term lifts the troughs towards 1 instead.
        if (power > 0f)
        {
            var finalTruncated = MathF.Truncate(flashes);
            finalDecimals = flashes - finalTruncated;
            if (finalTruncated % 2f > 0f)
            {
                finalDecimals = 1f - finalDecimals;
            }

            finalDecimals = finalDecimals * stepIndex / flashes;
            easedRes = res * (flashes - stepIndex) / flashes;
        }
        else if (power < 0f)
        {
            // A negative power builds the flashes up: with 4 flashes and power -1 the peaks are
            // 0.5, then 1.
            power = -power;
            easedRes = res * stepIndex / flashes;
        }

        // Power sets how far the plain ramp moves towards the weighted one; zero leaves it
        // unchanged.
        res += (easedRes - res) * power + finalDecimals;
        return res > 1f ? 1f : res;
    }
}
