namespace Blockway.Engine;

/// <summary>
/// How loud a clip is: the RMS and the peak of its samples, in dB relative to full scale (0 dBFS is
/// a sample of ±1). Silence reads as <see cref="Silence"/> rather than minus infinity.
/// </summary>
public readonly record struct ClipLevel(float RmsDb, float PeakDb)
{
    public const float Silence = -120f;

    /// <summary>The level of every sample of <paramref name="clip"/>, all channels together.</summary>
    public static ClipLevel Of(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Of(clip.Samples);
    }

    public static ClipLevel Of(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return new ClipLevel(Silence, Silence);
        }

        double sum = 0;
        var peak = 0f;
        foreach (var s in samples)
        {
            sum += (double)s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return new ClipLevel(ToDb((float)Math.Sqrt(sum / samples.Length)), ToDb(peak));
    }

    /// <summary>The level heard when the clip plays at <paramref name="gain"/>.</summary>
    public ClipLevel At(float gain)
    {
        var db = ToDb(gain);
        return new ClipLevel(Math.Max(Silence, RmsDb + db), Math.Max(Silence, PeakDb + db));
    }

    public static float ToDb(float amplitude) =>
        amplitude > 0f && float.IsFinite(amplitude) ? Math.Max(Silence, 20f * MathF.Log10(amplitude)) : Silence;

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);
}
