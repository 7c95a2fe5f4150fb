namespace Blockway.Game;

/// <summary>
/// The rewind's record of poses, newest first: a ring of fixed length. Adding or taking at either
/// end costs the same whatever its length and allocates nothing; once full, adding a pose drops
/// the oldest, so a long session in one scene keeps the record (and its cost) flat.
/// </summary>
public sealed class PoseRecord
{
    /// <summary>30 s of physics steps at 50 a second: far more than any rewind plays back.</summary>
    public const int DefaultCapacity = 1500;

    private readonly PointInTime[] _items;
    private int _oldest;
    private int _count;
    private long _newestSequence = -1;

    public PoseRecord(int capacity = DefaultCapacity)
    {
        _items = new PointInTime[Math.Max(1, capacity)];
    }

    public int Count => _count;

    public int Capacity => _items.Length;

    /// <summary>
    /// The place of the newest entry along the recorded path: it rises by one per pose added and
    /// falls by one per pose taken back, so a pose played back and walked again keeps its number.
    /// </summary>
    public long NewestSequence => _newestSequence;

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

    /// <summary>Adds a pose as the newest entry; when the record is full the oldest one goes.</summary>
    public void AddNewest(in PointInTime point)
    {
        if (_count == _items.Length)
        {
            _oldest = Slot(1);
            _count--;
        }

        _items[Slot(_count)] = point;
        _count++;
        _newestSequence++;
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
        _newestSequence--;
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
        _newestSequence = -1;
    }

    private int Slot(int fromOldest)
    {
        var i = _oldest + fromOldest;
        return i >= _items.Length ? i - _items.Length : i;
    }
}
