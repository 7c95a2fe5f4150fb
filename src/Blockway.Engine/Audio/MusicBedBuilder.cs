namespace Blockway.Engine;

/// <summary>
/// Builds a looping background track from a chord per bar and a few simple parts (pad, bass,
/// arpeggio, melody, kick, hi-hat, a noise wash). Rhythm patterns are strings of steps spread evenly
/// over one bar: 'x' a hit, 'X' an accented hit, anything else a rest. The clip is exactly the
/// bars' length and anything that rings past the end is folded onto the start, so it loops without
/// a seam.
/// </summary>
public sealed class MusicBedBuilder
{
    /// <summary>Highest peak of a finished bed.</summary>
    private const float Headroom = 0.85f;

    private readonly List<float[]> _bars = new();
    private readonly string _name;
    private readonly float _bpm;
    private readonly int _beatsPerBar;
    private readonly int _sampleRate;
    private int _repeats = 1;
    private float _padGain;
    private Waveform _padWave = Waveform.Triangle;
    private float _bassGain;
    private Waveform _bassWave = Waveform.Sine;
    private float _arpGain;
    private int _arpSteps = 2;
    private Waveform _arpWave = Waveform.Square;
    private float _kickGain;
    private float _hatGain;
    private string? _bassPattern;
    private string? _kickPattern;
    private string? _hatPattern;
    private string[]? _melody;
    private float _melodyGain;
    private int _melodySteps = 2;
    private Waveform _melodyWave = Waveform.Sine;
    private Envelope _melodyEnvelope = Envelope.Pluck;
    private float _washGain;
    private float _washSmoothing;
    private float? _targetRmsDb;

    internal MusicBedBuilder(string name, float bpm, int beatsPerBar, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(bpm) || bpm is < 20f or > 400f)
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "Tempo must be between 20 and 400 beats per minute.");
        }

        if (beatsPerBar is < 1 or > 16)
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerBar), beatsPerBar, "A bar holds 1 to 16 beats.");
        }

        SoundSynth.CheckRate(sampleRate);
        _name = name;
        _bpm = bpm;
        _beatsPerBar = beatsPerBar;
        _sampleRate = sampleRate;
    }

    public float BeatLength => 60f / _bpm;

    public float BarLength => BeatLength * _beatsPerBar;

    /// <summary>Adds a bar holding the chord of these frequencies.</summary>
    public MusicBedBuilder Bar(params float[] chord)
    {
        ArgumentNullException.ThrowIfNull(chord);
        if (chord.Length == 0)
        {
            throw new ArgumentException("A bar needs at least one note.", nameof(chord));
        }

        foreach (var f in chord)
        {
            SoundSynth.CheckFrequency(f, nameof(chord));
        }

        _bars.Add((float[])chord.Clone());
        return this;
    }

    /// <summary>Adds a bar holding the chord of these note names ("A3 C4 E4").</summary>
    public MusicBedBuilder Bar(string notes) => Bar(SoundSynth.NoteFrequencies(notes));

    /// <summary>Plays the bars this many times in a row within the clip.</summary>
    public MusicBedBuilder Repeat(int times)
    {
        _repeats = Math.Clamp(times, 1, 64);
        return this;
    }

    /// <summary>The whole chord, held through each bar.</summary>
    public MusicBedBuilder Pad(float gain = 0.3f, Waveform waveform = Waveform.Triangle)
    {
        _padGain = SoundSynth.Amplitude(gain);
        _padWave = waveform;
        return this;
    }

    /// <summary>The chord's lowest note, an octave down, plucked on every beat (or on the hits of <paramref name="pattern"/>).</summary>
    public MusicBedBuilder Bass(float gain = 0.35f, Waveform waveform = Waveform.Sine, string? pattern = null)
    {
        _bassGain = SoundSynth.Amplitude(gain);
        _bassWave = waveform;
        _bassPattern = Pattern(pattern);
        return this;
    }

    /// <summary>
    /// A tune over the bars: note names, "-" for a rest and "_" to hold the previous note, each
    /// token one step of 1/<paramref name="stepsPerBeat"/> beat; it starts again when it runs out.
    /// </summary>
    public MusicBedBuilder Melody(string notes, float gain = 0.2f, int stepsPerBeat = 2, Waveform waveform = Waveform.Sine,
        Envelope? envelope = null)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var tokens = notes.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length == 0)
        {
            throw new ArgumentException("A melody needs at least one step.", nameof(notes));
        }

        foreach (var t in tokens)
        {
            try
            {
                if (t is not ("-" or "_"))
                {
                    _ = SoundSynth.NoteFrequency(t);
                }
            }
            catch (FormatException ex)
            {
                throw new ArgumentException($"Melody step '{t}': {ex.Message}", nameof(notes), ex);
            }
        }

        _melody = tokens;
        _melodyGain = SoundSynth.Amplitude(gain);
        _melodySteps = Math.Clamp(stepsPerBeat, 1, 8);
        _melodyWave = waveform;
        _melodyEnvelope = envelope ?? Envelope.Pluck;
        return this;
    }

    /// <summary>Filtered noise under everything (rain, wind); <paramref name="smoothing"/> as for <see cref="SoundSynth.Noise"/>.</summary>
    public MusicBedBuilder Wash(float gain = 0.05f, float smoothing = 0.6f)
    {
        _washGain = SoundSynth.Amplitude(gain);
        _washSmoothing = float.IsFinite(smoothing) ? Math.Clamp(smoothing, 0f, 0.99f) : 0.6f;
        return this;
    }

    /// <summary>
    /// Scales the finished bed to this RMS level (dBFS), as far as its peaks allow, so beds made
    /// with different parts play equally loud.
    /// </summary>
    public MusicBedBuilder Loudness(float rmsDb)
    {
        _targetRmsDb = float.IsFinite(rmsDb) ? Math.Clamp(rmsDb, -60f, 0f) : null;
        return this;
    }

    /// <summary>The chord's notes one at a time, rising, <paramref name="stepsPerBeat"/> notes a beat.</summary>
    public MusicBedBuilder Arpeggio(float gain = 0.15f, int stepsPerBeat = 2, Waveform waveform = Waveform.Square)
    {
        _arpGain = SoundSynth.Amplitude(gain);
        _arpSteps = Math.Clamp(stepsPerBeat, 1, 8);
        _arpWave = waveform;
        return this;
    }

    /// <summary>A falling low thump on every beat (or on the hits of <paramref name="pattern"/>).</summary>
    public MusicBedBuilder Kick(float gain = 0.4f, string? pattern = null)
    {
        _kickGain = SoundSynth.Amplitude(gain);
        _kickPattern = Pattern(pattern);
        return this;
    }

    /// <summary>A short noise tick between the beats (or on the hits of <paramref name="pattern"/>).</summary>
    public MusicBedBuilder HiHat(float gain = 0.1f, string? pattern = null)
    {
        _hatGain = SoundSynth.Amplitude(gain);
        _hatPattern = Pattern(pattern);
        return this;
    }

    private static string? Pattern(string? pattern)
    {
        if (pattern is null)
        {
            return null;
        }

        if (pattern.Length is 0 or > 64)
        {
            throw new ArgumentException("A rhythm pattern has 1 to 64 steps.", nameof(pattern));
        }

        return pattern;
    }

    public AudioClip Build()
    {
        if (_bars.Count == 0)
        {
            throw new InvalidOperationException($"Music bed '{_name}' has no bars; add at least one with Bar(...).");
        }

        var rate = _sampleRate;
        var barCount = _bars.Count * _repeats;
        var totalBeats = barCount * _beatsPerBar;
        // Beats start on whole frames computed from the beat index, so rounding never drifts.
        var total = SoundSynth.Frames(Math.Min(SoundSynth.MaxDuration, totalBeats * BeatLength), rate);
        var buffer = new float[total];
        if (total == 0)
        {
            return AudioClip.CreateOwned(_name, buffer, rate, 1);
        }

        int BeatFrame(double beat) => (int)Math.Round(beat * 60.0 / _bpm * rate);

        var padEnv = new Envelope(0.06f, 0.25f, 0.7f, 0.12f);
        for (var bar = 0; bar < barCount; bar++)
        {
            var chord = _bars[bar % _bars.Count];
            var barStart = BeatFrame(bar * _beatsPerBar);
            var barFrames = BeatFrame((bar + 1) * _beatsPerBar) - barStart;

            if (_padGain > 0f)
            {
                var each = _padGain / chord.Length;
                foreach (var f in chord)
                {
                    SoundSynth.AddSweep(buffer, barStart, barFrames, rate, f, f, _padWave, each, padEnv, wrap: true);
                }
            }

            var lowest = chord.Min();
            var bassEnv = new Envelope(0.005f, 0.15f, 0.45f, 0.08f);
            var kickEnv = new Envelope(0.001f, 0.1f, 0.3f, 0.05f);
            var hatEnv = new Envelope(0.001f, 0.03f, 0.2f, 0.015f);
            var firstBeat = bar * _beatsPerBar;
            if (_bassGain > 0f)
            {
                Hits(_bassPattern, firstBeat, 0.0, (start, frames, accent) => SoundSynth.AddSweep(buffer, start, frames, rate,
                    lowest / 2f, lowest / 2f, _bassWave, _bassGain * accent, bassEnv, wrap: true));
            }

            if (_kickGain > 0f)
            {
                Hits(_kickPattern, firstBeat, 0.0, (start, frames, accent) => SoundSynth.AddSweep(buffer, start,
                    Math.Min(frames, SoundSynth.Frames(0.16f, rate)), rate, 130f, 42f, Waveform.Sine, _kickGain * accent, kickEnv, wrap: true));
            }

            if (_hatGain > 0f)
            {
                Hits(_hatPattern, firstBeat, 0.5, (start, frames, accent) => SoundSynth.AddNoise(buffer, start,
                    Math.Min(_hatPattern is null ? frames / 2 : frames, SoundSynth.Frames(0.05f, rate)), rate, _hatGain * accent, hatEnv,
                    0f, seed: 7 + start, wrap: true));
            }

            for (var beat = 0; beat < _beatsPerBar && _arpGain > 0f; beat++)
            {
                var b = firstBeat + beat;
                for (var step = 0; step < _arpSteps; step++)
                {
                    var s = beat * _arpSteps + step;
                    var note = chord[s % chord.Length] * (1 << (s / chord.Length % 2));
                    var from = BeatFrame(b + (double)step / _arpSteps);
                    var to = BeatFrame(b + (double)(step + 1) / _arpSteps);
                    SoundSynth.AddSweep(buffer, from, to - from, rate, note, note, _arpWave, _arpGain, Envelope.Pluck, wrap: true);
                }
            }
        }

        if (_melody is { } melody && _melodyGain > 0f)
        {
            var steps = totalBeats * _melodySteps;
            for (var step = 0; step < steps; step++)
            {
                var token = melody[step % melody.Length];
                if (token is "-" or "_")
                {
                    continue;
                }

                var length = 1;
                while (length < steps - step && melody[(step + length) % melody.Length] == "_")
                {
                    length++;
                }

                var f = SoundSynth.NoteFrequency(token);
                var from = BeatFrame((double)step / _melodySteps);
                var to = BeatFrame((double)(step + length) / _melodySteps);
                SoundSynth.AddSweep(buffer, from, to - from, rate, f, f, _melodyWave, _melodyGain, _melodyEnvelope, wrap: true);
            }
        }

        if (_washGain > 0f)
        {
            AddSeamlessNoise(buffer, rate, _washGain, _washSmoothing);
        }

        if (_targetRmsDb is { } target)
        {
            // Twice: the kick's peaks, held down by the limiter, lower the level the first gain reached.
            for (var pass = 0; pass < 2; pass++)
            {
                var level = ClipLevel.Of(buffer);
                if (level.RmsDb <= ClipLevel.Silence)
                {
                    break;
                }

                var k = ClipLevel.FromDb(target - level.RmsDb);
                for (var i = 0; i < buffer.Length; i++)
                {
                    buffer[i] *= k;
                }

                LimitLoop(buffer, rate, Headroom);
            }
        }

        // The pattern hits of one bar: each hit from its step's start to the next step's.
        void Hits(string? pattern, int barBeat, double defaultOffset, Action<int, int, float> hit)
        {
            if (pattern is null)
            {
                for (var beat = 0; beat < _beatsPerBar; beat++)
                {
                    var start = BeatFrame(barBeat + beat + defaultOffset);
                    hit(start, BeatFrame(barBeat + beat + 1) - BeatFrame(barBeat + beat), 1f);
                }

                return;
            }

            var stepBeats = (double)_beatsPerBar / pattern.Length;
            for (var i = 0; i < pattern.Length; i++)
            {
                if (pattern[i] is not ('x' or 'X'))
                {
                    continue;
                }

                var start = BeatFrame(barBeat + i * stepBeats);
                hit(start, BeatFrame(barBeat + (i + 1) * stepBeats) - start, pattern[i] == 'X' ? 1f : 0.6f);
            }
        }

        // Leave some headroom: the bed plays under sound effects.
        SoundSynth.Normalize(buffer, Headroom);
        return AudioClip.CreateOwned(_name, buffer, rate, 1);
    }

    /// <summary>
    /// Holds the loop's peaks under <paramref name="ceiling"/>. The limiter first runs over the last
    /// second, so at the start it already has the gain it ends with and the seam stays smooth.
    /// </summary>
    private static void LimitLoop(float[] buffer, int rate, float ceiling)
    {
        var limiter = new MixLimiter(rate, ceiling, releaseSeconds: 0.15f);
        var tail = Math.Min(buffer.Length, rate);
        var warm = buffer.AsSpan(buffer.Length - tail).ToArray();
        limiter.Process(warm, 1);
        limiter.Process(buffer, 1);
    }

    /// <summary>
    /// Noise over the whole clip whose last stretch is cross-faded into its first, so the wrap joins
    /// noise to its own continuation (a filtered noise started cold would step at the seam).
    /// </summary>
    private static void AddSeamlessNoise(float[] buffer, int rate, float gain, float smoothing)
    {
        var n = buffer.Length;
        var overlap = Math.Min(n / 2, SoundSynth.Frames(0.25f, rate));
        var noise = new float[n + overlap];
        SoundSynth.AddNoise(noise, 0, noise.Length, rate, gain, Envelope.Flat, smoothing, seed: 11, wrap: false);
        for (var i = 0; i < n; i++)
        {
            var v = noise[i];
            if (i < overlap)
            {
                // Equal power: the two halves are unrelated noise.
                var t = (i + 0.5f) / overlap;
                v = noise[i] * MathF.Sqrt(t) + noise[n + i] * MathF.Sqrt(1f - t);
            }

            buffer[i] += v;
        }
    }
}
