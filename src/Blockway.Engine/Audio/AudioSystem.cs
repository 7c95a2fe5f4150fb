using System.Numerics;
using System.Runtime.InteropServices;

namespace Blockway.Engine;

/// <summary>How loud and where a spatial sound is heard: gain in 0..1, pan in -1 (left) .. 1 (right).</summary>
public readonly record struct SpatialMix(float Gain, float Pan)
{
    public static readonly SpatialMix Centre = new(1f, 0f);
}

/// <summary>
/// The engine's sound state: the enabled sources and listener, the master volume, the events the
/// backend applies after each frame, and a history of every sound started (what tests read). With no
/// backend attached everything still runs; nothing is heard.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Most events kept for a backend that has not taken them; older ones are dropped.</summary>
    public const int PendingLimit = 1024;

    /// <summary>Panning never goes all the way to one ear; that is tiring to listen to.</summary>
    private const float PanWidth = 0.8f;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<AudioEvent> _pending = new(64);
    private readonly List<PlayedSound> _history = new();
    private float _masterVolume = 1f;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    internal AudioSystem(GameEngine engine)
    {
        Engine = engine;
    }

    internal GameEngine Engine { get; }

    /// <summary>Enabled sources, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The first enabled listener, if any.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>0..1, applied on top of every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>0..1, the level of every source on <see cref="AudioBus.Effects"/>.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>0..1, the level of every source on <see cref="AudioBus.Music"/>.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The level of <paramref name="bus"/>, before the master volume.</summary>
    public float BusVolume(AudioBus bus) => bus == AudioBus.Music ? _musicVolume : _effectsVolume;

    /// <summary>Silences everything; one-shots asked for meanwhile are dropped.</summary>
    public bool MasterMute { get; set; }

    /// <summary>Master volume as heard: zero while muted.</summary>
    public float EffectiveMasterVolume => MasterMute ? 0f : _masterVolume;

    /// <summary>Most entries kept in <see cref="History"/>; the oldest tenth goes when it is full.</summary>
    public int HistoryLimit { get; set; } = 4096;

    /// <summary>Every audible start, in order: <see cref="AudioSource.Play"/>, one-shots and clips at a point.</summary>
    public IReadOnlyList<PlayedSound> History => _history;

    /// <summary>Events since the backend last took them, oldest first.</summary>
    public ReadOnlySpan<AudioEvent> PendingEvents => CollectionsMarshal.AsSpan(_pending);

    internal int Frame => Engine.Time.FrameCount;

    public void ClearHistory() => _history.Clear();

    /// <summary>The backend calls this once it has applied <see cref="PendingEvents"/>.</summary>
    public void ClearPendingEvents() => _pending.Clear();

    /// <summary>
    /// Gain and pan of a spatial sound at <paramref name="position"/>: full volume within
    /// <paramref name="minDistance"/> of the listener, then falling as 1/distance, silent beyond
    /// <paramref name="maxDistance"/>. Without a listener every sound plays centred at full volume.
    /// </summary>
    public SpatialMix Spatialize(Vector3 position, float minDistance, float maxDistance)
    {
        if (Listener is not { } listener || listener.IsDestroyed)
        {
            return SpatialMix.Centre;
        }

        var t = listener.Transform;
        var offset = position - t.Position;
        var distance = offset.Length();
        if (!float.IsFinite(distance))
        {
            return new SpatialMix(0f, 0f);
        }

        if (distance > maxDistance)
        {
            return new SpatialMix(0f, 0f);
        }

        var gain = distance <= minDistance ? 1f : minDistance / distance;
        if (distance < 1e-4f)
        {
            return new SpatialMix(gain, 0f);
        }

        var side = Vector3.Dot(offset, t.Right) / Math.Max(distance, minDistance);
        return new SpatialMix(gain, Math.Clamp(side, -1f, 1f) * PanWidth);
    }

    /// <summary>
    /// What the backend applies to a sound of <paramref name="source"/> played at
    /// <paramref name="volumeScale"/>: the source's volume, its bus's level, mute and (when spatial)
    /// distance gain and pan. The master volume is applied separately.
    /// </summary>
    public SpatialMix MixFor(AudioSource source, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Mute)
        {
            return new SpatialMix(0f, 0f);
        }

        var gain = source.Volume * volumeScale * BusVolume(source.Bus);
        if (!source.Spatial || source.IsDestroyed)
        {
            return new SpatialMix(gain, 0f);
        }

        var s = Spatialize(source.Transform.Position, source.MinDistance, source.MaxDistance);
        return new SpatialMix(gain * s.Gain, s.Pan);
    }

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal void Enqueue(in AudioEvent e) => _pending.Add(e);

    internal void Record(AudioClip clip, float volume, Vector3 position, bool oneShot, AudioBus bus)
    {
        if (HistoryLimit <= 0)
        {
            return;
        }

        if (_history.Count >= HistoryLimit)
        {
            _history.RemoveRange(0, Math.Max(1, HistoryLimit / 10));
        }

        _history.Add(new PlayedSound(clip.Name, volume, position, Frame, oneShot, bus));
    }

    /// <summary>After LateUpdate: moves every playing source on by the frame's real time.</summary>
    internal void Update()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        var frame = Frame;
        // Destroys wait for the end of the frame, so the list cannot change under this loop.
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(dt, frame);
        }

        if (_pending.Count > PendingLimit)
        {
            // Nobody is draining (headless): keep the newest events only.
            _pending.RemoveRange(0, _pending.Count - PendingLimit / 2);
        }
    }
}
