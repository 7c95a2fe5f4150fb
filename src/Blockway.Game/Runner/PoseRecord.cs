namespace Blockway.Game;

/// <summary>
/// The rewind's record of poses, newest first. It is a ring buffer, so adding or taking at either
/// end costs the same whatever its length, and once it has grown to a run's length it allocates
/// nothing more. It has no length limit: when full it doubles.
/// </summary>
public sealed class PoseRecord
{
    /// <summary>About 80 s of physics steps at 50 a second: more than any shipped level takes.</summary>
    public const int DefaultCapacity = 4096;

    private PointInTime[] _items;
    private int _oldest;
    private int _count;

    public PoseRecord(int capacity = DefaultCapacity)
    {
        _items = new PointInTime[Math.Max(1, capacity)];
    }

    public int Count => _count;

    public int Capacity => _items.Length;

    /// <summary>Entry <paramref name="index"/> counted from the newest (0).</summary>
    public PointInTime this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The record holds {_count} poses.");
            }

            return _items[Slot(_count - 1 - index)];
        }
    }

    public PointInTime Newest => this[0];

    public PointInTime Oldest => this[_count - 1];

    /// <summary>Adds a pose as the newest entry.</summary>
    public void AddNewest(in PointInTime point)
    {
        if (_count == _items.Length)
        {
            Grow();
        }

        _items[Slot(_count)] = point;
        _count++;
    }

    /// <summary>Takes the newest entry off; false when the record is empty.</summary>
    public bool TryTakeNewest(out PointInTime point)
    {
        if (_count == 0)
        {
            point = default;
            return false;
        }

        _count--;
        point = _items[Slot(_count)];
        return true;
    }

    /// <summary>Takes the oldest entry off; false when the record is empty.</summary>
    public bool TryTakeOldest(out PointInTime point)
    {
        if (_count == 0)
        {
            point = default;
            return false;
        }

        point = _items[_oldest];
        _oldest = Slot(1);
        _count--;
        return true;
    }

    public void Clear()
    {
        _oldest = 0;
        _count = 0;
    }

    private int Slot(int fromOldest)
    {
        var i = _oldest + fromOldest;
        return i >= _items.Length ? i - _items.Length : i;
    }

    private void Grow()
    {
        var bigger = new PointInTime[_items.Length * 2];
        for (var i = 0; i < _count; i++)
        {
            bigger[i] = _items[Slot(i)];
        }

        _items = bigger;
        _oldest = 0;
    }
}
