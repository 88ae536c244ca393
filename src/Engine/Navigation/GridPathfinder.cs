namespace Gloop.Engine.Navigation;

/// <summary>
/// Shortest paths over a walkable grid with 8-neighbour moves, diagonals only where both side
/// cells are walkable (paths never cut a wall's corner). A* with the octile distance, pruned by
/// jump points: from each cell the search runs straight or diagonally until something forces a
/// turn, and only those turning points enter the open list. On uniform-cost grids this finds the
/// same path lengths as plain A* while touching a small fraction of the list operations.
/// Buffers are kept between searches, so a search allocates nothing once they have grown.
/// One pathfinder per grid and thread.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly bool[] _walk;
    private readonly int _w;
    private readonly int _h;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly MinHeap _open = new();
    private readonly StraightRuns _runs;
    private int _stamp;
    private int _goal;
    private int _gx;
    private int _gz;

    public GridPathfinder(NavGrid grid)
    {
        _grid = grid;
        _walk = grid.Walkable.ToArray();
        _w = grid.Width;
        _h = grid.Height;
        int n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _runs = new StraightRuns(_walk, _w, _h);
    }

    /// <summary>Turning points expanded by the last search (for benchmarks and tests).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with the turning points from start to goal, both included:
    /// between two of them the path runs straight or diagonally through walkable cells (see
    /// <see cref="Expand"/>). Returns the path's length in cell edges; -1 (and an empty path)
    /// when the goal cannot be reached.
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
        _goal = goal;
        _gx = goal % _w;
        _gz = goal / _w;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        _open.Push(Heuristic(start % _w, start / _w), 0f, start);
        int expanded = 0;
        Span<int> dirs = stackalloc int[16];
        while (_open.Count > 0)
        {
            int cell = _open.Pop();
            if (_closed[cell] == _stamp)
            {
                continue;
            }
            _closed[cell] = _stamp;
            expanded++;
            if (cell == goal)
            {
                break;
            }
            int x = cell % _w, z = cell / _w;
            int count = Directions(cell, x, z, dirs);
            for (int k = 0; k < count; k += 2)
            {
                int jp = Jump(x + dirs[k], z + dirs[k + 1], dirs[k], dirs[k + 1]);
                if (jp < 0)
                {
                    continue;
                }
                int jx = jp % _w, jz = jp / _w;
                Relax(cell, jp, jx, jz, _g[cell] + Octile(Math.Abs(jx - x), Math.Abs(jz - z)));
            }
        }
        LastExpanded = expanded;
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

    /// <summary>Walks a list of turning points out into every cell between them, in order.</summary>
    public static void Expand(List<int> turningPoints, int width, List<int> cells)
    {
        cells.Clear();
        for (int i = 0; i < turningPoints.Count; i++)
        {
            int c = turningPoints[i];
            if (i == 0)
            {
                cells.Add(c);
                continue;
            }
            int p = turningPoints[i - 1];
            int sx = Math.Sign(c % width - p % width), sz = Math.Sign(c / width - p / width);
            for (int x = p % width, z = p / width; x != c % width || z != c / width;)
            {
                x += sx;
                z += sz;
                cells.Add(x + z * width);
            }
        }
    }

    /// <summary>Directions worth searching from a cell, given the direction it was reached in.</summary>
    private int Directions(int cell, int x, int z, Span<int> dirs)
    {
        int n = 0;
        int p = _parent[cell];
        if (p < 0)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dz) != 0 && W(x + dx, z + dz) && (dx == 0 || dz == 0 || (W(x + dx, z) && W(x, z + dz))))
                    {
                        dirs[n++] = dx;
                        dirs[n++] = dz;
                    }
                }
            }
            return n;
        }
        int ddx = Math.Sign(x - p % _w), ddz = Math.Sign(z - p / _w);
        if (ddx != 0 && ddz != 0)
        {
            bool alongZ = W(x, z + ddz), alongX = W(x + ddx, z);
            if (alongZ)
            {
                dirs[n++] = 0;
                dirs[n++] = ddz;
            }
            if (alongX)
            {
                dirs[n++] = ddx;
                dirs[n++] = 0;
            }
            if (alongZ && alongX)
            {
                dirs[n++] = ddx;
                dirs[n++] = ddz;
            }
            return n;
        }
        // Straight: ahead, both sides, and the diagonals between ahead and a free side.
        int ax = ddx, az = ddz;
        int sx = az, sz = ax; // one side (perpendicular); the other is its negative
        bool ahead = W(x + ax, z + az), sideA = W(x + sx, z + sz), sideB = W(x - sx, z - sz);
        if (ahead)
        {
            dirs[n++] = ax;
            dirs[n++] = az;
            if (sideA)
            {
                dirs[n++] = ax + sx;
                dirs[n++] = az + sz;
            }
            if (sideB)
            {
                dirs[n++] = ax - sx;
                dirs[n++] = az - sz;
            }
        }
        if (sideA)
        {
            dirs[n++] = sx;
            dirs[n++] = sz;
        }
        if (sideB)
        {
            dirs[n++] = -sx;
            dirs[n++] = -sz;
        }
        return n;
    }

    /// <summary>Runs from (x, z) in direction (dx, dz) to the next turning point; -1 at a wall.</summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        if (dx == 0 || dz == 0)
        {
            return Straight(x, z, dx, dz);
        }
        while (true)
        {
            if (!W(x, z))
            {
                return -1;
            }
            int cell = x + z * _w;
            if (cell == _goal || Straight(x + dx, z, dx, 0) >= 0 || Straight(x, z + dz, 0, dz) >= 0)
            {
                return cell;
            }
            if (!W(x + dx, z) || !W(x, z + dz))
            {
                return -1;
            }
            x += dx;
            z += dz;
        }
    }

    /// <summary>A straight run from (x, z): the goal if the run passes it, else the precomputed turning point.</summary>
    private int Straight(int x, int z, int dx, int dz) => W(x, z) ? _runs.Jump(x, z, dx, dz, _gx, _gz, _goal) : -1;

    private bool W(int x, int z) => (uint)x < (uint)_w && (uint)z < (uint)_h && _walk[x + z * _w];

    private void Relax(int from, int next, int nx, int nz, float ng)
    {
        if (_closed[next] == _stamp || (_seen[next] == _stamp && ng >= _g[next]))
        {
            return;
        }
        _seen[next] = _stamp;
        _g[next] = ng;
        _parent[next] = from;
        float h = Heuristic(nx, nz);
        _open.Push(ng + h, h, next);
    }

    private float Heuristic(int x, int z) => Octile(Math.Abs(x - _gx), Math.Abs(z - _gz));

    private static float Octile(int dx, int dz)
    {
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo) + lo * Diagonal;
    }
}
