/*
 * Copies a clip's interleaved float samples through a native scratch buffer into the two halves of
 * a Raylib stream. RaylibAudio takes an instance from TryCreate, or an idle one that Fits, calls
 * Start, then Update once per frame; Stop readies it for reuse and Free ends it. Update either
 * tops up the played halves or, when the source's seek version has changed, restarts from the new
 * time. The read position runs ahead of what is heard, because it marks the next frame to queue.
 */
using System.Runtime.InteropServices;
using Blockway.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blockway.Raylib.Audio;

/// <summary>
/// A looping clip fed to a Raylib audio stream from the clip's own samples, wrapping at the end, so
/// the loop point is seamless. One stream serves one source; stopped streams are kept for reuse by
/// clips of the same format.
/// </summary>
internal sealed unsafe class StreamVoice
{
    private readonly int _frames;
    private readonly int _channels;
    private readonly int _rate;
    private AudioStream _stream;
    /// <summary>
    /// Holds one half: 8192 stereo frames take 16384 floats, 65536 bytes. It is native memory, so
    /// Free must release it.
    /// </summary>
    private float* _buffer;
    private AudioClip? _clip;
    /// <summary>
    /// Next clip frame to queue, counted per channel; Fill wraps it to 0 at the clip's end.
    /// </summary>
    private long _position;
    private int _seekVersion;
    private bool _paused;
    private float _volume;
    private float _pan;
    private float _pitch;

    private StreamVoice(AudioStream stream, int frames, int channels, int rate)
    {
        _stream = stream;
        _frames = frames;
        _channels = channels;
        _rate = rate;
        _buffer = (float*)NativeMemory.Alloc((nuint)(frames * channels), sizeof(float));
    }

    public static StreamVoice? TryCreate(AudioClip clip, int frames, LogSystem log)
    {
        // This default is global and is read while a stream loads, so it has to be set before the
        // load.
        RL.SetAudioStreamBufferSizeDefault(frames);
        var stream = RL.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        // Back to Raylib's own choice for anyone else's streams.
        RL.SetAudioStreamBufferSizeDefault(0);
        if (!RL.IsAudioStreamValid(stream))
        {
            log.Warning($"No audio stream for looping clip '{clip.Name}'; it plays silent.");
            return null;
        }

        return new StreamVoice(stream, frames, clip.Channels, clip.SampleRate);
    }

    public bool Fits(AudioClip clip) => clip.Channels == _channels && clip.SampleRate == _rate;

    public void Start(AudioSource source, AudioClip clip, AudioSystem audio)
    {
        _clip = clip;
        _paused = false;
        // -1 lies outside the ranges of volume (0 to 2) and pan (0 to 1), so ApplyLevels sends
        // both afresh instead of leaving a reused stream with its previous source's levels.
        _volume = _pan = _pitch = -1f;
        Seek(source);
        ApplyLevels(source, audio);
        RL.PlayAudioStream(_stream);
    }

    public void Update(AudioSource source, AudioSystem audio)
    {
        if (source.SeekVersion != _seekVersion)
        {
            // Stopping a playing stream marks both halves as played, so the Fill inside Seek can
            // replace the old audio; without it the jump would be heard only after the queued
            // halves ran out.
            RL.StopAudioStream(_stream);
            Seek(source);
            if (!_paused)
            {
                RL.PlayAudioStream(_stream);
            }
        }
        else
        {
            Fill();
        }

        ApplyLevels(source, audio);
    }

    public void SetPaused(bool paused)
    {
        if (paused == _paused)
        {
            return;
        }

        _paused = paused;
        if (paused)
        {
            RL.PauseAudioStream(_stream);
        }
        else
        {
            RL.ResumeAudioStream(_stream);
        }
    }

    public void Stop()
    {
        RL.StopAudioStream(_stream);
        // An idle stream must not keep the clip's samples alive, and Fill does nothing without a
        // clip.
        _clip = null;
    }

    public void Free()
    {
        // A null buffer marks a freed stream, so a second call releases nothing twice.
        if (_buffer is null)
        {
            return;
        }

        RL.UnloadAudioStream(_stream);
        NativeMemory.Free(_buffer);
        _buffer = null;
        _stream = default;
    }

    private void Seek(AudioSource source)
    {
        _seekVersion = source.SeekVersion;
        var frames = _clip!.FrameCount;
        // Seconds become frames: 1.5 s at 44100 Hz is frame 66150. A time past the end lands on
        // the last frame, and the inner Max keeps the upper bound from going below 0 for an empty
        // clip.
        _position = Math.Clamp((long)(source.Time * _rate), 0, Math.Max(0, frames - 1));
        Fill();
    }

    /// <summary>Tops up whichever halves of the double buffer the device has played.</summary>
    private void Fill()
    {
        if (_clip is not { FrameCount: > 0 } clip)
        {
            return;
        }

        // Two halves at most; the bound keeps a confused device from holding the frame here.
        for (var half = 0; half < 2 && RL.IsAudioStreamProcessed(_stream); half++)
        {
            var src = clip.Samples;
            var total = clip.FrameCount;
            var written = 0;
            while (written < _frames)
            {
                // A run ends at the half's end or the clip's, whichever is nearer. With 8192
                // frames to fill from the start of a 5000-frame clip, the runs are 5000 and 3192,
                // and the next half begins at frame 3192.
                var run = (int)Math.Min(_frames - written, total - _position);
                new ReadOnlySpan<float>(src, (int)(_position * _channels), run * _channels)
                    .CopyTo(new Span<float>(_buffer + written * _channels, run * _channels));
                written += run;
                _position += run;
                if (_position >= total)
                {
                    _position = 0;
                }
            }

            RL.UpdateAudioStream(_stream, _buffer, _frames);
        }
    }

    /// <summary>
    /// Compares each level with the last one sent and calls Raylib only on a change.
    /// </summary>
    private void ApplyLevels(AudioSource source, AudioSystem audio)
    {
        var mix = audio.MixFor(source);
        var volume = Math.Clamp(mix.Gain, 0f, RaylibAudio.MaxGain);
        if (volume != _volume)
        {
            RL.SetAudioStreamVolume(_stream, volume);
            _volume = volume;
        }

        var pan = RaylibAudio.ToRaylibPan(mix.Pan);
        if (pan != _pan)
        {
            RL.SetAudioStreamPan(_stream, pan);
            _pan = pan;
        }

        if (source.Pitch != _pitch)
        {
            RL.SetAudioStreamPitch(_stream, source.Pitch);
            _pitch = source.Pitch;
        }
    }
}
