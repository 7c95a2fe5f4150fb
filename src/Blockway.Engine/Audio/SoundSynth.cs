using System.Globalization;

namespace Blockway.Engine;

/// <summary>
/// Makes clips in code: tones, frequency sweeps, noise bursts, chords, mixes, sequences and looping
/// music beds. Every clip it returns stays within [-1, 1]; mixes that would exceed it are scaled down
/// rather than clipped.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Longest clip the helpers build, so a slip in the units cannot ask for gigabytes.</summary>
    public const float MaxDuration = 600f;

    // --- Notes ----------------------------------------------------------------------------------

    /// <summary>Equal-tempered frequency of a MIDI note number (69 is A4 at 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Bb3" (octave 4 holds middle C).</summary>
    public static float NoteFrequency(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        var s = note.Trim();
        if (s.Length < 2)
        {
            throw new FormatException($"Note '{note}' is not a letter A-G, an optional # or b, and an octave.");
        }

        var semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Note '{note}' does not start with a letter A-G."),
        };
        var i = 1;
        if (s[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (s[i] == 'b')
        {
            semitone--;
            i++;
        }

        if (!int.TryParse(s.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
        {
            throw new FormatException($"Note '{note}' has no octave between -1 and 9.");
        }

        return NoteFrequency((octave + 1) * 12 + semitone);
    }

    /// <summary>Frequencies of space- or comma-separated note names ("C4 E4 G4").</summary>
    public static float[] NoteFrequencies(string notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var parts = notes.Split([' ', ',', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            throw new FormatException("A chord needs at least one note.");
        }

        var result = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            result[i] = NoteFrequency(parts[i]);
        }

        return result;
    }

    // --- Single voices --------------------------------------------------------------------------

    /// <summary>A steady tone. The default envelope fades each end by a few milliseconds.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform waveform = Waveform.Sine,
        float amplitude = 0.5f, Envelope? envelope = null, int sampleRate = DefaultSampleRate) =>
        Chirp(name, frequency, frequency, duration, waveform, amplitude, envelope, sampleRate);

    /// <summary>
    /// A sweep from <paramref name="startFrequency"/> to <paramref name="endFrequency"/>, even in pitch
    /// (exponential in frequency), so a rising chirp sounds like it climbs at a steady rate.
    /// </summary>
    public static AudioClip Chirp(string name, float startFrequency, float endFrequency, float duration,
        Waveform waveform = Waveform.Sine, float amplitude = 0.5f, Envelope? envelope = null, int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        CheckFrequency(startFrequency, nameof(startFrequency));
        CheckFrequency(endFrequency, nameof(endFrequency));
        var buffer = new float[Frames(duration, sampleRate)];
        AddSweep(buffer, 0, buffer.Length, sampleRate, startFrequency, endFrequency, waveform, Amplitude(amplitude),
            envelope ?? Envelope.Soft, wrap: false);
        return AudioClip.CreateOwned(name, buffer, sampleRate, 1);
    }

    /// <summary>
    /// White noise from a seeded source; <paramref name="smoothing"/> in [0, 1) darkens it with a
    /// one-pole low-pass (0 is bright hiss, 0.9 a dull rumble).
    /// </summary>
    public static AudioClip Noise(string name, float duration, float amplitude = 0.5f, Envelope? envelope = null,
        float smoothing = 0f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        CheckRate(sampleRate);
        var buffer = new float[Frames(duration, sampleRate)];
        AddNoise(buffer, 0, buffer.Length, sampleRate, Amplitude(amplitude), envelope ?? Envelope.Soft, smoothing, seed, wrap: false);
        return AudioClip.CreateOwned(name, buffer, sampleRate, 1);
    }

    /// <summary>Several tones at once, sharing <paramref name="amplitude"/> between them.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float duration, Waveform waveform = Waveform.Sine,
        float amplitude = 0.5f, Envelope? envelope = null, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        CheckRate(sampleRate);
        if (frequencies.Length == 0)
        {
            throw new ArgumentException("A chord needs at least one frequency.", nameof(frequencies));
        }

        foreach (var f in frequencies)
        {
            CheckFrequency(f, nameof(frequencies));
        }

        var buffer = new float[Frames(duration, sampleRate)];
        var each = Amplitude(amplitude) / frequencies.Length;
        var env = envelope ?? Envelope.Soft;
        foreach (var f in frequencies)
        {
            AddSweep(buffer, 0, buffer.Length, sampleRate, f, f, waveform, each, env, wrap: false);
        }

        return AudioClip.CreateOwned(name, buffer, sampleRate, 1);
    }

    /// <summary>A chord from note names ("C4 E4 G4").</summary>
    public static AudioClip Chord(string name, string notes, float duration, Waveform waveform = Waveform.Sine,
        float amplitude = 0.5f, Envelope? envelope = null, int sampleRate = DefaultSampleRate) =>
        Chord(name, NoteFrequencies(notes), duration, waveform, amplitude, envelope, sampleRate);

    // --- Combining clips ------------------------------------------------------------------------

    /// <summary>Plays the clips together from their start; as long as the longest.</summary>
    public static AudioClip Mix(string name, params ReadOnlySpan<AudioClip> clips)
    {
        var layers = new ClipLayer[clips.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            layers[i] = new ClipLayer(clips[i]);
        }

        return Mix(name, layers);
    }

    /// <summary>
    /// Sums layers, each at its offset and gain. All clips must share a sample rate; mono layers are
    /// spread to both sides when any layer is stereo. The result is scaled down if it would exceed [-1, 1].
    /// </summary>
    public static AudioClip Mix(string name, params ReadOnlySpan<ClipLayer> layers)
    {
        if (layers.IsEmpty)
        {
            throw new ArgumentException("A mix needs at least one clip.", nameof(layers));
        }

        var rate = CommonRate(layers);
        var channels = 1;
        var frames = 0;
        foreach (var layer in layers)
        {
            if (!float.IsFinite(layer.Offset) || layer.Offset < 0f || layer.Offset > MaxDuration)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layer.Offset, $"Layer '{layer.Clip.Name}' has an offset outside 0..{MaxDuration} s.");
            }

            channels = Math.Max(channels, layer.Clip.Channels);
            frames = Math.Max(frames, Frames(layer.Offset, rate) + layer.Clip.FrameCount);
        }

        var buffer = new float[frames * channels];
        foreach (var layer in layers)
        {
            var gain = float.IsFinite(layer.Gain) ? layer.Gain : 0f;
            AddClip(buffer, channels, Frames(layer.Offset, rate), layer.Clip, gain);
        }

        Normalize(buffer, 1f);
        return AudioClip.CreateOwned(name, buffer, rate, channels);
    }

    /// <summary>The clips one after another, with <paramref name="gap"/> seconds of silence between them.</summary>
    public static AudioClip Sequence(string name, float gap, params ReadOnlySpan<AudioClip> clips)
    {
        if (clips.IsEmpty)
        {
            throw new ArgumentException("A sequence needs at least one clip.", nameof(clips));
        }

        var rate = 0;
        var channels = 1;
        var gapFrames = 0;
        var frames = 0;
        foreach (var clip in clips)
        {
            ArgumentNullException.ThrowIfNull(clip, nameof(clips));
            if (rate == 0)
            {
                rate = clip.SampleRate;
                gapFrames = Frames(gap, rate);
            }
            else if (clip.SampleRate != rate)
            {
                throw new ArgumentException($"Clip '{clip.Name}' runs at {clip.SampleRate} Hz but the sequence at {rate} Hz.", nameof(clips));
            }

            channels = Math.Max(channels, clip.Channels);
            frames += clip.FrameCount;
        }

        frames += gapFrames * (clips.Length - 1);
        var buffer = new float[frames * channels];
        var at = 0;
        foreach (var clip in clips)
        {
            AddClip(buffer, channels, at, clip, 1f);
            at += clip.FrameCount + gapFrames;
        }

        return AudioClip.CreateOwned(name, buffer, rate, channels);
    }

    /// <summary>The clips one after another without gaps.</summary>
    public static AudioClip Sequence(string name, params ReadOnlySpan<AudioClip> clips) => Sequence(name, 0f, clips);

    /// <summary>A copy of <paramref name="clip"/> with <paramref name="envelope"/> applied over its length.</summary>
    public static AudioClip Shape(AudioClip clip, Envelope envelope, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var src = clip.Samples;
        var buffer = new float[src.Length];
        var ch = clip.Channels;
        var length = clip.Length;
        for (var f = 0; f < clip.FrameCount; f++)
        {
            var g = envelope.GainAt((float)f / clip.SampleRate, length);
            for (var c = 0; c < ch; c++)
            {
                buffer[f * ch + c] = src[f * ch + c] * g;
            }
        }

        return AudioClip.CreateOwned(name ?? clip.Name, buffer, clip.SampleRate, ch);
    }

    /// <summary>Starts a looping music bed: add bars of chords and the parts that play them, then build.</summary>
    public static MusicBedBuilder MusicBed(string name, float bpm = 100f, int beatsPerBar = 4, int sampleRate = DefaultSampleRate) =>
        new(name, bpm, beatsPerBar, sampleRate);

    // --- Rendering (shared with the music bed) --------------------------------------------------

    internal static int Frames(float seconds, int sampleRate)
    {
        if (!float.IsFinite(seconds) || seconds < 0f || seconds > MaxDuration)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Durations must be between 0 and {MaxDuration} s.");
        }

        return (int)Math.Round((double)seconds * sampleRate);
    }

    internal static void CheckRate(int sampleRate)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"Sample rate must be between {AudioClip.MinSampleRate} and {AudioClip.MaxSampleRate} Hz.");
        }
    }

    internal static void CheckFrequency(float frequency, string what)
    {
        if (!float.IsFinite(frequency) || frequency <= 0f || frequency > 40_000f)
        {
            throw new ArgumentOutOfRangeException(what, frequency, "Frequencies must be above 0 and at most 40 kHz.");
        }
    }

    internal static float Amplitude(float amplitude)
    {
        if (!float.IsFinite(amplitude))
        {
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "Amplitude must be a number in 0..1.");
        }

        return Math.Clamp(amplitude, 0f, 1f);
    }

    internal static float Oscillator(Waveform waveform, double phase) => waveform switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => phase < 0.5 ? (float)(4.0 * phase - 1.0) : (float)(3.0 - 4.0 * phase),
        Waveform.Sawtooth => (float)(2.0 * phase - 1.0),
        _ => MathF.Sin((float)(phase * 2.0 * Math.PI)),
    };

    /// <summary>
    /// Adds a mono sweep into <paramref name="buffer"/> from <paramref name="start"/>. With
    /// <paramref name="wrap"/> the part past the end lands at the start, which keeps loops seamless.
    /// </summary>
    internal static void AddSweep(float[] buffer, int start, int frames, int rate, float f0, float f1,
        Waveform waveform, float amplitude, Envelope envelope, bool wrap)
    {
        if (buffer.Length == 0 || frames <= 0 || amplitude <= 0f)
        {
            return;
        }

        var duration = (float)frames / rate;
        var ratio = f1 / (double)f0;
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                {
                    return;
                }

                index %= buffer.Length;
            }

            var t = (float)i / rate;
            buffer[index] += Oscillator(waveform, phase) * amplitude * envelope.GainAt(t, duration);
            var f = f0 == f1 ? f0 : f0 * Math.Pow(ratio, (double)i / frames);
            phase += f / rate;
            phase -= Math.Floor(phase);
        }
    }

    internal static void AddNoise(float[] buffer, int start, int frames, int rate, float amplitude, Envelope envelope,
        float smoothing, int seed, bool wrap)
    {
        if (buffer.Length == 0 || frames <= 0 || amplitude <= 0f)
        {
            return;
        }

        var keep = float.IsFinite(smoothing) ? Math.Clamp(smoothing, 0f, 0.999f) : 0f;
        var duration = (float)frames / rate;
        // xorshift32: tiny, seedable and identical on every platform.
        var state = (uint)seed;
        if (state == 0)
        {
            state = 0x9E3779B9u;
        }

        var filtered = 0f;
        for (var i = 0; i < frames; i++)
        {
            var index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                {
                    return;
                }

                index %= buffer.Length;
            }

            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            filtered += (white - filtered) * (1f - keep);
            buffer[index] += filtered * amplitude * envelope.GainAt((float)i / rate, duration);
        }
    }

    /// <summary>Scales <paramref name="buffer"/> down so its peak is at most <paramref name="ceiling"/>.</summary>
    internal static void Normalize(float[] buffer, float ceiling)
    {
        var peak = 0f;
        foreach (var s in buffer)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak <= ceiling || peak == 0f)
        {
            return;
        }

        var k = ceiling / peak;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    private static int CommonRate(ReadOnlySpan<ClipLayer> layers)
    {
        var rate = 0;
        foreach (var layer in layers)
        {
            if (layer.Clip is null)
            {
                throw new ArgumentException("A mix layer has no clip.", nameof(layers));
            }

            if (rate == 0)
            {
                rate = layer.Clip.SampleRate;
            }
            else if (layer.Clip.SampleRate != rate)
            {
                throw new ArgumentException(
                    $"Clip '{layer.Clip.Name}' runs at {layer.Clip.SampleRate} Hz but the mix at {rate} Hz; make both at one rate.", nameof(layers));
            }
        }

        return rate;
    }

    private static void AddClip(float[] buffer, int channels, int startFrame, AudioClip clip, float gain)
    {
        var src = clip.Samples;
        var srcCh = clip.Channels;
        for (var f = 0; f < clip.FrameCount; f++)
        {
            var dst = (startFrame + f) * channels;
            for (var c = 0; c < channels; c++)
            {
                buffer[dst + c] += src[f * srcCh + Math.Min(c, srcCh - 1)] * gain;
            }
        }
    }
}
