namespace Blockway.Engine;

public partial class PhysicsWorld
{
    // --- Awake bodies ------------------------------------------------------------------------
    // Sleeping bodies leave the per-step loops; what could change their contact search wakes them:
    // a box of their own changing, a changed box coming within their reach (found through the grid,
    // so the cost follows what moved, not how many sleep), or contacts regrouping anywhere.

    // Bodies searched each step, in slot order (the order the full list would visit them in).
    private readonly List<Rigidbody> _awake = new();
    private readonly List<Rigidbody> _waking = new();
    private readonly List<Collider> _nearChanges = new();
    private int _awakeVersion;
    private int _searchedStep = -1;

    private void AddAwake(Rigidbody rb)
    {
        rb.Listed = true;
        _awake.Add(rb);
    }

    private void RemoveAwake(Rigidbody rb)
    {
        if (rb.Listed)
        {
            rb.Listed = false;
            _awake.Remove(rb);
        }

        rb.Asleep = false;
    }

    /// <summary>Takes a sleeping body back into the searched ones from the next loop over them.</summary>
    internal void Wake(Rigidbody rb)
    {
        if (!rb.Asleep)
        {
            return;
        }

        rb.Asleep = false;
        if (_searchedStep == _step)
        {
            // It slept through this step's search: what it held then holds until the step is done.
            rb.SleptStep = _step;
        }

        _waking.Add(rb);
    }

    private void PutToSleep(Rigidbody rb)
    {
        rb.Asleep = true;
        rb.SleptStep = _step;
    }

    /// <summary>Moves bodies woken since the last loop into the awake list, keeping slot order.</summary>
    private void JoinWoken()
    {
        for (var i = 0; i < _waking.Count; i++)
        {
            var rb = _waking[i];
            if (rb.Listed || rb.Asleep || !ReferenceEquals(rb.World, this))
            {
                continue;
            }

            rb.Listed = true;
            var at = _awake.Count;
            while (at > 0 && _awake[at - 1].Slot > rb.Slot)
            {
                at--;
            }

            _awake.Insert(at, rb);
        }

        _waking.Clear();
    }

    /// <summary>Wakes every sleeper whose search could see something other than its last one did.</summary>
    private void WakeNearChanges()
    {
        if (_contactVersion != _awakeVersion || _tooManyChanges)
        {
            _awakeVersion = _contactVersion;
            WakeAll();
            return;
        }

        if (_changedBoxes.Count == 0 || _awake.Count == BodyCount)
        {
            return;
        }

        for (var i = 0; i < _changedBoxes.Count; i++)
        {
            // Twice the skin: a shape whose reach meets the box is found whatever the rounding.
            _nearChanges.Clear();
            if (!_grid.Query(_changedBoxes[i].Expanded(2f * ContactSkin), _nearChanges, ++_queryStamp))
            {
                _nearChanges.Clear();
                WakeAll();
                return;
            }

            for (var k = 0; k < _nearChanges.Count; k++)
            {
                if (_nearChanges[k].Body is { Asleep: true } rb)
                {
                    Wake(rb);
                }
            }
        }

        _nearChanges.Clear();
    }

    private void WakeAll()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i] is { Asleep: true } rb)
            {
                Wake(rb);
            }
        }
    }
}
