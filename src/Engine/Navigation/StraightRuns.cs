namespace Gloop.Engine.Navigation;

/// <summary>
/// Straight runs of a walkable grid, precomputed per cell for the four directions (+x, -x, +z,
/// -z): the turning point a run from the cell reaches first (-1 when it meets a wall first) and
/// the coordinate of the first blocked cell along it. A cell is a turning point of a run when a
/// side cell is open while the one behind it is blocked, so a path may have to turn there. They
/// make every straight scan of the jump-point search a lookup.
/// </summary>
internal sealed class StraightRuns
{
    private readonly bool[] _walk;
    private readonly int _w;
    private readonly int _h;
    private readonly int[][] _runJump = new int[4][];
    private readonly int[][] _runEnd = new int[4][];

    /// <summary>Precomputes the runs of a grid's walkable flags (x + z × width).</summary>
    public StraightRuns(bool[] walk, int width, int height)
    {
        _walk = walk;
        _w = width;
        _h = height;
        int n = _w * _h;
        for (int d = 0; d < 4; d++)
        {
            _runJump[d] = new int[n];
            _runEnd[d] = new int[n];
        }
        for (int z = 0; z < _h; z++)
        {
            Row(z, 1, 0, _w);
            Row(z, -1, 1, -1);
        }
        for (int x = 0; x < _w; x++)
        {
            Column(x, 1, 2, _h);
            Column(x, -1, 3, -1);
        }
    }

    /// <summary>
    /// Where a straight run from walkable (x, z) in direction (dx, dz) turns: the goal (gx, gz)
    /// when the run passes it before any turning point, else the turning point, or -1 when the
    /// run ends at a wall first.
    /// </summary>
    public int Jump(int x, int z, int dx, int dz, int gx, int gz, int goal)
    {
        int cell = x + z * _w;
        int dir = dx > 0 ? 0 : dx < 0 ? 1 : dz > 0 ? 2 : 3;
        int jump = _runJump[dir][cell];
        int end = _runEnd[dir][cell];
        bool goalOnRun = dir switch
        {
            0 => gz == z && gx >= x && gx < end,
            1 => gz == z && gx <= x && gx > end,
            2 => gx == x && gz >= z && gz < end,
            _ => gx == x && gz <= z && gz > end,
        };
        if (goalOnRun)
        {
            // The goal comes first unless a turning point lies before it.
            bool jumpFirst = jump >= 0 && dir switch
            {
                0 => jump % _w < gx,
                1 => jump % _w > gx,
                2 => jump / _w < gz,
                _ => jump / _w > gz,
            };
            return jumpFirst ? jump : goal;
        }
        return jump;
    }

    // Walks a row against the run direction so each cell reuses the answer of the cell ahead of it.
    private void Row(int z, int dx, int dir, int edge)
    {
        int jump = -1, end = edge;
        for (int x = dx > 0 ? _w - 1 : 0; x >= 0 && x < _w; x -= dx)
        {
            int cell = x + z * _w;
            if (!_walk[cell])
            {
                jump = -1;
                end = x;
                _runJump[dir][cell] = -1;
                _runEnd[dir][cell] = x;
                continue;
            }
            bool forced = (W(x, z - 1) && !W(x - dx, z - 1)) || (W(x, z + 1) && !W(x - dx, z + 1));
            if (forced)
            {
                jump = cell;
            }
            _runJump[dir][cell] = jump;
            _runEnd[dir][cell] = end;
        }
    }

    private void Column(int x, int dz, int dir, int edge)
    {
        int jump = -1, end = edge;
        for (int z = dz > 0 ? _h - 1 : 0; z >= 0 && z < _h; z -= dz)
        {
            int cell = x + z * _w;
            if (!_walk[cell])
            {
                jump = -1;
                end = z;
                _runJump[dir][cell] = -1;
                _runEnd[dir][cell] = z;
                continue;
            }
            bool forced = (W(x - 1, z) && !W(x - 1, z - dz)) || (W(x + 1, z) && !W(x + 1, z - dz));
            if (forced)
            {
                jump = cell;
            }
            _runJump[dir][cell] = jump;
            _runEnd[dir][cell] = end;
        }
    }

    private bool W(int x, int z) => (uint)x < (uint)_w && (uint)z < (uint)_h && _walk[x + z * _w];
}
