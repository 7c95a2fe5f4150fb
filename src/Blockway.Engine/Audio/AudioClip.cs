namespace Blockway.Engine;

/// <summary>
/// A sound held in memory: interleaved float samples in [-1, 1]. Clips are made in code
/// (<see cref="SoundSynth"/>); their samples are fixed once created, so the backend uploads each
/// clip once, keyed by <see cref="Id"/>.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 192_000;

    private static int s_nextId;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
        Length = (float)((double)FrameCount / sampleRate);
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }

    /// <summary>Interleaved samples (left, right, left, ... for stereo). Treat as read-only.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length { get; }

    public int Id { get; }

    /// <summary>
    /// Makes a clip from a copy of <paramref name="samples"/>. Values outside [-1, 1] are clamped and
    /// non-finite values become silence, so a clip never carries a value the mixer cannot take.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate = SoundSynth.DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var copy = new float[samples.Length];
        Array.Copy(samples, copy, samples.Length);
        return CreateOwned(name, copy, sampleRate, channels);
    }

    /// <summary>Takes <paramref name="samples"/> without copying; for buffers built by the engine.</summary>
    internal static AudioClip CreateOwned(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"Clip '{name}': sample rate must be between {MinSampleRate} and {MaxSampleRate} Hz.");
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': channels must be 1 or 2.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException(
                $"Clip '{name}': {samples.Length} samples do not split into whole frames of {channels} channels.", nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s))
            {
                samples[i] = 0f;
            }
            else if (s > 1f)
            {
                samples[i] = 1f;
            }
            else if (s < -1f)
            {
                samples[i] = -1f;
            }
        }

        return new AudioClip(name, samples, sampleRate, channels);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
