namespace Blockway.Engine;

/// <summary>
/// Runs the tweens of one engine, once per frame after coroutines. Tweens made since the last
/// update join at the start of the next, so one made inside a tween callback waits a frame.
/// The lists are kept and compacted in place, so steady frames allocate nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _running = new(64);
    private readonly List<Tween> _joining = new(16);

    internal TweenManager(GameEngine engine)
    {
        _engine = engine;
    }

    internal GameEngine Engine => _engine;

    /// <summary>Tweens waiting to start or running.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in _running)
            {
                if (t.IsActive)
                {
                    count++;
                }
            }

            foreach (var t in _joining)
            {
                if (t.IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Kills every live tween whose target is <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null)
        {
            return 0;
        }

        return KillWhere(target, complete, all: false);
    }

    /// <summary>Kills every live tween. Returns how many.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete, all: true);

    internal T Add<T>(T tween)
        where T : Tween
    {
        tween.Attach(this);
        if (tween.IsActive)
        {
            _joining.Add(tween);
        }

        return tween;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        for (var i = 0; i < _joining.Count; i++)
        {
            _running.Add(_joining[i]);
        }

        _joining.Clear();
        try
        {
            // Callbacks may make tweens (they join next update) or kill any tween; the list itself does not change here.
            for (var i = 0; i < _running.Count; i++)
            {
                var tween = _running[i];
                if (!tween.IsActive)
                {
                    continue;
                }

                try
                {
                    tween.Step(tween.IgnoresTimeScale ? unscaledDelta : scaledDelta);
                }
                catch (Exception ex)
                {
                    // A getter or setter that throws ends its own tween, not the others.
                    tween.MarkDead();
                    _engine.ReportException(ex, tween.Target as Component);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (tween.IsActive)
            {
                _running[kept++] = tween;
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private int KillWhere(object? target, bool complete, bool all)
    {
        var killed = 0;
        killed += KillIn(_running, target, complete, all);
        killed += KillIn(_joining, target, complete, all);
        return killed;
    }

    private static int KillIn(List<Tween> list, object? target, bool complete, bool all)
    {
        var killed = 0;
        // Completion callbacks may add tweens to the joining list; those are not part of this kill.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var tween = list[i];
            if (!tween.IsActive || (!all && !Equals(tween.Target, target)))
            {
                continue;
            }

            tween.Kill(complete);
            killed++;
        }

        return killed;
    }
}
