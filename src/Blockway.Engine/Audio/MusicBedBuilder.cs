namespace Blockway.Engine;

/// <summary>
/// Builds a looping background track from a chord per bar and a few simple parts (pad, bass,
/// arpeggio, kick, hi-hat). The clip is exactly the bars' length and anything that rings past the
/// end is folded onto the start, so it loops without a seam.
/// </summary>
public sealed class MusicBedBuilder
{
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

    /// <summary>The chord's lowest note, an octave down, plucked on every beat.</summary>
    public MusicBedBuilder Bass(float gain = 0.35f, Waveform waveform = Waveform.Sine)
    {
        _bassGain = SoundSynth.Amplitude(gain);
        _bassWave = waveform;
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

    /// <summary>A falling low thump on every beat.</summary>
    public MusicBedBuilder Kick(float gain = 0.4f)
    {
        _kickGain = SoundSynth.Amplitude(gain);
        return this;
    }

    /// <summary>A short noise tick between the beats.</summary>
    public MusicBedBuilder HiHat(float gain = 0.1f)
    {
        _hatGain = SoundSynth.Amplitude(gain);
        return this;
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
            for (var beat = 0; beat < _beatsPerBar; beat++)
            {
                var b = bar * _beatsPerBar + beat;
                var start = BeatFrame(b);
                var beatFrames = BeatFrame(b + 1) - start;
                if (_bassGain > 0f)
                {
                    SoundSynth.AddSweep(buffer, start, beatFrames, rate, lowest / 2f, lowest / 2f, _bassWave, _bassGain,
                        new Envelope(0.005f, 0.15f, 0.45f, 0.08f), wrap: true);
                }

                if (_kickGain > 0f)
                {
                    var kick = Math.Min(beatFrames, SoundSynth.Frames(0.16f, rate));
                    SoundSynth.AddSweep(buffer, start, kick, rate, 130f, 42f, Waveform.Sine, _kickGain,
                        new Envelope(0.001f, 0.1f, 0.3f, 0.05f), wrap: true);
                }

                if (_hatGain > 0f)
                {
                    var offbeat = BeatFrame(b + 0.5);
                    var hat = Math.Min(beatFrames / 2, SoundSynth.Frames(0.05f, rate));
                    SoundSynth.AddNoise(buffer, offbeat, hat, rate, _hatGain, new Envelope(0.001f, 0.03f, 0.2f, 0.015f),
                        0f, seed: 7 + b, wrap: true);
                }

                if (_arpGain > 0f)
                {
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
        }

        // Leave some headroom: the bed plays under sound effects.
        SoundSynth.Normalize(buffer, 0.85f);
        return AudioClip.CreateOwned(_name, buffer, rate, 1);
    }
}
