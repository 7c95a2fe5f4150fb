using System.Runtime.InteropServices;
using Blockway.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blockway.Raylib.Audio;

/// <summary>
/// Plays the engine's sounds through the Raylib audio device. Call <see cref="Update"/> once per frame
/// after the engine's step: it applies the frame's play events, then every source's volume, mute,
/// pitch and pan to the sounds still ringing. Each clip is uploaded once; overlapping plays of one clip
/// use aliases of its sound. Looping clips (music) are streamed from the clip's samples so the loop
/// has no gap. Steady frames allocate nothing managed.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Sounds ringing at once; the oldest one-shot gives way beyond this.</summary>
    public const int MaxVoices = 48;

    /// <summary>
    /// Frames per half of a stream's double buffer. It must be at least the device's period, which
    /// Raylib would otherwise substitute and leave partly unfilled; 8192 is well above any common period.
    /// </summary>
    private const int StreamFrames = 8192;

    /// <summary>A one-shot's volume scale may lift it above the source's volume, but not without bound.</summary>
    internal const float MaxGain = 2f;

    private readonly LogSystem _log;
    private readonly Dictionary<int, ClipSound> _clips = new();
    private readonly List<Voice> _voices = new(MaxVoices);
    private readonly Dictionary<AudioSource, StreamVoice> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly List<StreamVoice> _idleStreams = new();
    private readonly List<AudioSource> _endedStreams = new();
    private float _master = -1f;
    private long _sequence;
    private bool _disposed;

    private RaylibAudio(LogSystem log)
    {
        _log = log;
    }

    /// <summary>Sounds ringing now (one-shots and non-looping main clips), for diagnostics.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Looping clips streaming now.</summary>
    public int StreamCount => _streams.Count;

    /// <summary>Opens the default audio device; null (and one log line) when there is none.</summary>
    public static RaylibAudio? TryInit(LogSystem log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // Without a device the sound libraries print dozens of lines of their own, from native
            // code, straight to standard error: the probe runs with that silenced and says it once.
            using (QuietNativeOutput.Begin())
            {
                RL.SetTraceLogLevel(TraceLogLevel.None);
                try
                {
                    RL.InitAudioDevice();
                }
                finally
                {
                    RL.SetTraceLogLevel(TraceLogLevel.Warning);
                }
            }

            if (RL.IsAudioDeviceReady())
            {
                MixOutput.Attach();
                return new RaylibAudio(log);
            }
        }
        catch (DllNotFoundException ex)
        {
            log.Warning($"Audio library missing ({ex.Message}).");
        }

        log.Warning("Audio device unavailable: running silent");
        return null;
    }

    public void Update(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (_disposed)
        {
            return;
        }

        foreach (ref readonly var e in audio.PendingEvents)
        {
            Apply(in e, audio);
        }

        audio.ClearPendingEvents();

        var master = audio.EffectiveMasterVolume;
        if (master != _master)
        {
            RL.SetMasterVolume(master);
            _master = master;
        }

        UpdateVoices(audio);
        UpdateStreams(audio);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var v in _voices)
        {
            RL.StopSound(v.Sound);
        }

        _voices.Clear();
        foreach (var s in _streams.Values)
        {
            s.Free();
        }

        foreach (var s in _idleStreams)
        {
            s.Free();
        }

        _streams.Clear();
        _idleStreams.Clear();
        foreach (var c in _clips.Values)
        {
            c.Free();
        }

        _clips.Clear();
        MixOutput.Detach();
        RL.CloseAudioDevice();
    }

    // --- Events ---------------------------------------------------------------------------------

    private void Apply(in AudioEvent e, AudioSystem audio)
    {
        switch (e.Kind)
        {
            case AudioEventKind.Play:
                StopOwned(e.Source, mainOnly: true);
                if (e.Clip is { FrameCount: > 0 } clip)
                {
                    if (e.Source.Loop)
                    {
                        StartStream(e.Source, clip, audio);
                    }
                    else
                    {
                        StartVoice(e.Source, clip, 1f, main: true, audio);
                    }
                }

                break;
            case AudioEventKind.OneShot:
                if (e.Clip is { FrameCount: > 0 } shot)
                {
                    StartVoice(e.Source, shot, e.VolumeScale, main: false, audio);
                }

                break;
            case AudioEventKind.Stop:
                StopOwned(e.Source, mainOnly: false);
                break;
            case AudioEventKind.Pause:
            case AudioEventKind.UnPause:
                SetPaused(e.Source, e.Kind == AudioEventKind.Pause);
                break;
        }
    }

    private void StartVoice(AudioSource owner, AudioClip clip, float scale, bool main, AudioSystem audio)
    {
        if (!TryGetClip(clip, out var cs))
        {
            return;
        }

        if (_voices.Count >= MaxVoices)
        {
            StealOldest();
        }

        var sound = cs.Rent();
        var voice = new Voice
        {
            Sound = sound,
            Clip = cs,
            Owner = owner,
            Scale = scale,
            Main = main,
            Sequence = _sequence++,
            Volume = -1f,
            Pan = -1f,
            Pitch = -1f,
        };
        // Levels go on before the sound starts, so its first samples are already at the right volume.
        ApplyLevels(ref voice, audio);
        RL.PlaySound(sound);
        _voices.Add(voice);
    }

    private void StealOldest()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (!_voices[i].Main && (oldest < 0 || _voices[i].Sequence < _voices[oldest].Sequence))
            {
                oldest = i;
            }
        }

        ReleaseVoice(oldest < 0 ? 0 : oldest);
    }

    private void StopOwned(AudioSource owner, bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (ReferenceEquals(v.Owner, owner) && (v.Main || !mainOnly))
            {
                ReleaseVoice(i);
            }
        }

        if (_streams.Remove(owner, out var stream))
        {
            stream.Stop();
            _idleStreams.Add(stream);
        }
    }

    private void SetPaused(AudioSource owner, bool paused)
    {
        var span = CollectionsMarshal.AsSpan(_voices);
        for (var i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (!ReferenceEquals(v.Owner, owner) || v.Paused == paused)
            {
                continue;
            }

            v.Paused = paused;
            if (paused)
            {
                RL.PauseSound(v.Sound);
            }
            else
            {
                RL.ResumeSound(v.Sound);
            }
        }

        if (_streams.TryGetValue(owner, out var stream))
        {
            stream.SetPaused(paused);
        }
    }

    // --- Per frame ------------------------------------------------------------------------------

    private void UpdateVoices(AudioSystem audio)
    {
        var span = CollectionsMarshal.AsSpan(_voices);
        for (var i = span.Length - 1; i >= 0; i--)
        {
            ref var v = ref span[i];
            if (!v.Paused && !RL.IsSoundPlaying(v.Sound))
            {
                if (v.Main && v.Owner.Loop && v.Owner.IsPlaying)
                {
                    // Looping switched on after the start: carry on by restarting.
                    RL.PlaySound(v.Sound);
                }
                else
                {
                    ReleaseVoice(i);
                    span = CollectionsMarshal.AsSpan(_voices);
                    continue;
                }
            }

            ApplyLevels(ref v, audio);
        }
    }

    private static void ApplyLevels(ref Voice v, AudioSystem audio)
    {
        var mix = audio.MixFor(v.Owner, v.Scale);
        var volume = Math.Clamp(mix.Gain, 0f, MaxGain);
        if (volume != v.Volume)
        {
            RL.SetSoundVolume(v.Sound, volume);
            v.Volume = volume;
        }

        var pan = ToRaylibPan(mix.Pan);
        if (pan != v.Pan)
        {
            RL.SetSoundPan(v.Sound, pan);
            v.Pan = pan;
        }

        var pitch = v.Owner.Pitch;
        if (pitch != v.Pitch)
        {
            RL.SetSoundPitch(v.Sound, pitch);
            v.Pitch = pitch;
        }
    }

    private void ReleaseVoice(int index)
    {
        var v = _voices[index];
        RL.StopSound(v.Sound);
        v.Clip.Return(v.Sound);
        // Order does not matter: swap the last voice into the gap.
        var last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices.RemoveAt(last);
    }

    private void UpdateStreams(AudioSystem audio)
    {
        foreach (var (source, stream) in _streams)
        {
            if (!source.IsPlaying && !source.IsPaused)
            {
                // Looping was switched off and the engine let the clip end.
                _endedStreams.Add(source);
                continue;
            }

            stream.Update(source, audio);
        }

        foreach (var source in _endedStreams)
        {
            StopOwned(source, mainOnly: true);
        }

        _endedStreams.Clear();
    }

    private void StartStream(AudioSource source, AudioClip clip, AudioSystem audio)
    {
        StreamVoice? stream = null;
        for (var i = 0; i < _idleStreams.Count; i++)
        {
            if (_idleStreams[i].Fits(clip))
            {
                stream = _idleStreams[i];
                _idleStreams.RemoveAt(i);
                break;
            }
        }

        stream ??= StreamVoice.TryCreate(clip, StreamFrames, _log);
        if (stream is null)
        {
            return;
        }

        stream.Start(source, clip, audio);
        _streams[source] = stream;
    }

    /// <summary>
    /// Raylib's pan runs from 1 (left) to 0 (right) with 0.5 in the middle; the engine's from -1
    /// (left) to 1 (right).
    /// </summary>
    internal static float ToRaylibPan(float enginePan) => 0.5f - 0.5f * Math.Clamp(enginePan, -1f, 1f);

    private bool TryGetClip(AudioClip clip, out ClipSound sound)
    {
        if (_clips.TryGetValue(clip.Id, out sound!))
        {
            return !sound.Failed;
        }

        sound = ClipSound.Load(clip);
        if (sound.Failed)
        {
            _log.Warning($"Sound '{clip.Name}' could not be loaded into the audio device; it plays silent.");
        }

        _clips[clip.Id] = sound;
        return !sound.Failed;
    }

    private struct Voice
    {
        public Sound Sound;
        public ClipSound Clip;
        public AudioSource Owner;
        public float Scale;
        public bool Main;
        public bool Paused;
        public long Sequence;
        public float Volume;
        public float Pan;
        public float Pitch;
    }

    /// <summary>One uploaded clip and the aliases that let it overlap itself.</summary>
    private sealed class ClipSound
    {
        private readonly Stack<Sound> _free = new();
        private readonly List<Sound> _aliases = new();
        private Sound _sound;

        public bool Failed { get; private set; }

        public static ClipSound Load(AudioClip clip)
        {
            var result = new ClipSound();
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    // Raylib counts frames here (samples per channel), whatever the field's name.
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                // Raylib converts the samples into its own buffer, so the managed array need not stay pinned.
                result._sound = RL.LoadSoundFromWave(wave);
            }

            result.Failed = !RL.IsSoundValid(result._sound);
            return result;
        }

        public Sound Rent()
        {
            if (_free.TryPop(out var alias))
            {
                return alias;
            }

            alias = RL.LoadSoundAlias(_sound);
            _aliases.Add(alias);
            return alias;
        }

        public void Return(Sound alias) => _free.Push(alias);

        public void Free()
        {
            foreach (var a in _aliases)
            {
                RL.UnloadSoundAlias(a);
            }

            _aliases.Clear();
            _free.Clear();
            if (!Failed)
            {
                RL.UnloadSound(_sound);
            }
        }
    }
}
