namespace Blockway.Engine;

/// <summary>
/// The last stage of the mix: a peak limiter that keeps the sum of everything playing under
/// <see cref="Ceiling"/>. The gain drops at once when a sample would go over and recovers over
/// <see cref="ReleaseSeconds"/>, so a pile of one-shots dips the mix for a moment instead of
/// clipping; below the ceiling the signal passes untouched. One instance per output stream; it
/// keeps its gain between blocks and allocates nothing.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>Just under full scale, so a later conversion to integers cannot wrap.</summary>
    public const float DefaultCeiling = 0.97f;

    private readonly float _recoverPerFrame;
    private float _gain = 1f;

    public MixLimiter(int sampleRate, float ceiling = DefaultCeiling, float releaseSeconds = 0.25f)
    {
        SoundSynth.CheckRate(sampleRate);
        Ceiling = float.IsFinite(ceiling) ? Math.Clamp(ceiling, 0.1f, 1f) : DefaultCeiling;
        ReleaseSeconds = float.IsFinite(releaseSeconds) ? Math.Clamp(releaseSeconds, 0.005f, 5f) : 0.25f;
        // A one-pole return towards unity: smooth enough not to pump on the bass.
        _recoverPerFrame = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the last frame processed, 0..1.</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved <paramref name="samples"/> of <paramref name="channels"/> channels in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "At least one channel.");
        }

        var ceiling = Ceiling;
        var gain = _gain;
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var s = samples[i + c];
                if (!float.IsFinite(s))
                {
                    samples[i + c] = s = 0f;
                }

                peak = MathF.Max(peak, MathF.Abs(s));
            }

            gain += (1f - gain) * _recoverPerFrame;
            if (peak * gain > ceiling)
            {
                gain = ceiling / peak;
            }

            if (gain < 1f)
            {
                for (var c = 0; c < channels; c++)
                {
                    // The clamp only catches the rounding of ceiling / peak.
                    samples[i + c] = Math.Clamp(samples[i + c] * gain, -ceiling, ceiling);
                }
            }
        }

        _gain = gain;
    }
}
