/*
 * Keeps pending calls in a binary min-heap stored in an array, so the next call to run sits at
 * index 0. Schedule pushes entries, Cancel filters them out and restores the heap, and RunDue pops
 * and runs what has come due on the engine's clock. Slots from _count upwards hold no live entry.
 */
namespace Blockway.Engine;

/// <summary>
/// Delayed and repeating calls by operation, in game time. Calls of destroyed components are
/// dropped; scheduling again never cancels an earlier call.
/// </summary>
public sealed class Scheduler
{
    private readonly GameEngine _engine;
    private Entry[] _heap = new Entry[64];
    private int _count;
    private long _sequence;

    internal Scheduler(GameEngine engine)
    {
        _engine = engine;
    }

    public int PendingCount => _count;

    internal void Schedule(Component owner, Action method, float delay, float period)
    {
        // NaN would pass through Math.Max and make the comparisons in Less false, which breaks the
        // heap order.
        if (float.IsNaN(delay))
        {
            delay = 0f;
        }

        var due = _engine.Time.Time + Math.Max(0f, delay);
        Push(new Entry(due, _sequence++, owner, method, period));
    }

    internal void Cancel(Component owner, Action? method)
    {
        // Rare: rebuild the heap without the cancelled entries.
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var e = _heap[i];
            // Delegates compare equal by target and method, so a newly made Action over the same
            // method matches. A null method drops all of the owner's calls.
            if (ReferenceEquals(e.Owner, owner) && (method is null || e.Method.Equals(method)))
            {
                continue;
            }

            _heap[kept++] = e;
        }

        Array.Clear(_heap, kept, _count - kept);
        _count = kept;
        // Closing the gaps can break the heap order, so each parent is sifted down, last one
        // first. With 5 entries that is index 1, then 0.
        for (var i = _count / 2 - 1; i >= 0; i--)
        {
            SiftDown(i);
        }
    }

    internal bool IsPending(Component owner, Action method)
    {
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_heap[i].Owner, owner) && _heap[i].Method.Equals(method))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call due by now, earliest first (ties in scheduling order).</summary>
    internal void RunDue()
    {
        var now = _engine.Time.Time;
        // The heap is read afresh on each turn, so a zero-delay call scheduled by a running method
        // is due at once and runs in this same pass.
        while (_count > 0 && _heap[0].Due <= now)
        {
            var e = Pop();
            if (e.Owner.IsDestroyed)
            {
                continue;
            }

            // The repeat is queued before the method runs, so the method can cancel it. With due
            // 1.0, period 0.1 and now 1.25, the calls for 1.0, 1.1 and 1.2 run and 1.3 stays
            // queued. A negative period runs once.
            if (e.Period >= 0f)
            {
                // A zero period repeats once per frame, never twice in one; a positive period keeps its
                // rhythm (a frame is capped, so catching up is bounded).
                var next = e.Period > 0f ? e.Due + e.Period : now + 1e-9;
                Push(e with { Due = next, Sequence = _sequence++ });
            }

            _engine.RunGuarded(e.Method, e.Owner);
        }
    }

    private void Push(Entry e)
    {
        if (_count == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        _heap[_count] = e;
        SiftUp(_count++);
    }

    private Entry Pop()
    {
        var top = _heap[0];
        _count--;
        _heap[0] = _heap[_count];
        // The vacated slot is emptied so the array does not keep the component and delegate alive.
        _heap[_count] = default;
        if (_count > 0)
        {
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Less(_heap[i], _heap[parent]))
            {
                break;
            }

            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            var l = 2 * i + 1;
            var r = l + 1;
            var smallest = i;
            if (l < _count && Less(_heap[l], _heap[smallest]))
            {
                smallest = l;
            }

            if (r < _count && Less(_heap[r], _heap[smallest]))
            {
                smallest = r;
            }

            if (smallest == i)
            {
                return;
            }

            (_heap[i], _heap[smallest]) = (_heap[smallest], _heap[i]);
            i = smallest;
        }
    }

    private static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    private readonly record struct Entry(double Due, long Sequence, Component Owner, Action Method, float Period);
}
