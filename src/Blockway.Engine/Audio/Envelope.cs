namespace Blockway.Engine;

/// <summary>
/// An attack-decay-sustain-release gain curve for a note of known length: it rises over
/// <see cref="Attack"/>, falls to <see cref="Sustain"/> over <see cref="Decay"/>, and fades to
/// silence over the last <see cref="Release"/> seconds of the note. Times are seconds; negative or
/// non-finite values count as zero.
/// </summary>
public readonly record struct Envelope
{
    /// <summary>Same as <see cref="Flat"/>.</summary>
    public Envelope()
        : this(0f, 0f, 1f, 0f)
    {
    }

    public Envelope(float attack, float decay, float sustain, float release)
    {
        Attack = NonNegative(attack);
        Decay = NonNegative(decay);
        Sustain = float.IsFinite(sustain) ? Math.Clamp(sustain, 0f, 1f) : 1f;
        Release = NonNegative(release);
    }

    /// <summary>Full level from the first sample to the last.</summary>
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>Full level with a few milliseconds of fade at each end, so the note does not click.</summary>
    public static Envelope Soft => new(0.004f, 0f, 1f, 0.015f);

    /// <summary>A plucked note: instant attack, quick fall to a low sustain.</summary>
    public static Envelope Pluck => new(0.002f, 0.12f, 0.25f, 0.06f);

    /// <summary>A slow swell for held chords.</summary>
    public static Envelope Swell => new(0.08f, 0.2f, 0.75f, 0.15f);

    public float Attack { get; }

    public float Decay { get; }

    public float Sustain { get; }

    public float Release { get; }

    /// <summary>Gain in [0, 1] at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/>.</summary>
    public float GainAt(float t, float duration)
    {
        if (!(t >= 0f) || t >= duration)
        {
            return 0f;
        }

        float gain;
        if (t < Attack)
        {
            gain = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            gain = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        }
        else
        {
            gain = Sustain;
        }

        // The release starts from wherever the curve is, so notes shorter than A+D+R still end at zero.
        var left = duration - t;
        if (left < Release)
        {
            gain *= left / Release;
        }

        return gain;
    }

    private static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
