using System.Collections;

namespace Blockway.Engine;

/// <summary>Resumes running coroutines once per frame; a coroutine ends with its owner's object going inactive or destroyed.</summary>
public sealed class CoroutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = new();
    private readonly Predicate<Coroutine> _isFinished = c => c.IsFinished;

    internal CoroutineRunner(GameEngine engine)
    {
        _engine = engine;
    }

    public int RunningCount => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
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
