using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The game's sounds, made in code once per run.</summary>
internal static class GameSounds
{
    private static readonly Lazy<AudioClip> s_move = new(() => SoundSynth.Mix("BlockMove",
        SoundSynth.Chirp("whoosh", 320f, 720f, 0.16f, Waveform.Triangle, 0.5f, Envelope.Pluck),
        SoundSynth.Noise("air", 0.12f, 0.12f, Envelope.Pluck)));

    private static readonly Lazy<AudioClip> s_stuck = new(() => SoundSynth.Mix("BlockStuck",
        SoundSynth.Tone("thud", 110f, 0.2f, Waveform.Square, 0.35f, Envelope.Pluck),
        SoundSynth.Tone("knock", 165f, 0.12f, Waveform.Triangle, 0.3f, Envelope.Pluck)));

    private static readonly Lazy<AudioClip> s_coin = new(() => SoundSynth.Sequence("Coin", 0f,
        SoundSynth.Tone("c1", SoundSynth.NoteFrequency("B5"), 0.07f, Waveform.Square, 0.25f, Envelope.Pluck),
        SoundSynth.Tone("c2", SoundSynth.NoteFrequency("E6"), 0.18f, Waveform.Square, 0.25f, Envelope.Pluck)));

    private static readonly Lazy<AudioClip> s_button = new(() =>
        SoundSynth.Tone("Button", SoundSynth.NoteFrequency("A5"), 0.08f, Waveform.Sine, 0.8f, Envelope.Pluck));

    private static readonly Lazy<AudioClip> s_music = new(() => SoundSynth.MusicBed("Music", 104f)
        .Bar("C4 E4 G4").Bar("A3 C4 E4").Bar("F3 A3 C4").Bar("G3 B3 D4")
        .Repeat(2)
        .Pad(0.22f).Bass(0.28f).Arpeggio(0.07f).Kick(0.22f).HiHat(0.05f)
        .Build());

    public static AudioClip Move => s_move.Value;

    public static AudioClip Stuck => s_stuck.Value;

    public static AudioClip Coin => s_coin.Value;

    public static AudioClip Button => s_button.Value;

    public static AudioClip Music => s_music.Value;
}
