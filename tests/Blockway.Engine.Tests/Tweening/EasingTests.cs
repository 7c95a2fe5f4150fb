/*
 * Pins the easing curves to known numbers and to shared rules. Easing.Evaluate takes a curve, the
 * elapsed time and the duration; the tests compare it with worked values, then check the start,
 * the end and the overshoot.
 */
namespace Blockway.Engine.Tests.Tweening;

public class EasingTests
{
    // Worked out by hand from the curve formulas (amplitude 1.70158, period 0).
    [Theory]
    [InlineData(Ease.OutQuad, 1f, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 1f, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 0.75f, 0.9375f)]
    [InlineData(Ease.Unset, 1f, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutSine, 1f, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 1f, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 1f, 0.75f, 0.8535534f)]
    [InlineData(Ease.InOutElastic, 1f, 0.25f, 0.0257967f)]
    [InlineData(Ease.InOutElastic, 1f, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 1f, 0.75f, 1.0018578f)]
    // The period scales with the duration, so the curve keeps its shape over 2 s.
    [InlineData(Ease.InOutElastic, 2f, 0.25f, 0.0257967f)]
    [InlineData(Ease.InOutElastic, 2f, 0.75f, 1.0018578f)]
    [InlineData(Ease.Flash, 1f, 0.25f, 0.425395f)]
    [InlineData(Ease.Flash, 1f, 0.5f, 0.85079f)]
    [InlineData(Ease.Flash, 1f, 0.75f, 0.723815f)]
    [InlineData(Ease.Flash, 1f, 1f, 0.29842f)]
    [InlineData(Ease.Flash, 0.5f, 1f, 0.29842f)]
    [InlineData(Ease.Linear, 4f, 0.25f, 0.25f)]
    public void Curve_matches_hand_computed_values(Ease ease, float duration, float fraction, float expected)
    {
        // The rows give a fraction, turned into elapsed time here. OutQuad at 0.25 is 1 - 0.75² =
        // 0.4375, and Flash at 0.75 is 2 - 0.75 × 1.70158 = 0.723815.
        Assert.Equal(expected, Easing.Evaluate(ease, fraction * duration, duration), 1e-5);
    }

    [Fact]
    public void Flash_peaks_at_one_flash_length_and_falls_back()
    {
        // Flash rises at 1.70158 per unit, so it reaches 1 at about 0.588. Sampling 1e-4 earlier
        // gives about 0.9998, which rounds to 1 at three decimals.
        const float peakAt = 1f / 1.70158f;
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, peakAt - 1e-4f, 1f), 3);
        Assert.True(Easing.Evaluate(Ease.Flash, peakAt + 0.1f, 1f) < Easing.Evaluate(Ease.Flash, peakAt, 1f));
    }

    [Fact]
    public void Every_curve_starts_at_zero_and_all_but_the_flashes_end_at_one()
    {
        // Walks the enum itself, so a newly added curve is tested without a new row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f, 0.7f), 5);
            var end = Easing.Evaluate(ease, 0.7f, 0.7f);
            // Flashes are on their way down when time runs out, such as 0.29842 for Flash, so
            // their end is not fixed at one.
            if (ease is not (Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash))
            {
                Assert.Equal(1f, end, 4);
            }

            // A zero-length curve is already at its end.
            Assert.Equal(end, Easing.Evaluate(ease, 0f, 0f), 4);
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, 0.5f)]
    [InlineData(Ease.OutElastic, 0.1f)]
    public void Overshooting_curves_go_past_one(Ease ease, float fraction)
    {
        // Each fraction lies where its curve is above its target, so code that clamped results to
        // 1 would fail.
        Assert.True(Easing.Evaluate(ease, fraction, 1f) > 1f);
    }
}
