namespace Blockway.Engine;

/// <summary>
/// The grid's cells by key in one flat open-addressed table (linear probing, removal by shifting
/// back, so no tombstones pile up): a lookup is a multiply, a mask and usually one compare, with no
/// comparer call. Only ever looked up, never iterated, like the map it replaces.
/// </summary>
internal sealed class CellTable
{
    // A key no cell can have (keys are built from offsets below 2^21 in each of three fields).
    private const long Empty = -1;

    private long[] _keys;
    private List<Collider>?[] _lists;
    private int _mask;
    private int _shift;
    private int _count;

    public CellTable()
    {
        _keys = [];
        _lists = [];
        Allocate(64);
    }

    public int Count => _count;

    public List<Collider>? Find(long key)
    {
        var keys = _keys;
        var i = Slot(key);
        while (true)
        {
            var k = keys[i];
            if (k == key)
            {
                return _lists[i];
            }

            if (k == Empty)
            {
                return null;
            }

            i = (i + 1) & _mask;
        }
    }

    /// <summary>Files <paramref name="list"/> under a key that has none yet.</summary>
    public void Add(long key, List<Collider> list)
    {
        if ((_count + 1) * 2 > _keys.Length)
        {
            Grow();
        }

        var i = Slot(key);
        while (_keys[i] != Empty)
        {
            i = (i + 1) & _mask;
        }

        _keys[i] = key;
        _lists[i] = list;
        _count++;
    }

    public void Remove(long key)
    {
        var i = Slot(key);
        while (_keys[i] != key)
        {
            if (_keys[i] == Empty)
            {
                return;
            }

            i = (i + 1) & _mask;
        }

        // Shift later entries of the run back into the hole so every probe still finds its key.
        var hole = i;
        var j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            var k = _keys[j];
            if (k == Empty)
            {
                break;
            }

            var home = Slot(k);
            // The entry at j may move to the hole unless its home lies cyclically in (hole, j].
            var stays = hole <= j ? home > hole && home <= j : home > hole || home <= j;
            if (!stays)
            {
                _keys[hole] = k;
                _lists[hole] = _lists[j];
                hole = j;
            }
        }

        _keys[hole] = Empty;
        _lists[hole] = null;
        _count--;
    }

    private int Slot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> _shift);

    private void Allocate(int capacity)
    {
        _keys = new long[capacity];
        Array.Fill(_keys, Empty);
        _lists = new List<Collider>?[capacity];
        _mask = capacity - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)capacity);
        _count = 0;
    }

    private void Grow()
    {
        var keys = _keys;
        var lists = _lists;
        Allocate(keys.Length * 2);
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] != Empty)
            {
                Add(keys[i], lists[i]!);
            }
        }
    }
}
