using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// One music loop made in code, with what sets it apart (tempo, key, instruments). The clip is made
/// once per run, either when first asked for or ahead of time on a worker thread.
/// </summary>
internal sealed class MusicLoop
{
    private readonly Lazy<AudioClip> _clip;
    private int _warming;

    public MusicLoop(string name, float bpm, string key, string[] instruments, Func<MusicLoop, AudioClip> make)
    {
        Name = name;
        Bpm = bpm;
        Key = key;
        Instruments = instruments;
        _clip = new Lazy<AudioClip>(() => make(this), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    public float Bpm { get; }

    /// <summary>Tonic and mode, e.g. "D minor".</summary>
    public string Key { get; }

    public IReadOnlyList<string> Instruments { get; }

    /// <summary>The clip, made now if it is not yet (the caller waits).</summary>
    public AudioClip Clip => _clip.Value;

    public bool IsReady => _clip.IsValueCreated;

    public bool TryGet(out AudioClip clip)
    {
        if (_clip.IsValueCreated)
        {
            clip = _clip.Value;
            return true;
        }

        clip = null!;
        return false;
    }

    /// <summary>Starts making the clip on a worker thread, once; a no-op when it is made or under way.</summary>
    public void Warm()
    {
        if (!_clip.IsValueCreated && Interlocked.Exchange(ref _warming, 1) == 0)
        {
            ThreadPool.QueueUserWorkItem(static l =>
            {
                try
                {
                    _ = l._clip.Value;
                }
                catch (Exception)
                {
                    // The same fault surfaces on the main thread when the clip is asked for there.
                }
            }, this, preferLocal: false);
        }
    }

    public override string ToString() => $"{Name} ({Bpm:0} bpm, {Key})";
}
