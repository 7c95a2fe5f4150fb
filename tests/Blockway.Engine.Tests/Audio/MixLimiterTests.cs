/*
 * Feeds interleaved stereo samples to MixLimiter, which changes them in place, and checks that
 * quiet sound is left alone, loud sound is held under the ceiling, and the gain recovers
 * afterwards.
 */
namespace Blockway.Engine.Tests.Audio;

public class MixLimiterTests
{
    private const int Rate = 48000;

    /// <summary>
    /// Both channels get the same sample, so 0.5 s gives 24000 frames in 48000 floats.
    /// </summary>
    private static float[] Sine(float amplitude, float seconds, float hz = 220f)
    {
        var s = new float[(int)(seconds * Rate) * 2];
        for (var f = 0; f < s.Length / 2; f++)
        {
            s[2 * f] = s[2 * f + 1] = amplitude * MathF.Sin(2f * MathF.PI * hz * f / Rate);
        }

        return s;
    }

    [Fact]
    public void A_mix_under_the_ceiling_passes_untouched()
    {
        var quiet = Sine(0.5f, 0.5f);
        var copy = (float[])quiet.Clone();
        new MixLimiter(Rate).Process(copy, 2);
        Assert.Equal(quiet, copy);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(8f)]
    [InlineData(40f)]
    public void A_mix_over_full_scale_is_held_under_the_ceiling_in_blocks_of_any_size_and_recovers_after(float amplitude)
    {
        var limiter = new MixLimiter(Rate);
        var loud = Sine(amplitude, 0.3f);
        // The device hands over blocks of varying size; the gain carries from one to the next.
        for (int at = 0, block = 64; at < loud.Length; at += block, block = block * 3 % 1000 + 64)
        {
            limiter.Process(loud.AsSpan(at, Math.Min(block, loud.Length - at) & ~1), 2);
        }

        Assert.All(loud, s => Assert.InRange(s, -limiter.Ceiling, limiter.Ceiling));
        Assert.True(loud.Max() > 0.9f * limiter.Ceiling, "limited, not silenced");

        var after = Sine(0.3f, 2f);
        limiter.Process(after, 2);
        Assert.InRange(limiter.Gain, 0.99f, 1f);
    }

    [Fact]
    public void Non_numbers_in_the_mix_become_silence()
    {
        // Only the bad samples turn to zero; their neighbours in the same frame keep their values.
        var s = new[] { float.NaN, 0.2f, float.PositiveInfinity, -0.2f };
        new MixLimiter(Rate).Process(s, 2);
        Assert.Equal(new[] { 0f, 0.2f, 0f, -0.2f }, s);
    }
}
