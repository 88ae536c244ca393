using System.Numerics;
using Gloop.Gameplay.LevelData;

namespace Gloop.DebugTools;

/// <summary>
/// Paths for the player's blob across a level's floor, on a fine grid: a cell is free when the
/// blob's centre there keeps its radius from the arena's edge and the walls, and keeps a given
/// clearance from every blob it must not touch. Shortest 8-neighbour paths (Dijkstra over
/// exact step lengths) to the nearest cell from which a target blob is touched, pulled straight
/// by line of sight. Used by the level solver and by the bots that follow its routes.
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>Edge of a grid cell, world units.</summary>
    public const float Cell = 0.1f;

    /// <summary>The player's blob keeps this far from walls and the edge (its controller's radius, with a hair to spare).</summary>
    public const float WallClearance = 0.55f;

    private readonly LevelDefinition _level;
    private readonly int _w, _h;
    private readonly Vector2 _origin;
    private readonly bool[] _walls;
    private readonly bool[] _blocked;
    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly PriorityQueue<int, float> _open = new();

    /// <summary>A planner over a level's floor and walls.</summary>
    public RoutePlanner(LevelDefinition level)
    {
        _level = level;
        _w = (int)MathF.Ceiling(level.ArenaSize.X / Cell);
        _h = (int)MathF.Ceiling(level.ArenaSize.Y / Cell);
        _origin = -level.ArenaSize * 0.5f;
        _walls = new bool[_w * _h];
        _blocked = new bool[_w * _h];
        _cost = new float[_w * _h];
        _from = new int[_w * _h];
        for (int y = 0; y < _h; y++)
        {
            for (int x = 0; x < _w; x++)
            {
                Vector2 p = Center(x, y);
                bool blocked = !LevelLoader.Inside(p, level.ArenaSize, WallClearance);
                foreach (WallBox wall in level.Walls)
                {
                    blocked |= LevelLoader.DistanceToWall(p, wall) < WallClearance;
                }
                _walls[y * _w + x] = blocked;
            }
        }
    }

    /// <summary>
    /// The path from <paramref name="from"/> to the nearest point within <paramref name="reach"/>
    /// of <paramref name="target"/>, keeping <paramref name="clearance"/> from every one of
    /// <paramref name="avoid"/>; null when there is none. The first point is
    /// <paramref name="from"/>, the last the arrival point; corners in between.
    /// </summary>
    public List<Vector2>? Path(Vector2 from, Vector2 target, float reach, ReadOnlySpan<Vector2> avoid, float clearance)
    {
        Array.Copy(_walls, _blocked, _walls.Length);
        float c2 = clearance * clearance;
        int r = (int)MathF.Ceiling(clearance / Cell) + 1;
        foreach (Vector2 a in avoid)
        {
            (int ax, int ay) = CellOf(a);
            for (int y = Math.Max(0, ay - r); y <= Math.Min(_h - 1, ay + r); y++)
            {
                for (int x = Math.Max(0, ax - r); x <= Math.Min(_w - 1, ax + r); x++)
                {
                    if (Vector2.DistanceSquared(Center(x, y), a) < c2)
                    {
                        _blocked[y * _w + x] = true;
                    }
                }
            }
        }
        (int sx, int sy) = CellOf(from);
        int start = sy * _w + sx;
        if (_blocked[start])
        {
            // Standing on a blocked cell (a blob drifted close): leave by the nearest free cell.
            start = NearestFree(sx, sy);
            if (start < 0)
            {
                return null;
            }
        }
        Array.Fill(_cost, float.PositiveInfinity);
        _open.Clear();
        _cost[start] = 0f;
        _from[start] = -1;
        _open.Enqueue(start, 0f);
        float reach2 = reach * reach;
        int goal = -1;
        while (_open.TryDequeue(out int cell, out float cost))
        {
            if (cost > _cost[cell])
            {
                continue;
            }
            int cx = cell % _w, cy = cell / _w;
            if (Vector2.DistanceSquared(Center(cx, cy), target) <= reach2)
            {
                goal = cell;
                break;
            }
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dy) == 0)
                    {
                        continue;
                    }
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= _w || ny >= _h)
                    {
                        continue;
                    }
                    int n = ny * _w + nx;
                    // No corner cutting: a diagonal step needs both side cells free.
                    if (_blocked[n] || (dx != 0 && dy != 0 && (_blocked[cy * _w + nx] || _blocked[ny * _w + cx])))
                    {
                        continue;
                    }
                    float next = cost + (dx != 0 && dy != 0 ? 1.41421356f : 1f);
                    if (next < _cost[n])
                    {
                        _cost[n] = next;
                        _from[n] = cell;
                        _open.Enqueue(n, next);
                    }
                }
            }
        }
        if (goal < 0)
        {
            return null;
        }
        var cells = new List<int>();
        for (int c = goal; c >= 0; c = _from[c])
        {
            cells.Add(c);
        }
        cells.Reverse();
        return Smooth(from, cells);
    }

    /// <summary>Length of a path, world units.</summary>
    public static float Length(List<Vector2> path)
    {
        float len = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            len += Vector2.Distance(path[i - 1], path[i]);
        }
        return len;
    }

    // String pulling: from each kept point, jump to the farthest later cell in straight sight.
    private List<Vector2> Smooth(Vector2 from, List<int> cells)
    {
        var points = new List<Vector2> { from };
        int at = 0;
        while (at < cells.Count - 1)
        {
            int next = at + 1;
            for (int j = cells.Count - 1; j > at + 1; j--)
            {
                if (Sight(cells[at], cells[j]))
                {
                    next = j;
                    break;
                }
            }
            points.Add(CenterOf(cells[next]));
            at = next;
        }
        if (cells.Count == 1)
        {
            points.Add(CenterOf(cells[0]));
        }
        return points;
    }

    private bool Sight(int a, int b)
    {
        Vector2 pa = CenterOf(a), pb = CenterOf(b);
        float len = Vector2.Distance(pa, pb);
        int steps = Math.Max(1, (int)(len / (Cell * 0.25f)));
        for (int i = 1; i < steps; i++)
        {
            Vector2 p = Vector2.Lerp(pa, pb, (float)i / steps);
            (int x, int y) = CellOf(p);
            if (_blocked[y * _w + x])
            {
                return false;
            }
        }
        return true;
    }

    private int NearestFree(int sx, int sy)
    {
        for (int r = 1; r < Math.Max(_w, _h); r++)
        {
            int best = -1;
            float bestD = float.PositiveInfinity;
            for (int y = sy - r; y <= sy + r; y++)
            {
                for (int x = sx - r; x <= sx + r; x++)
                {
                    if (x < 0 || y < 0 || x >= _w || y >= _h || _blocked[y * _w + x])
                    {
                        continue;
                    }
                    float d = (x - sx) * (x - sx) + (y - sy) * (y - sy);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = y * _w + x;
                    }
                }
            }
            if (best >= 0)
            {
                return best;
            }
        }
        return -1;
    }

    private (int X, int Y) CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / Cell), 0, _w - 1);
        int y = Math.Clamp((int)MathF.Floor((p.Y - _origin.Y) / Cell), 0, _h - 1);
        return (x, y);
    }

    private Vector2 Center(int x, int y) => _origin + new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell);

    private Vector2 CenterOf(int cell) => Center(cell % _w, cell / _w);

    /// <summary>The level planned on.</summary>
    public LevelDefinition Level => _level;
}
