/*
 * Drives the engine without a window, frame by frame, and checks what its audio system notes down:
 * the history of sounds, the queue of events for a backend, and the gain and pan of a source.
 * Setup builds a scene with a listener and a speaker, and Run hands an action to the speaker's
 * Script, which performs it in the next Update. No backend empties the queue here, so events pile
 * up until a test clears them or the limit is reached.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Runs an action from inside Update, as game code would.</summary>
    private sealed class Script : Component
    {
        public Action? Next;

        protected internal override void Update()
        {
            // Emptied before the call, so the action runs once only, even if it throws, and may
            // itself set a follow-up for the next frame.
            var a = Next;
            Next = null;
            a?.Invoke();
        }
    }

    private static readonly AudioClip Beep = AudioClip.Create("beep", new float[4410]); // 0.1 s
    /// <summary>
    /// 22050 samples last 0.5 s at the rate that makes 4410 last 0.1 s. The samples are all zero,
    /// as only the length matters to these tests.
    /// </summary>
    private static readonly AudioClip HalfSecond = AudioClip.Create("half", new float[22050]);

    /// <summary>
    /// One frame runs after the boot, before the speaker is looked up. The caller owns the host and
    /// must dispose of it.
    /// </summary>
    private static (HeadlessHost Host, Script Script, AudioSource Source) Setup()
    {
        var host = new HeadlessHost(e => e.Scenes.Register("S", _ =>
        {
            var cam = new GameObject("Camera");
            cam.AddComponent<AudioListener>();
            var speaker = new GameObject("Speaker");
            speaker.Transform.Position = new Vector3(1f, 2f, 3f);
            speaker.AddComponent<AudioSource>();
            speaker.AddComponent<Script>();
        }));
        host.Boot("S");
        host.Frame();
        var go = GameObject.Find("Speaker")!;
        return (host, go.GetComponent<Script>()!, go.GetComponent<AudioSource>()!);
    }

    /// <summary>
    /// Runs exactly one frame, so the action has been carried out by the time this returns.
    /// </summary>
    private static void Run(HeadlessHost host, Script script, Action action)
    {
        script.Next = action;
        host.Frame();
    }

    [Fact]
    public void Plays_and_one_shots_are_recorded_with_volume_position_and_frame_and_queued_for_the_backend()
    {
        var (host, script, source) = Setup();
        using var _ = host;
        source.Volume = 0.5f;
        source.Clip = HalfSecond;
        var frame = 0;
        Run(host, script, () =>
        {
            frame = Time.FrameCount;
            source.PlayOneShot(Beep, 0.4f);
            source.Play();
            AudioSource.PlayClipAtPoint(Beep, new Vector3(0f, 0f, 9f), 0.093f);
        });

        var audio = host.Engine.Audio;
        // A one-shot is recorded at the source's volume times its own scale, 0.5 * 0.4 = 0.2,
        // while a clip at a point has only the volume passed in.
        Assert.Equal(
            new[]
            {
                new PlayedSound("beep", 0.2f, new Vector3(1f, 2f, 3f), frame, OneShot: true),
                new PlayedSound("half", 0.5f, new Vector3(1f, 2f, 3f), frame, OneShot: false),
                new PlayedSound("beep", 0.093f, new Vector3(0f, 0f, 9f), frame, OneShot: true),
            },
            audio.History);

        var events = audio.PendingEvents.ToArray();
        // The clip at a point is queued as Play, not OneShot, though the history marks it a
        // one-shot: it is the main clip of a source made for it at that position.
        Assert.Equal(new[] { AudioEventKind.OneShot, AudioEventKind.Play, AudioEventKind.Play }, events.Select(e => e.Kind));
        // The event carries only the scale of the call, 0.4, not the product 0.2 found in the
        // history.
        Assert.Equal(0.4f, events[0].VolumeScale);
        Assert.Same(source, events[1].Source);
        Assert.Equal(new Vector3(0f, 0f, 9f), events[2].Source.Transform.Position);
        Assert.True(events[2].Source.Spatial);
        audio.ClearPendingEvents();
        Assert.Equal(0, audio.PendingEvents.Length);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Muted_source_or_master_mute_records_nothing_and_drops_one_shots_but_music_keeps_its_place(bool sourceMute, bool masterMute)
    {
        var (host, script, source) = Setup();
        using var _ = host;
        var audio = host.Engine.Audio;
        source.Clip = HalfSecond;
        source.Loop = true;
        source.Mute = sourceMute;
        audio.MasterMute = masterMute;
        Run(host, script, () =>
        {
            source.Play();
            source.PlayOneShot(Beep);
            // A clip at a point has a source of its own, which muting the speaker does not reach,
            // so it is tried only under the master mute.
            if (masterMute)
            {
                AudioSource.PlayClipAtPoint(Beep, Vector3.Zero);
            }
        });

        Assert.Empty(audio.History);
        Assert.DoesNotContain(audio.PendingEvents.ToArray(), e => e.Kind == AudioEventKind.OneShot);
        // The two mutes act in different places: a muted source has no gain in its mix, the master
        // mute brings the master volume to zero.
        Assert.Equal(0f, sourceMute ? audio.MixFor(source).Gain : audio.EffectiveMasterVolume);

        // The music runs on silently, so unmuting picks it up mid-clip rather than from the start.
        host.Frames(12);
        Assert.True(source.IsPlaying);
        // Twelve frames of 1/60 s put the clip at 0.2 s; the frame that called Play adds nothing.
        Assert.Equal(12 / 60f, source.Time, 3);
        source.Mute = false;
        audio.MasterMute = false;
        Assert.Equal(1f, audio.MixFor(source).Gain * audio.EffectiveMasterVolume);
    }

    /// <summary>
    /// The scales cover normal, nearly stopped and stopped game time; the object must go after the
    /// same real time in each.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)]
    [InlineData(0f)]
    public void Clip_at_point_removes_its_object_after_the_clip_length_of_real_time(float timeScale)
    {
        var (host, script, _) = Setup();
        using var __ = host;
        host.Engine.Time.TimeScale = timeScale;
        Run(host, script, () => AudioSource.PlayClipAtPoint(HalfSecond, Vector3.One, 0.5f));
        var oneShot = GameObject.Find("One shot audio");
        Assert.NotNull(oneShot);

        // The two waits bracket the clip's 0.5 s: still there after 0.45 s, gone after 0.55 s.
        host.RunSeconds(0.45f);
        Assert.False(oneShot.IsDestroyed);
        host.RunSeconds(0.1f);
        Assert.True(oneShot.IsDestroyed);
        Assert.Null(GameObject.Find("One shot audio"));
        // It ended on its own: no stop that would cut the tail of the sound.
        Assert.DoesNotContain(host.Engine.Audio.PendingEvents.ToArray(), e => e.Kind == AudioEventKind.Stop);
    }

    [Theory]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(false, 2f, 0.25f)]
    [InlineData(true, 1f, float.PositiveInfinity)]
    public void Main_clip_ends_after_its_length_over_pitch_and_a_looping_clip_wraps(bool loop, float pitch, float expectedEnd)
    {
        var (host, script, source) = Setup();
        using var _ = host;
        source.Clip = HalfSecond;
        source.Loop = loop;
        source.Pitch = pitch;
        Run(host, script, source.Play);

        var frames = 0;
        // The cap lets the looping case, which never stops by itself, leave the loop.
        while (source.IsPlaying && frames < 100)
        {
            host.Frame();
            frames++;
        }

        if (float.IsPositiveInfinity(expectedEnd))
        {
            Assert.True(source.IsPlaying);
            Assert.InRange(source.Time, 0f, HalfSecond.Length);
            // 100 frames are 1.667 s, three whole rounds of 0.5 s and 0.167 s into the fourth.
            Assert.Equal(100 / 60f % 0.5f, source.Time, 3);
        }
        else
        {
            // At pitch 1 the clip takes 30 frames, at pitch 2 it takes 15, give or take one for
            // rounding.
            Assert.Equal(expectedEnd * 60f, frames, 1f);
            Assert.Equal(0f, source.Time);
        }
    }

    [Fact]
    public void Disabling_or_changing_the_clip_stops_the_source_and_enabling_plays_it_again_when_it_plays_on_awake()
    {
        var (host, _, source) = Setup();
        using var __ = host;
        source.Clip = HalfSecond;
        source.Loop = true;
        source.PlayOnAwake = true;
        var audio = host.Engine.Audio;
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, audio.Sources);
        // Nothing has played up to here, and still the last event is a stop.
        Assert.Equal(AudioEventKind.Stop, audio.PendingEvents[^1].Kind);

        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Contains(source, audio.Sources);
        Assert.Equal(AudioEventKind.Play, audio.PendingEvents[^1].Kind);
        // The only entry comes from the activation, so setting the clip, Loop and PlayOnAwake
        // started nothing.
        Assert.Single(audio.History);

        // A new clip stops the old one rather than carrying its position over.
        source.Clip = Beep;
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, audio.PendingEvents[^1].Kind);

        // Asking a disabled source to play is refused with a warning, not an exception.
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(Beep);
        Assert.Single(audio.History);
        Assert.Contains(host.LogLines, l => l.Contains("disabled", StringComparison.Ordinal));
    }

    /// <summary>
    /// Between the near and far distances the gain is one over the distance: 1/5 = 0.2, 1/2 = 0.5.
    /// The pan follows direction alone, 0.8 to either side at 2 units as at 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f)]       // within the near distance
    [InlineData(5f, 0f, 0f, 0.2f, 0.8f)]   // to the right, 5 units away
    [InlineData(-2f, 0f, 0f, 0.5f, -0.8f)] // to the left
    [InlineData(0f, 0f, 10f, 0.1f, 0f)]    // straight ahead
    [InlineData(0f, 0f, 600f, 0f, 0f)]     // beyond the far distance
    public void Spatial_sources_pan_and_fade_relative_to_the_listener(float x, float y, float z, float gain, float pan)
    {
        var (host, _, source) = Setup();
        using var __ = host;
        source.Spatial = true;
        source.Transform.Position = new Vector3(x, y, z);
        var mix = host.Engine.Audio.MixFor(source);
        Assert.Equal(gain, mix.Gain, 3);
        Assert.Equal(pan, mix.Pan, 3);

        // Turning the listener half way round swaps the sides.
        GameObject.Find("Camera")!.Transform.Rotation = Angles.Euler(0f, 180f, 0f);
        Assert.Equal(-pan, host.Engine.Audio.MixFor(source).Pan, 3);
    }

    [Fact]
    public void Without_a_backend_the_queue_and_the_history_stay_bounded()
    {
        var (host, script, source) = Setup();
        using var _ = host;
        var audio = host.Engine.Audio;
        audio.HistoryLimit = 100;
        // 40 frames of 50 one-shots make 2000 sounds, far more than the 100 the history may hold.
        for (var i = 0; i < 40; i++)
        {
            Run(host, script, () =>
            {
                for (var k = 0; k < 50; k++)
                {
                    source.PlayOneShot(Beep);
                }
            });
        }

        Assert.InRange(audio.PendingEvents.Length, 1, AudioSystem.PendingLimit);
        Assert.InRange(audio.History.Count, 1, 100);
        // The newest entry is from the last frame, so the limit drops old sounds and not new ones.
        Assert.Equal(Time.FrameCount, audio.History[^1].Frame);
    }
}
