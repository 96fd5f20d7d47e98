namespace Crossblade.Platform.Cutting;

/// <summary>
/// A reusable hash table from a weld cell's key to the first vertex in it, by open addressing. A
/// reset costs nothing per slot: entries of earlier cuts carry an older generation and count as empty.
/// </summary>
internal sealed class CellTable
{
    private long[] _keys = Array.Empty<long>();
    private int[] _values = Array.Empty<int>();
    private int[] _generation = Array.Empty<int>();
    private int _current;
    private int _mask;
    private int _shift;

    /// <summary>Empties the table and makes room for <paramref name="count"/> entries.</summary>
    public void Reset(int count)
    {
        int size = 16;
        while (size < count * 2) size <<= 1;
        if (_keys.Length < size)
        {
            _keys = new long[size];
            _values = new int[size];
            _generation = new int[size];
            _current = 0;
        }
        _mask = _keys.Length - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)_keys.Length);
        if (++_current == int.MaxValue)
        {
            Array.Clear(_generation);
            _current = 1;
        }
    }

    /// <summary>The value stored for <paramref name="key"/>, or -1.</summary>
    public int Find(long key)
    {
        int slot = Slot(key);
        while (_generation[slot] == _current)
        {
            if (_keys[slot] == key) return _values[slot];
            slot = (slot + 1) & _mask;
        }
        return -1;
    }

    public void Set(long key, int value)
    {
        int slot = Slot(key);
        while (_generation[slot] == _current && _keys[slot] != key) slot = (slot + 1) & _mask;
        _generation[slot] = _current;
        _keys[slot] = key;
        _values[slot] = value;
    }

    // Fibonacci hashing spreads the packed cell coordinates over the table.
    private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift) & _mask;
}
