using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The game's sounds, made in code once per run, and the levels they play at. Every clip is made
/// to a set loudness and played at a set gain, so the music and the effects sit close together as
/// heard (the level table below is what the tests and the level report read).
/// </summary>
internal static class GameSounds
{
    /// <summary>Volume of the music player.</summary>
    public const float MusicVolume = 0.63f;

    /// <summary>Volume of a game effect (a block's move or refusal, a pick-up), played at the camera.</summary>
    public const float EffectVolume = 0.5f;

    /// <summary>Volume of the menu click, on its own source on the effects bus.</summary>
    public const float ClickVolume = MusicVolume * 0.4f;

    /// <summary>RMS of every music loop as made, dBFS.</summary>
    public const float MusicLoudness = -16f;

    private static readonly Lazy<AudioClip> s_move = new(() => Loud(SoundSynth.Mix("BlockMove",
        SoundSynth.Chirp("whoosh", 320f, 720f, 0.16f, Waveform.Triangle, 0.5f, Envelope.Pluck),
        SoundSynth.Noise("air", 0.12f, 0.12f, Envelope.Pluck)), -13f));

    private static readonly Lazy<AudioClip> s_stuck = new(() => Loud(SoundSynth.Mix("BlockStuck",
        SoundSynth.Tone("thud", 110f, 0.2f, Waveform.Square, 0.35f, Envelope.Pluck),
        SoundSynth.Tone("knock", 165f, 0.12f, Waveform.Triangle, 0.3f, Envelope.Pluck)), -13f));

    private static readonly Lazy<AudioClip> s_coin = new(() => Loud(SoundSynth.Sequence("Coin", 0f,
        SoundSynth.Tone("c1", SoundSynth.NoteFrequency("B5"), 0.07f, Waveform.Square, 0.25f, Envelope.Pluck),
        SoundSynth.Tone("c2", SoundSynth.NoteFrequency("E6"), 0.18f, Waveform.Square, 0.25f, Envelope.Pluck)), -15f));

    // A sine alone reads as a faint beep at a low level; the octave and the tick give it a front edge.
    private static readonly Lazy<AudioClip> s_button = new(() => Loud(SoundSynth.Mix("Button",
        new ClipLayer(SoundSynth.Tone("tone", SoundSynth.NoteFrequency("A5"), 0.08f, Waveform.Sine, 0.8f, Envelope.Pluck)),
        new ClipLayer(SoundSynth.Tone("octave", SoundSynth.NoteFrequency("A6"), 0.05f, Waveform.Triangle, 0.4f, Envelope.Pluck), 0f, 0.5f),
        new ClipLayer(SoundSynth.Noise("tick", 0.012f, 0.6f, Envelope.Pluck, smoothing: 0.3f, seed: 3), 0f, 0.5f)), -12f));

    private static readonly MusicLoop s_menu = new("MenuMusic", 96f, "F major", ["triangle pad", "sine bass", "triangle arpeggio", "sine tune", "soft kick"],
        l => SoundSynth.MusicBed(l.Name, l.Bpm)
            .Bar("F3 A3 C4").Bar("D3 F3 A3").Bar("Bb2 D3 F3").Bar("C3 E3 G3")
            .Bar("F3 A3 C4").Bar("A2 C3 E3").Bar("Bb2 D3 F3").Bar("C3 E3 G3")
            .Pad(0.22f).Bass(0.26f, Waveform.Sine, "x.x.x.x.").Arpeggio(0.06f, 2, Waveform.Triangle)
            .Melody("C5 _ A4 C5 D5 _ C5 A4  F4 _ _ _ A4 _ G4 _  F4 _ D4 F4 G4 _ A4 _  G4 _ _ _ - - - -", 0.12f, 2)
            .Kick(0.16f, "X...x...").HiHat(0.03f)
            .Loudness(MusicLoudness).Build());

    private static readonly MusicLoop s_monsoon = new("MonsoonMusic", 84f, "D minor", ["rain wash", "sine marimba", "triangle bass", "triangle tune", "kick"],
        l => SoundSynth.MusicBed(l.Name, l.Bpm)
            .Bar("D3 F3 A3").Bar("Bb2 D3 F3").Bar("F3 A3 C4").Bar("C3 E3 G3")
            .Bar("D3 F3 A3").Bar("G2 Bb2 D3").Bar("Bb2 D3 F3").Bar("A2 C#3 E3")
            .Wash(0.09f, 0.35f).Pad(0.1f, Waveform.Sine).Bass(0.24f, Waveform.Triangle, "X..x..x.")
            .Arpeggio(0.11f, 4, Waveform.Sine)
            .Melody("A4 _ _ F4 G4 _ A4 _  - - C5 _ A4 _ _ _  D5 _ _ C5 A4 _ G4 _  E4 _ _ _ - - - -", 0.1f, 2, Waveform.Triangle)
            .Kick(0.2f, "X.....x.").HiHat(0.025f, "..x...x.")
            .Loudness(MusicLoudness).Build());

    private static readonly MusicLoop s_desert = new("DesertMusic", 112f, "A Phrygian dominant", ["saw lute", "shaker", "sine bass", "frame drum", "square drone"],
        l => SoundSynth.MusicBed(l.Name, l.Bpm, l.BeatsPerBar)
            .Bar("A2 C#3 E3").Bar("Bb2 D3 F3").Bar("A2 C#3 E3").Bar("G2 Bb2 D3")
            .Bar("A2 C#3 E3").Bar("Bb2 D3 F3").Bar("C3 E3 G3").Bar("A2 C#3 E3")
            .Repeat(2)
            .Pad(0.06f, Waveform.Square).Bass(0.28f, Waveform.Sine, "X..x.x")
            .Melody("A4 Bb4 C#5 _ D5 C#5  Bb4 _ A4 _ _ _  E5 _ D5 C#5 Bb4 A4  Bb4 _ _ _ A4 _  " +
                    "A4 Bb4 C#5 _ E5 _  F5 _ E5 D5 C#5 _  D5 C#5 Bb4 _ G4 _  A4 _ _ _ - -", 0.11f, 2, Waveform.Sawtooth)
            .Kick(0.22f, "X..x..").HiHat(0.05f, "xxXxxxxxXxxx")
            .Loudness(MusicLoudness).Build(), beatsPerBar: 3);

    private static readonly MusicLoop s_ice = new("IceMusic", 72f, "E major", ["sine swell pad", "bells", "sine bass"],
        l => SoundSynth.MusicBed(l.Name, l.Bpm)
            .Bar("E3 G#3 B3").Bar("C#3 E3 G#3").Bar("A2 C#3 E3").Bar("B2 D#3 F#3")
            .Bar("E3 G#3 B3").Bar("G#2 B2 D#3").Bar("A2 C#3 E3").Bar("B2 D#3 F#3")
            .Pad(0.3f, Waveform.Sine).Bass(0.22f, Waveform.Sine, "X.......")
            .Arpeggio(0.05f, 1, Waveform.Sine)
            .Melody("B5 _ G#5 _ E5 _ _ _  C#6 _ B5 _ G#5 _ _ _  A5 _ E5 _ C#5 _ _ _  D#5 _ F#5 _ B5 _ _ _", 0.12f, 2, Waveform.Sine,
                new Envelope(0.003f, 0.5f, 0.15f, 0.3f))
            .Loudness(MusicLoudness).Build());

    private static readonly MusicLoop s_lava = new("LavaMusic", 132f, "G minor", ["saw bass", "square arpeggio", "four-on-the-floor kick", "hi-hat", "square stabs"],
        l => SoundSynth.MusicBed(l.Name, l.Bpm)
            .Bar("G2 Bb2 D3").Bar("Eb2 G2 Bb2").Bar("C3 Eb3 G3").Bar("D3 F#3 A3")
            .Bar("G2 Bb2 D3").Bar("Eb2 G2 Bb2").Bar("F2 A2 C3").Bar("D3 F#3 A3")
            .Repeat(2)
            .Bass(0.24f, Waveform.Sawtooth, "XxxxXxxx").Arpeggio(0.05f, 4, Waveform.Square)
            .Melody("G4 - G4 - Bb4 - A4 G4  - - D5 - C5 - Bb4 -  G4 - G4 - Eb5 - D5 C5  A4 - - - F#4 - A4 -", 0.07f, 4, Waveform.Square)
            .Kick(0.4f, "X.x.X.x.").HiHat(0.06f, "..x...x...x...xx")
            .Loudness(MusicLoudness).Build());

    // Once per process: every game made in it shares the loops.
    private static readonly Lazy<bool> s_warmAll = new(() =>
    {
        MusicLoop.MakeInBackground([s_menu, s_monsoon, s_desert, s_ice, s_lava]);
        return true;
    });

    public static AudioClip Move => s_move.Value;

    public static AudioClip Stuck => s_stuck.Value;

    public static AudioClip Coin => s_coin.Value;

    public static AudioClip Button => s_button.Value;

    /// <summary>The loop of the menu (and of scenes that are not a level).</summary>
    public static MusicLoop MenuMusic => s_menu;

    /// <summary>Every loop, the menu's first.</summary>
    public static IReadOnlyList<MusicLoop> AllMusic { get; } = [s_menu, s_monsoon, s_desert, s_ice, s_lava];

    /// <summary>Starts making every loop on a worker thread, the menu's first; once per process.</summary>
    public static void MakeMusicInBackground() => _ = s_warmAll.Value;

    /// <summary>The loop of a world's levels; the menu's for a value outside the four.</summary>
    public static MusicLoop MusicFor(World world) => world switch
    {
        World.Monsoon => s_monsoon,
        World.Desert => s_desert,
        World.Ice => s_ice,
        World.Lava => s_lava,
        _ => s_menu,
    };

    /// <summary>Every clip with the gain it is heard at (source volume times one-shot scale), the music loops first.</summary>
    public static IReadOnlyList<(AudioClip Clip, float Gain, bool IsMusic)> LevelTable() =>
    [
        .. AllMusic.Select(m => (m.Clip, MusicVolume, true)),
        (Move, EffectVolume, false),
        (Stuck, EffectVolume, false),
        (Coin, EffectVolume, false),
        (Button, ClickVolume, false),
    ];

    /// <summary>A copy of <paramref name="clip"/> at <paramref name="rmsDb"/>, as far as its peak allows.</summary>
    private static AudioClip Loud(AudioClip clip, float rmsDb)
    {
        var level = ClipLevel.Of(clip);
        var gain = MathF.Min(ClipLevel.FromDb(rmsDb - level.RmsDb), 0.98f / ClipLevel.FromDb(level.PeakDb));
        var samples = clip.Samples.Select(s => s * gain).ToArray();
        return AudioClip.Create(clip.Name, samples, clip.SampleRate, clip.Channels);
    }
}
