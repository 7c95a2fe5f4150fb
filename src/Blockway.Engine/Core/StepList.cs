namespace Blockway.Engine;

/// <summary>
/// The components visited by one per-frame step. Adds and removes made during a pass are
/// committed at the start of the next pass, so a pass iterates over a stable list. Whether a
/// component belongs, and whether it is in the list now, are bits of its own (one pair per list),
/// so a commit after a rest or a wake walks the list without a lookup per component.
/// </summary>
internal sealed class StepList
{
    private readonly List<Component> _items = new();
    private readonly List<Component> _pendingAdds = new();
    private readonly byte _member;
    private readonly byte _listed;
    private bool _removals;

    /// <param name="slot">Which of a component's per-list bit pairs this list uses (0 to 3).</param>
    public StepList(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(slot, 3);
        _member = (byte)(1 << (2 * slot));
        _listed = (byte)(2 << (2 * slot));
    }

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    public void Add(Component c)
    {
        if ((c.StepBits & _member) == 0)
        {
            c.StepBits |= _member;
            _pendingAdds.Add(c);
        }
    }

    public void Remove(Component c)
    {
        if ((c.StepBits & _member) != 0)
        {
            c.StepBits &= (byte)~_member;
            _removals = true;
        }
    }

    public void Commit()
    {
        if (_removals)
        {
            var member = _member;
            var listed = _listed;
            var items = _items;
            var kept = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if ((c.StepBits & member) == 0)
                {
                    c.StepBits &= (byte)~listed;
                    continue;
                }

                if (kept != i)
                {
                    items[kept] = c;
                }

                kept++;
            }

            items.RemoveRange(kept, items.Count - kept);
            _removals = false;
        }

        if (_pendingAdds.Count > 0)
        {
            foreach (var c in _pendingAdds)
            {
                // One removed again before the commit is left out; one removed and added back is
                // still in the list.
                if ((c.StepBits & _member) != 0 && (c.StepBits & _listed) == 0)
                {
                    c.StepBits |= _listed;
                    _items.Add(c);
                }
            }

            _pendingAdds.Clear();
        }
    }
}
