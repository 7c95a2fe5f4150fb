namespace Blockway.Engine;

/// <summary>
/// The components visited by one per-frame step. Adds and removes made during a pass are
/// committed at the start of the next pass, so a pass iterates over a stable list.
/// </summary>
internal sealed class StepList
{
    private readonly List<Component> _items = new();
    private readonly List<Component> _pendingAdds = new();
    private readonly HashSet<Component> _members = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Component> _inItems = new(ReferenceEqualityComparer.Instance);
    private readonly Predicate<Component> _dropFromItems;
    private readonly Predicate<Component> _notMember;
    private bool _removals;

    public StepList()
    {
        _notMember = c => !_members.Contains(c);
        _dropFromItems = c =>
        {
            if (_members.Contains(c))
            {
                return false;
            }

            _inItems.Remove(c);
            return true;
        };
    }

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    public void Add(Component c)
    {
        if (_members.Add(c))
        {
            _pendingAdds.Add(c);
        }
    }

    public void Remove(Component c)
    {
        if (_members.Remove(c))
        {
            _removals = true;
        }
    }

    public void Commit()
    {
        if (_removals)
        {
            _items.RemoveAll(_dropFromItems);
            _pendingAdds.RemoveAll(_notMember);
            _removals = false;
        }

        if (_pendingAdds.Count > 0)
        {
            foreach (var c in _pendingAdds)
            {
                // A component removed and added back before a commit is still in the list.
                if (_members.Contains(c) && _inItems.Add(c))
                {
                    _items.Add(c);
                }
            }

            _pendingAdds.Clear();
        }
    }
}
