namespace Gloop.Engine.Navigation;

/// <summary>
/// Binary min-heap of grid cells ordered by total cost, then by the estimate left (the cell
/// nearer the goal first). Both are non-negative floats, whose bit patterns order like the
/// values, so one 64-bit key carries both and a comparison is a single integer compare.
/// Equal keys pop in a fixed order for a fixed push order, so searches are repeatable.
/// </summary>
internal sealed class MinHeap
{
    private ulong[] _keys = new ulong[256];
    private int[] _cells = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float f, float h, int cell)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _cells, _cells.Length * 2);
        }
        ulong key = ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | BitConverter.SingleToUInt32Bits(h);
        int i = Count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key)
            {
                break;
            }
            _keys[i] = _keys[parent];
            _cells[i] = _cells[parent];
            i = parent;
        }
        _keys[i] = key;
        _cells[i] = cell;
    }

    public int Pop()
    {
        int top = _cells[0];
        int n = --Count;
        if (n == 0)
        {
            return top;
        }
        ulong key = _keys[n];
        int cell = _cells[n];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= n)
            {
                break;
            }
            if (child + 1 < n && _keys[child + 1] < _keys[child])
            {
                child++;
            }
            if (_keys[child] >= key)
            {
                break;
            }
            _keys[i] = _keys[child];
            _cells[i] = _cells[child];
            i = child;
        }
        _keys[i] = key;
        _cells[i] = cell;
        return top;
    }
}
