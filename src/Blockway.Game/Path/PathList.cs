using System.Collections;

namespace Blockway.Game;

/// <summary>
/// The path's blocks or pieces in path order, numbered from the first ever laid. An endless run lets
/// go of those far behind the runner (<see cref="DropBefore"/>): they read as null, keep their
/// numbers, and take no room, so the list stays small however long the run lasts.
/// </summary>
public sealed class PathList<T> : IReadOnlyList<T>
    where T : class
{
    private readonly List<T> _kept = new();
    private int _dropped;

    /// <summary>Entries ever added, the dropped ones included: the next entry's number.</summary>
    public int Count => _dropped + _kept.Count;

    /// <summary>Entries let go of from the front.</summary>
    public int Dropped => _dropped;

    /// <summary>Entry <paramref name="index"/>; null once dropped.</summary>
    public T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            return index < _dropped ? null! : _kept[index - _dropped];
        }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            if (index >= _dropped)
            {
                _kept[index - _dropped] = value;
            }
        }
    }

    public void Add(T item) => _kept.Add(item);

    /// <summary>Lets go of every entry before <paramref name="index"/>.</summary>
    public void DropBefore(int index)
    {
        var drop = Math.Min(index, Count) - _dropped;
        if (drop <= 0)
        {
            return;
        }

        _kept.RemoveRange(0, drop);
        _dropped += drop;
    }

    /// <summary>The kept entries, in order (the dropped ones are gone).</summary>
    public List<T>.Enumerator GetEnumerator() => _kept.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
