namespace Gloop.Engine.Physics;

/// <summary>
/// Broad phase: bounds sorted along the ground axis with the wider spread, then swept for
/// overlapping neighbours. The sorted order is kept between frames, so a frame where things only
/// moved re-sorts in near-linear time. Only pairs that can report a contact (a trigger and a
/// body among them) are emitted.
/// </summary>
internal sealed class SweepAndPrune
{
    /// <summary>Entry flag: the collider is a trigger.</summary>
    public const byte Trigger = 1;

    /// <summary>Entry flag: the collider belongs to a moving body.</summary>
    public const byte Body = 2;

    private int[] _order = [];
    private float[] _keys = [];
    private int _count = -1;
    private int _version = -1;
    private int _axis; // 0 = x, 2 = z

    /// <summary>
    /// Appends every candidate pair (i &lt; j) whose bounds overlap. <paramref name="version"/>
    /// changes whenever the set of entries changes, which resets the kept order.
    /// </summary>
    public void FindPairs(ReadOnlySpan<Aabb> bounds, ReadOnlySpan<byte> flags, int version, List<(int, int)> pairs)
    {
        int n = bounds.Length;
        if (_order.Length < n)
        {
            int cap = Math.Max(n, _order.Length * 2);
            _order = new int[cap];
            _keys = new float[cap];
            _count = -1;
        }
        int axis = ChooseAxis(bounds);
        bool reset = version != _version || n != _count || axis != _axis;
        _version = version;
        _count = n;
        _axis = axis;
        for (int i = 0; i < n; i++)
        {
            _keys[i] = axis == 0 ? bounds[i].Min.X : bounds[i].Min.Z;
        }
        if (reset)
        {
            for (int i = 0; i < n; i++)
            {
                _order[i] = i;
            }
            Array.Sort(_keys, _order, 0, n);
            for (int i = 0; i < n; i++)
            {
                _keys[i] = axis == 0 ? bounds[i].Min.X : bounds[i].Min.Z;
            }
        }
        else
        {
            InsertionSort(n);
        }
        for (int a = 0; a < n; a++)
        {
            int i = _order[a];
            byte fi = flags[i];
            float maxI = axis == 0 ? bounds[i].Max.X : bounds[i].Max.Z;
            for (int b = a + 1; b < n; b++)
            {
                int j = _order[b];
                if (_keys[j] > maxI)
                {
                    break;
                }
                int f = fi | flags[j];
                if ((f & Trigger) == 0 || ((fi & Body) == 0 && (flags[j] & Body) == 0))
                {
                    continue;
                }
                if (bounds[i].Overlaps(bounds[j]))
                {
                    pairs.Add(i < j ? (i, j) : (j, i));
                }
            }
        }
    }

    private void InsertionSort(int n)
    {
        for (int a = 1; a < n; a++)
        {
            int idx = _order[a];
            float key = _keys[idx];
            int b = a - 1;
            while (b >= 0 && _keys[_order[b]] > key)
            {
                _order[b + 1] = _order[b];
                b--;
            }
            _order[b + 1] = idx;
        }
    }

    private int ChooseAxis(ReadOnlySpan<Aabb> bounds)
    {
        if (bounds.Length < 2)
        {
            return _axis;
        }
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        foreach (ref readonly Aabb b in bounds)
        {
            minX = MathF.Min(minX, b.Min.X);
            maxX = MathF.Max(maxX, b.Min.X);
            minZ = MathF.Min(minZ, b.Min.Z);
            maxZ = MathF.Max(maxZ, b.Min.Z);
        }
        float sx = maxX - minX, sz = maxZ - minZ;
        // Switch only on a clear difference so the kept order is not thrown away every frame.
        if (_axis == 0 && sz > sx * 1.5f)
        {
            return 2;
        }
        if (_axis == 2 && sx > sz * 1.5f)
        {
            return 0;
        }
        return _axis;
    }
}
