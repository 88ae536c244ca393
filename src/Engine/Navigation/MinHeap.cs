namespace Gloop.Engine.Navigation;

/// <summary>
/// Binary min-heap of grid cells keyed by (f, h, cell): lowest total cost first, then the one
/// nearer the goal, then the lower cell index, so searches are repeatable.
/// </summary>
internal sealed class MinHeap
{
    private Entry[] _items = new Entry[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float f, float h, int cell)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        var e = new Entry(f, h, cell);
        int i = Count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Less(e, _items[parent]))
            {
                break;
            }
            _items[i] = _items[parent];
            i = parent;
        }
        _items[i] = e;
    }

    public int Pop()
    {
        int top = _items[0].Cell;
        Entry last = _items[--Count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count)
            {
                break;
            }
            if (child + 1 < Count && Less(_items[child + 1], _items[child]))
            {
                child++;
            }
            if (!Less(_items[child], last))
            {
                break;
            }
            _items[i] = _items[child];
            i = child;
        }
        if (Count > 0)
        {
            _items[i] = last;
        }
        return top;
    }

    private static bool Less(in Entry a, in Entry b) =>
        a.F < b.F || (a.F == b.F && (a.H < b.H || (a.H == b.H && a.Cell < b.Cell)));

    private readonly record struct Entry(float F, float H, int Cell);
}
