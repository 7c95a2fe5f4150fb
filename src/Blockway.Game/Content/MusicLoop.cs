using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// One music loop made in code, with what sets it apart (tempo, key, instruments). The clip is made
/// once per run, either when first asked for or ahead of time on a worker thread.
/// </summary>
internal sealed class MusicLoop
{
    private readonly Lazy<AudioClip> _clip;

    // Its value is never read: making it is what queues the clip's making, and that happens once.
    private readonly Lazy<bool> _warm;

    public MusicLoop(string name, float bpm, string key, string[] instruments, Func<MusicLoop, AudioClip> make, int beatsPerBar = 4)
    {
        Name = name;
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Key = key;
        Instruments = instruments;
        _clip = new Lazy<AudioClip>(() => make(this), LazyThreadSafetyMode.ExecutionAndPublication);
        _warm = new Lazy<bool>(() =>
        {
            MakeInBackground([this]);
            return true;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    public float Bpm { get; }

    public int BeatsPerBar { get; }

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
        if (!_clip.IsValueCreated)
        {
            _ = _warm.Value;
        }
    }

    /// <summary>
    /// Makes the loops one after another on one worker thread, the first first. A loop asked for
    /// meanwhile is made at once by whoever asks; the worker then finds it made.
    /// </summary>
    public static void MakeInBackground(IReadOnlyList<MusicLoop> loops)
    {
        ThreadPool.QueueUserWorkItem(static list =>
        {
            foreach (var l in list)
            {
                try
                {
                    _ = l._clip.Value;
                }
                catch (Exception)
                {
                    // The same fault surfaces on the main thread when the clip is asked for there.
                }
            }
        }, loops, preferLocal: false);
    }

    public override string ToString() => $"{Name} ({Bpm:0} bpm, {Key})";
}
