using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Plays a clip from an object: the main clip with <see cref="Play"/> (looping or once) and any
/// number of <see cref="PlayOneShot"/> clips mixed on top. Playback follows real time, so sounds keep
/// their speed whatever the time scale. A muted source keeps its place (music resumes where it is
/// when unmuted) but nothing it plays is heard, and one-shots asked of it while muted are dropped.
/// Disabling the source stops it; enabling it with <see cref="PlayOnAwake"/> starts it again.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _time;
    private int _startedFrame = -1;

    /// <summary>The main clip. Changing it while the source plays stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            if (IsPlaying || IsPaused)
            {
                Stop();
            }

            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch together, 0.05..4; 1 is as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
    }

    public bool Mute { get; set; }

    /// <summary>The bus whose level scales everything this source plays.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Pans and fades with the position relative to the <see cref="AudioListener"/>.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance a spatial source plays at full volume; beyond it the volume falls as 1/distance.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>Beyond this distance a spatial source is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 500f;
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or the source stops or pauses.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Position in the main clip, in seconds. Setting it moves a looping clip's playback there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            var length = Clip?.Length ?? 0f;
            _time = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            SeekVersion++;
        }
    }

    /// <summary>Rises whenever <see cref="Time"/> is set from outside.</summary>
    public int SeekVersion { get; private set; }

    /// <summary>A stand-alone one-shot made by <see cref="PlayClipAtPoint"/>: it removes its object when done.</summary>
    internal bool DestroyWhenDone { get; set; }

    private AudioSystem? System => EnabledCalled && !IsDestroyed ? GameObject.Engine.Audio : null;

    /// <summary>Starts <see cref="Clip"/> from the beginning.</summary>
    public void Play() => Start(oneShot: false);

    public void Stop()
    {
        if (System is not { } audio)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = false;
        _time = 0f;
        audio.Enqueue(new AudioEvent(AudioEventKind.Stop, this, Clip, 1f));
    }

    /// <summary>Holds the main clip and the one-shots where they are until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (!IsPlaying || System is not { } audio)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = true;
        audio.Enqueue(new AudioEvent(AudioEventKind.Pause, this, Clip, 1f));
    }

    public void UnPause()
    {
        if (!IsPaused || System is not { } audio)
        {
            return;
        }

        IsPaused = false;
        IsPlaying = true;
        _startedFrame = audio.Frame;
        audio.Enqueue(new AudioEvent(AudioEventKind.UnPause, this, Clip, 1f));
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of the main clip, at this source's volume times
    /// <paramref name="volumeScale"/>. Nothing plays while the source is muted.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            EngineOf(this).Log.Warning($"PlayOneShot on '{SafeName}' was given no clip.");
            return;
        }

        if (!Ready("PlayOneShot", out var audio) || Mute || audio.MasterMute)
        {
            return;
        }

        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        audio.Enqueue(new AudioEvent(AudioEventKind.OneShot, this, clip, scale));
        audio.Record(clip, _volume * scale, Transform.Position, oneShot: true, Bus);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> from an object of its own,
    /// which removes itself when the clip has finished (in real time). Returns that source, so a
    /// caller can shape how it is heard in the same frame; null when nothing plays.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var engine = GameEngine.Current;
        if (clip is null)
        {
            engine.Log.Warning("PlayClipAtPoint was given no clip.");
            return null;
        }

        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Spatial = true;
        source.DestroyWhenDone = true;
        if (!go.IsLive)
        {
            // No loaded scene to play in (a scene still being built): nothing would ever end it.
            engine.Log.Warning($"PlayClipAtPoint('{clip.Name}') found no loaded scene to play in.");
            Destroy(go);
            return null;
        }

        source.Start(oneShot: true);
        return source;
    }

    /// <summary>Moves the clock on by <paramref name="realDelta"/>; ends or wraps the clip.</summary>
    internal void Advance(float realDelta, int frame)
    {
        if (!IsPlaying || frame == _startedFrame)
        {
            // Time counts from the frame after the start, when the backend has begun the sound.
            return;
        }

        var length = Clip?.Length ?? 0f;
        _time += realDelta * _pitch;
        if (_time < length)
        {
            return;
        }

        if (Loop && length > 0f)
        {
            _time %= length;
            return;
        }

        IsPlaying = false;
        _time = 0f;
        if (DestroyWhenDone)
        {
            Destroy(GameObject);
        }
    }

    protected internal override void OnEnable()
    {
        GameObject.Engine.Audio.AddSource(this);
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        var audio = GameObject.Engine.Audio;
        var wasPlaying = IsPlaying;
        IsPlaying = false;
        IsPaused = false;
        _time = 0f;
        if (wasPlaying || !DestroyWhenDone)
        {
            // Cuts the main clip and any one-shots still ringing. A finished stand-alone one-shot
            // sends nothing, so its tail is never clipped by the object's own removal.
            audio.Enqueue(new AudioEvent(AudioEventKind.Stop, this, Clip, 1f));
        }

        audio.RemoveSource(this);
    }

    private void Start(bool oneShot)
    {
        if (Clip is not { } clip)
        {
            EngineOf(this).Log.Warning($"Audio source on '{SafeName}' has no clip to play.");
            return;
        }

        if (!Ready("Play", out var audio))
        {
            return;
        }

        IsPlaying = true;
        IsPaused = false;
        _time = 0f;
        _startedFrame = audio.Frame;
        audio.Enqueue(new AudioEvent(AudioEventKind.Play, this, clip, 1f));
        if (!Mute && !audio.MasterMute)
        {
            audio.Record(clip, _volume, Transform.Position, oneShot, Bus);
        }
    }

    private bool Ready(string what, [NotNullWhen(true)] out AudioSystem? audio)
    {
        if (EnabledCalled && !IsDestroyed)
        {
            audio = GameObject.Engine.Audio;
            return true;
        }

        EngineOf(this).Log.Warning($"{what} on '{SafeName}': the audio source is disabled or its object inactive.");
        audio = null;
        return false;
    }

    private string SafeName => IsDestroyed ? "(destroyed)" : GameObject.Name;
}
