namespace Blockway.Game;

/// <summary>
/// Service time that moves only when the host advances it by each frame's step, so a wait ends on
/// the same frame on every machine (a fixed-step run). Callbacks run on the thread that advances
/// it, in the order they fall due (the order asked, among those due together).
/// </summary>
public sealed class FrameClock : IServiceClock
{
    private readonly object _gate = new();
    private readonly List<Wait> _pending = new();
    private double _now;
    private long _asked;

    /// <summary>Seconds advanced so far.</summary>
    public double Now
    {
        get
        {
            lock (_gate)
            {
                return _now;
            }
        }
    }

    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    public void After(TimeSpan delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            _pending.Add(new Wait(_now + Math.Max(0.0, delay.TotalSeconds), _asked++, callback));
        }
    }

    /// <summary>
    /// Moves the clock on by <paramref name="seconds"/> and runs every callback now due, including
    /// those a callback asks for that are due at once.
    /// </summary>
    public void Advance(double seconds)
    {
        lock (_gate)
        {
            if (double.IsFinite(seconds) && seconds > 0.0)
            {
                _now += seconds;
            }
        }

        while (TakeDue() is { } callback)
        {
            callback();
        }
    }

    private Action? TakeDue()
    {
        lock (_gate)
        {
            var next = -1;
            for (var i = 0; i < _pending.Count; i++)
            {
                var w = _pending[i];
                // A tiny tolerance: a wait of exactly n steps ends on the n-th step despite rounding.
                if (w.Due <= _now + 1e-9 && (next < 0 || w.Due < _pending[next].Due || (w.Due == _pending[next].Due && w.Order < _pending[next].Order)))
                {
                    next = i;
                }
            }

            if (next < 0)
            {
                return null;
            }

            var callback = _pending[next].Callback;
            _pending.RemoveAt(next);
            return callback;
        }
    }

    private readonly record struct Wait(double Due, long Order, Action Callback);
}
