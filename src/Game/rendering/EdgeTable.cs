namespace Gloop.Rendering;

/// <summary>
/// A map from mesh edges (two vertex numbers) to a number, for one frame's walk over a mesh:
/// open addressing with a stamp per slot, so clearing it for the next frame costs nothing.
/// Grows when more than half full; allocates nothing once large enough. Main thread.
/// </summary>
internal sealed class EdgeTable
{
    private ulong[] _keys = new ulong[1024];
    private int[] _values = new int[1024];
    private int[] _stamps = new int[1024];
    private int _stamp = 1;
    private int _count;

    /// <summary>Empties the table and makes room for at least <paramref name="entries"/> entries.</summary>
    public void Clear(int entries)
    {
        int size = _keys.Length;
        while (size < entries * 2)
        {
            size *= 2;
        }
        if (size != _keys.Length)
        {
            _keys = new ulong[size];
            _values = new int[size];
            _stamps = new int[size];
            _stamp = 0;
        }
        _stamp++;
        _count = 0;
    }

    /// <summary>The value stored for the edge a → b (direction counts), or −1.</summary>
    public int Find(int a, int b)
    {
        ulong key = Key(a, b);
        int mask = _keys.Length - 1;
        for (int slot = Hash(key) & mask; ; slot = (slot + 1) & mask)
        {
            if (_stamps[slot] != _stamp)
            {
                return -1;
            }
            if (_keys[slot] == key)
            {
                return _values[slot];
            }
        }
    }

    /// <summary>Stores a value for the edge a → b unless it has one; returns the value it holds.</summary>
    public int Add(int a, int b, int value)
    {
        if ((_count + 1) * 2 > _keys.Length)
        {
            Grow();
        }
        ulong key = Key(a, b);
        int mask = _keys.Length - 1;
        for (int slot = Hash(key) & mask; ; slot = (slot + 1) & mask)
        {
            if (_stamps[slot] != _stamp)
            {
                _stamps[slot] = _stamp;
                _keys[slot] = key;
                _values[slot] = value;
                _count++;
                return value;
            }
            if (_keys[slot] == key)
            {
                return _values[slot];
            }
        }
    }

    private void Grow()
    {
        ulong[] keys = _keys;
        int[] values = _values, stamps = _stamps;
        int stamp = _stamp;
        _keys = new ulong[keys.Length * 2];
        _values = new int[keys.Length * 2];
        _stamps = new int[keys.Length * 2];
        _stamp = 1;
        _count = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (stamps[i] == stamp)
            {
                Add((int)(keys[i] >> 32), (int)(keys[i] & 0xffffffff), values[i]);
            }
        }
    }

    private static ulong Key(int a, int b) => ((ulong)(uint)a << 32) | (uint)b;

    private static int Hash(ulong key)
    {
        ulong h = key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40);
    }
}
