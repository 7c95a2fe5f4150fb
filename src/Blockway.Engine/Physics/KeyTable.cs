using System.Runtime.CompilerServices;

namespace Blockway.Engine;

/// <summary>
/// Values by 64-bit key (the grid's cells, the touching pairs) in one flat open-addressed table
/// (linear probing, removal by shifting back, so no tombstones pile up): a lookup is a multiply, a
/// shift and usually one compare, with no comparer call. Only ever looked up, never iterated, so
/// no slot order can reach a result.
/// </summary>
internal sealed class KeyTable<T>
    where T : class
{
    // A key neither a cell (three offsets below 2^21) nor a pair (two positive serials) can have.
    private const long Empty = long.MinValue;

    private long[] _keys;
    private T?[] _values;
    private int _mask;
    private int _shift;
    private int _count;

    public KeyTable()
    {
        _keys = [];
        _values = [];
        Allocate(64);
    }

    public int Count => _count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Find(long key)
    {
        var keys = _keys;
        var i = Slot(key);
        while (true)
        {
            var k = keys[i];
            if (k == key)
            {
                return _values[i];
            }

            if (k == Empty)
            {
                return null;
            }

            i = (i + 1) & _mask;
        }
    }

    /// <summary>Files <paramref name="value"/> under a key that has none yet.</summary>
    public void Add(long key, T value)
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
        _values[i] = value;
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
                _values[hole] = _values[j];
                hole = j;
            }
        }

        _keys[hole] = Empty;
        _values[hole] = null;
        _count--;
    }

    private int Slot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> _shift);

    private void Allocate(int capacity)
    {
        _keys = new long[capacity];
        Array.Fill(_keys, Empty);
        _values = new T?[capacity];
        _mask = capacity - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)capacity);
        _count = 0;
    }

    private void Grow()
    {
        var keys = _keys;
        var values = _values;
        Allocate(keys.Length * 2);
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] != Empty)
            {
                Add(keys[i], values[i]!);
            }
        }
    }
}
