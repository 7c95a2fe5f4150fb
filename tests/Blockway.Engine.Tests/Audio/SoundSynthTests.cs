/*
 * Checks the sounds that SoundSynth computes and the sample rules that AudioClip.Create applies.
 * Two theories take their cases from the tables Clips and BadInputs, whose entries are delegates,
 * so a clip is only built inside the test that judges it. Good clips must have the expected
 * length, stay within -1 to 1 and be audible, while bad input must fail with a readable message.
 * The remaining tests pin exact numbers for envelopes, note names, seeded noise and channel
 * mixing.
 */
namespace Blockway.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// A full-amplitude square wave with a flat envelope, so overlapping copies add up past 1
    /// unless the mix itself holds the range.
    /// </summary>
    private static AudioClip Loud(string name, float seconds) =>
        SoundSynth.Tone(name, 220f, seconds, Waveform.Square, 1f, Envelope.Flat);

    /// <summary>
    /// The last value is the expected length in seconds. The mix ends at 0.1 + 0.2 = 0.3, and the
    /// sequence at 0.1 + 0.05 + 0.2 = 0.35. Two bars of four beats at 120 bpm take 2 * 4 * 0.5 = 4
    /// s. At 90 bpm a three-beat bar takes 2 s, so Repeat(3) means three bars in total, 6 s.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Clips => new()
    {
        { "tone", () => SoundSynth.Tone("t", 440f, 0.25f, Waveform.Square, 1f), 0.25f },
        { "chirp", () => SoundSynth.Chirp("c", 200f, 1800f, 0.3f, Waveform.Sawtooth, 1f, Envelope.Pluck), 0.3f },
        { "noise", () => SoundSynth.Noise("n", 0.12f, 1f, Envelope.Flat, smoothing: 0.5f), 0.12f },
        { "chord", () => SoundSynth.Chord("ch", "C4 E4 G4 B4 D5", 0.5f, Waveform.Triangle, 1f), 0.5f },
        { "mix of loud layers", () => SoundSynth.Mix("m", new ClipLayer(Loud("a", 0.2f)), new ClipLayer(Loud("b", 0.2f), 0.1f, 3f)), 0.3f },
        { "sequence with gaps", () => SoundSynth.Sequence("s", 0.05f, Loud("a", 0.1f), Loud("b", 0.2f)), 0.35f },
        { "zero length", () => SoundSynth.Tone("z", 440f, 0f), 0f },
        {
            "music bed", () => SoundSynth.MusicBed("bed", bpm: 120f).Bar("C4 E4 G4").Bar("A3 C4 E4")
                .Pad(1f).Bass(1f).Arpeggio(1f).Kick(1f).HiHat(1f).Build(),
            4f
        },
        { "repeated music bed", () => SoundSynth.MusicBed("bed", bpm: 90f, beatsPerBar: 3).Bar("D3 F#3 A3").Repeat(3).Bass().Build(), 6f },
        {
            "bed with patterns, a tune, a wash and a loudness", () => SoundSynth.MusicBed("bed", bpm: 120f).Bar("C4 E4 G4").Bar("A3 C4 E4")
                .Bass(0.3f, Waveform.Triangle, "X..x").Kick(1f, "X.x.X.x.").HiHat(1f, "..x.").Wash(0.5f)
                .Melody("C5 _ - E5 G5 _ _ -", 1f).Loudness(-6f).Build(),
            4f
        },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_have_the_asked_length_and_stay_within_unit_range(string what, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        // A length has to be a whole number of frames, so it may miss the asked time by one sample
        // period.
        Assert.True(Math.Abs(clip.Length - seconds) <= 1f / clip.SampleRate, $"{what}: {clip.Length} s, not {seconds} s");
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Max throws on an empty sequence, so the zero-length clip skips the loudness check.
        if (seconds > 0f)
        {
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{what} is (nearly) silent");
        }
    }

    [Fact]
    public void Music_bed_meets_itself_at_the_loop_point()
    {
        var bed = SoundSynth.MusicBed("bed", bpm: 100f).Bar("C3 E3 G3").Bar("G2 B2 D3").Pad().Bass().Kick().Build();
        var s = bed.Samples;
        // When looped, the last sample is followed by the first, and a large step between them
        // would be heard as a click.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.02f, $"step of {s[^1] - s[0]} at the loop point");
    }

    [Fact]
    public void Envelope_rises_holds_and_releases_to_silence()
    {
        // Attack 0.1, decay 0.1, sustain level 0.5, release 0.2, on a note of 1 s. At 0.15 the
        // decay is half done, (1 + 0.5) / 2 = 0.75. The release starts at 0.8, so 0.9 gives half
        // of 0.5.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.GainAt(0f, 1f));
        Assert.Equal(0.5f, env.GainAt(0.05f, 1f), 4);
        Assert.Equal(1f, env.GainAt(0.1f, 1f), 4);
        Assert.Equal(0.75f, env.GainAt(0.15f, 1f), 4);
        Assert.Equal(0.5f, env.GainAt(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.GainAt(0.9f, 1f), 4);
        Assert.Equal(0f, env.GainAt(1f, 1f));
        // A note shorter than the envelope still ends at zero.
        Assert.True(env.GainAt(0.099f, 0.1f) < 0.01f);

        // A square wave jumps straight to full amplitude, so quiet first and last samples can only
        // come from the envelope.
        var tone = SoundSynth.Tone("t", 440f, 0.2f, Waveform.Square, 1f);
        Assert.True(MathF.Abs(tone.Samples[0]) < 0.01f && MathF.Abs(tone.Samples[^1]) < 0.01f, "the default envelope must not click");
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4 = 440: C4 lies nine below, 440 * 2^(-9/12) =
    /// 261.6256. Sharps, flats and lower-case letters are accepted.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#5", 554.3653f)]
    [InlineData("Bb3", 233.0819f)]
    [InlineData("a0", 27.5f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz) =>
        Assert.Equal(hz, SoundSynth.NoteFrequency(note), 0.01f);

    /// <summary>
    /// An unknown letter, a missing octave, an octave that is no number, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    [InlineData("")]
    public void Bad_note_names_are_refused_with_a_format_error(string note) =>
        Assert.Throws<FormatException>(() => SoundSynth.NoteFrequency(note));

    /// <summary>
    /// A FormatException is not an ArgumentException, so Melody has to turn the error for a bad
    /// note into one of the accepted types.
    /// </summary>
    public static TheoryData<string, Action> BadInputs => new()
    {
        { "negative duration", () => SoundSynth.Tone("x", 440f, -1f) },
        { "endless duration", () => SoundSynth.Tone("x", 440f, float.PositiveInfinity) },
        { "zero frequency", () => SoundSynth.Chirp("x", 0f, 440f, 0.1f) },
        { "NaN amplitude", () => SoundSynth.Noise("x", 0.1f, float.NaN) },
        { "sample rate", () => SoundSynth.Tone("x", 440f, 0.1f, sampleRate: 10) },
        { "mixed rates", () => SoundSynth.Mix("x", SoundSynth.Tone("a", 440f, 0.1f), SoundSynth.Tone("b", 440f, 0.1f, sampleRate: 22050)) },
        { "empty chord", () => SoundSynth.Chord("x", Array.Empty<float>(), 0.1f) },
        { "bed without bars", () => SoundSynth.MusicBed("x").Pad().Build() },
        { "tempo", () => SoundSynth.MusicBed("x", bpm: 0f) },
        { "tune with a bad note", () => SoundSynth.MusicBed("x").Melody("C4 H4") },
        { "empty rhythm", () => SoundSynth.MusicBed("x").Kick(0.4f, "") },
        { "odd stereo samples", () => AudioClip.Create("x", new float[3], channels: 2) },
        { "three channels", () => AudioClip.Create("x", new float[3], channels: 3) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_parameters_fail_with_an_argument_or_state_error_naming_the_problem(string what, Action make)
    {
        // Record.Exception returns null when nothing was thrown; the type test then fails and
        // reports "no exception".
        var ex = Record.Exception(make);
        Assert.True(ex is ArgumentException or InvalidOperationException, $"{what}: {ex?.GetType().Name ?? "no exception"}");
        Assert.False(string.IsNullOrWhiteSpace(ex!.Message));
    }

    [Fact]
    public void Created_clips_own_a_sanitised_copy_of_their_samples()
    {
        // Finite values are clamped to the range, but NaN and infinity become 0. Six samples in
        // two channels are three frames, 0.003 s at 1000 Hz.
        var raw = new[] { 0.5f, 2f, -3f, float.NaN, float.NegativeInfinity, -0.25f };
        var clip = AudioClip.Create("raw", raw, 1000, 2);
        // Changing the source afterwards must leave the clip's first sample at 0.5.
        raw[0] = 0f;
        Assert.Equal(new[] { 0.5f, 1f, -1f, 0f, 0f, -0.25f }, clip.Samples);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(0.003f, clip.Length, 5);
        Assert.NotEqual(clip.Id, AudioClip.Create("other", raw).Id);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_differs_between_seeds()
    {
        var a = SoundSynth.Noise("a", 0.05f, seed: 3).Samples;
        Assert.Equal(a, SoundSynth.Noise("b", 0.05f, seed: 3).Samples);
        Assert.NotEqual(a, SoundSynth.Noise("c", 0.05f, seed: 4).Samples);
    }

    [Fact]
    public void Mixing_mono_with_stereo_spreads_the_mono_layer_to_both_sides()
    {
        // Samples are interleaved left, right. The first frame becomes 0.1 + 0.2 and -0.1 + 0.2;
        // the third has only the mono layer, 0.2 on both sides. Rounding removes float error from
        // the sums.
        var stereo = AudioClip.Create("st", new[] { 0.1f, -0.1f, 0.1f, -0.1f }, 1000, 2);
        var mono = AudioClip.Create("mo", new[] { 0.2f, 0.2f, 0.2f }, 1000);
        var mix = SoundSynth.Mix("m", stereo, mono);
        Assert.Equal(2, mix.Channels);
        Assert.Equal(3, mix.FrameCount);
        Assert.Equal(new[] { 0.3f, 0.1f, 0.3f, 0.1f, 0.2f, 0.2f }, mix.Samples.Select(s => MathF.Round(s, 4)));
    }
}
