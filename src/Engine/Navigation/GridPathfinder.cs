namespace Gloop.Engine.Navigation;

/// <summary>
/// A* over a walkable grid with 8-neighbour moves (diagonals only where both side cells are
/// walkable, so paths never cut a wall's corner) and the octile distance as heuristic, which is
/// exact on open ground, so the path found is a shortest one. Buffers are kept between searches;
/// a search allocates nothing once they have grown. One pathfinder per grid, main thread only.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly MinHeap _open = new();
    private int _stamp;

    public GridPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>Cells expanded by the last search (for benchmarks and tests).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with the cells from start to goal, both included, and returns
    /// its length in cell edges; -1 (and an empty path) when the goal cannot be reached.
    /// </summary>
    public float FindPath(int start, int goal, List<int> path)
    {
        path.Clear();
        LastExpanded = 0;
        if (!_grid.IsWalkable(start) || !_grid.IsWalkable(goal) || _grid.Region(start) != _grid.Region(goal))
        {
            return -1f;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        int w = _grid.Width;
        int gx = goal % w, gz = goal / w;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        _open.Push(Heuristic(start % w, start / w, gx, gz), 0f, start);
        while (_open.Count > 0)
        {
            int cell = _open.Pop();
            if (_closed[cell] == _stamp)
            {
                continue;
            }
            _closed[cell] = _stamp;
            LastExpanded++;
            if (cell == goal)
            {
                break;
            }
            int x = cell % w, z = cell / w;
            float g = _g[cell];
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dz) == 0)
                    {
                        continue;
                    }
                    int nx = x + dx, nz = z + dz;
                    if (!_grid.IsWalkable(nx, nz))
                    {
                        continue;
                    }
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!_grid.IsWalkable(x + dx, z) || !_grid.IsWalkable(x, z + dz)))
                    {
                        continue;
                    }
                    int next = nx + nz * w;
                    if (_closed[next] == _stamp)
                    {
                        continue;
                    }
                    float ng = g + (diagonal ? Diagonal : 1f);
                    if (_seen[next] == _stamp && ng >= _g[next])
                    {
                        continue;
                    }
                    _seen[next] = _stamp;
                    _g[next] = ng;
                    _parent[next] = cell;
                    float h = Heuristic(nx, nz, gx, gz);
                    _open.Push(ng + h, h, next);
                }
            }
        }
        if (_closed[goal] != _stamp)
        {
            return -1f;
        }
        for (int c = goal; c >= 0; c = _parent[c])
        {
            path.Add(c);
        }
        path.Reverse();
        return _g[goal];
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo) + lo * Diagonal;
    }
}
