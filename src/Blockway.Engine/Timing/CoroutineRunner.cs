using System.Collections;

namespace Blockway.Engine;

/// <summary>Resumes running coroutines once per frame; a coroutine ends with its owner's object going inactive or destroyed.</summary>
public sealed class CoroutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = new();
    private readonly Predicate<Coroutine> _isFinished = c =>
    {
        if (!c.IsFinished)
        {
            return false;
        }

        c.Listed = false;
        return true;
    };

    internal CoroutineRunner(GameEngine engine)
    {
        _engine = engine;
    }

    public int RunningCount => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine) => Run(owner, routine, new Coroutine(owner, routine));

    /// <summary>
    /// Runs <paramref name="routine"/> on <paramref name="ended"/> when that is an ended routine of the
    /// same owner that the runner has let go of, as a new one would run; otherwise on a new one.
    /// </summary>
    internal Coroutine Restart(Component owner, Coroutine? ended, IEnumerator routine)
    {
        if (ended is null || !ended.IsFinished || ended.Listed || !ReferenceEquals(ended.Owner, owner))
        {
            return Start(owner, routine);
        }

        ended.Reuse(routine);
        return Run(owner, routine, ended);
    }

    private Coroutine Run(Component owner, IEnumerator routine, Coroutine co)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Coroutine not started: '{owner.GameObject.Name}' is inactive.");
            co.Finish();
            return co;
        }

        using (_engine.Enter())
        {
            co.Advance(_engine);
        }

        if (!co.IsFinished)
        {
            co.Listed = true;
            _running.Add(co);
        }

        return co;
    }

    internal void Stop(Coroutine? co) => co?.Finish();

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
        {
            if (ReferenceEquals(co.Owner, owner))
            {
                co.Finish();
            }
        }
    }

    internal void Resume()
    {
        var frame = _engine.Time.FrameCount;
        // Routines started during this pass wait for the next frame, so a count taken now is enough.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsFinished)
            {
                continue;
            }

            var owner = co.Owner;
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                co.Finish();
                continue;
            }

            if (co.ResumeFrame > frame || (co.Waiting is not null && co.Waiting.KeepWaiting(_engine, co)))
            {
                continue;
            }

            co.Waiting = null;
            co.Advance(_engine);
        }

        _running.RemoveAll(_isFinished);
    }
}
