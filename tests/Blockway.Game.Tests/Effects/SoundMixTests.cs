/*
 * Checks loudness from two sides. The level table gives each clip with its gain, from which RMS
 * and peak levels are worked out and a burst of clips is summed by hand for the limiter, without a
 * game running. The other tests run a menu or a level and read the engine's audio: the mixed gain
 * of a live source, or the history of played sounds with their bus. Those that change the volume
 * settings do so before the sounds they judge.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Effects;

/// <summary>The levels of the game's clips as heard, and the mix of many at once.</summary>
public class SoundMixTests
{
    private static IEnumerable<(AudioClip Clip, float Gain, bool IsMusic)> Table => GameSounds.LevelTable();

    /// <summary>
    /// Applies the table's gain to the clip's measured level, so that clips recorded at different
    /// strengths compare as they are played.
    /// </summary>
    private static float HeardRms((AudioClip Clip, float Gain, bool IsMusic) entry) => ClipLevel.Of(entry.Clip).At(entry.Gain).RmsDb;

    [Fact]
    public void Every_effect_and_the_click_sit_within_6_dB_of_every_music_loop_and_the_loops_match_each_other()
    {
        var music = Table.Where(t => t.IsMusic).Select(HeardRms).ToArray();
        // A loop missing from the table would otherwise go unnoticed by the comparisons below;
        // adding a loop means changing this count.
        Assert.Equal(5, music.Length);
        Assert.True(music.Max() - music.Min() < 1f, $"loops heard at {string.Join(", ", music.Select(m => m.ToString("0.0")))} dBFS");
        foreach (var effect in Table.Where(t => !t.IsMusic))
        {
            var heard = HeardRms(effect);
            // The window is measured from the far end of the loops on each side, so their spread
            // narrows it. With loops from -20.5 to -20.0, an effect must lie between -26.0 and
            // -14.5.
            Assert.True(heard > music.Max() - 6f && heard < music.Min() + 6f,
                $"{effect.Clip.Name} heard at {heard:0.0} dBFS RMS, the music at {music.Min():0.0} to {music.Max():0.0}");
        }

        // Loud enough to hear over the music, and still with headroom on its own.
        Assert.Contains(Table, t => t.Clip.Name == "Button");
        Assert.All(Table, t => Assert.InRange(ClipLevel.Of(t.Clip).At(t.Gain).PeakDb, -30f, -1f));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(16)]
    [InlineData(48)]
    public void Many_overlapping_one_shots_over_the_music_never_go_over_full_scale_after_the_limiter(int overlapping)
    {
        var rate = SoundSynth.DefaultSampleRate;
        // One second of a single channel; Add drops whatever part of a clip would run past its
        // end.
        var mix = new float[rate];
        void Add(AudioClip clip, float gain, int at)
        {
            for (var i = 0; i < clip.FrameCount && at + i < mix.Length; i++)
            {
                // Sums without clamping, so the buffer can go beyond 1 and give the limiter
                // something to do. Samples are indexed by frame, which relies on one channel per
                // clip.
                mix[at + i] += clip.Samples[i] * gain;
            }
        }

        var music = Table.First(t => t.IsMusic);
        Add(music.Clip, music.Gain, 0);
        var effects = Table.Where(t => !t.IsMusic).ToArray();
        for (var n = 0; n < overlapping; n++)
        {
            // A burst within 20 ms, as when coins and a move land in the same frames.
            var (clip, gain, _) = effects[n % effects.Length];
            // Starts a tenth of a second in and spreads the shots evenly over a fiftieth of a
            // second. At a rate of 48000 with 16 shots, the first starts at frame 4800 and the
            // others follow 60 frames apart.
            Add(clip, gain, rate / 10 + n * rate / 50 / overlapping);
        }

        // Four shots may stay under full scale, so only the larger bursts must prove that the
        // limiter had work to do.
        if (overlapping >= 16)
        {
            Assert.True(mix.Max(MathF.Abs) > 1f, "the burst should go over full scale before the limiter");
        }

        // The buffer is limited in place, so the same array is checked afterwards.
        new MixLimiter(rate).Process(mix, 1);
        Assert.All(mix, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void An_effect_stays_at_its_level_while_the_camera_runs_on_from_where_it_played()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 2);
        host.Frames(30);
        var sounds = SoundManager.Instance!;
        sounds.PlaySound(sounds.coinSound!);
        // Takes the newest source to be the coin's, so no frame may run between playing the sound
        // and this line.
        var shot = host.Engine.Audio.Sources.Last();
        var from = Camera.Main!.Transform.Position;
        // Long enough for the camera to move away, short enough for the sound to be still playing;
        // both are checked before the gain.
        host.Frames(12);
        Assert.True(Vector3.Distance(from, Camera.Main.Transform.Position) > 1.5f, "the camera should have moved on");
        Assert.True(shot.IsPlaying);
        Assert.Equal(GameSounds.EffectVolume, host.Engine.Audio.MixFor(shot).Gain, 4);
    }

    /// <summary>
    /// The history keeps the sound's own volume, and the bus volume is read at the time of this
    /// call, so the settings must not change between the sound and the check.
    /// </summary>
    private static float Heard(PlayedSound s) => s.Volume * GameEngine.Current.Audio.BusVolume(s.Bus);

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0f, 0.6f)]
    public void The_click_follows_the_effects_level_and_never_the_music_level(float music, float effects)
    {
        using var host = StartMenu();
        GameSettings.Change(GameSettings.Current with { MusicVolume = music, EffectsVolume = effects });
        // Sounds played before the click are skipped by this count, so that exactly one Button
        // sound must come from the click.
        var before = host.Engine.Audio.History.Count;
        Click(host, "SettingsButton");
        var click = Assert.Single(host.Engine.Audio.History.Skip(before), s => s.ClipName == "Button");
        Assert.Equal(AudioBus.Effects, click.Bus);
        Assert.Equal(GameSounds.ClickVolume * effects, Heard(click), 4);
        // Gives the music time to settle at its new level before it is measured.
        host.RunSeconds(2f);
        Assert.Equal(GameSounds.MusicVolume * music, host.Engine.Audio.MixFor(GameManager.Instance!.AudioSc!).Gain, 3);
    }

    [Fact]
    public void In_a_level_every_effect_plays_on_the_effects_bus_and_only_the_loops_on_the_music_bus()
    {
        using var host = GameHost.StartLevel(World.Monsoon, 2);
        GameSettings.Change(GameSettings.Current with { MusicVolume = 0.1f, EffectsVolume = 0.7f });
        host.Engine.Audio.ClearHistory();
        // Twelve taps 0.4 seconds apart, alternately left and right, so that moves go both ways
        // and the sounds of a real run enter the history.
        for (var i = 0; i < 12; i++)
        {
            host.RunSeconds(0.4f);
            host.Tap(i % 2 == 0 ? Key.LeftArrow : Key.RightArrow);
        }

        var sounds = SoundManager.Instance!;
        sounds.PlaySound(sounds.coinSound!);
        var loops = GameSounds.AllMusic.Select(m => m.Clip.Name).ToHashSet();
        var played = host.Engine.Audio.History;
        Assert.Contains(played, s => s.ClipName == "BlockMove");
        Assert.All(played, s => Assert.Equal(loops.Contains(s.ClipName) ? AudioBus.Music : AudioBus.Effects, s.Bus));
        // The coin sound was played last with no frame since, so it is the final entry.
        Assert.Equal(GameSounds.EffectVolume * 0.7f, Heard(played[^1]), 4);
    }
}
