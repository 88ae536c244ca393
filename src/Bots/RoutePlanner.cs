using System.Numerics;
using Gloop.Gameplay.LevelData;

namespace Gloop.Bots;

/// <summary>
/// Paths for the player's blob across a level's floor, on a fine grid of its own (the player
/// moves by its controller, not on the blobs' navigation grid): a cell is free when the blob's
/// centre there keeps <see cref="WallClearance"/> from the arena's edge and the walls, and a
/// given clearance from every blob it must not touch. Shortest 8-neighbour paths (Dijkstra over
/// exact step lengths) to the nearest cell from which a target blob is touched, pulled straight
/// by line of sight. Every straight leg of a path is checked exactly (segment against circle and
/// against each wall's box), not only where it crosses cells, so a path keeps its clearances
/// everywhere along it. Used by the level solver and by the bots that follow its routes.
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>Edge of a grid cell, world units.</summary>
    internal const float Cell = 0.1f;

    /// <summary>The player's blob keeps this far from walls and the edge (its controller's radius, with a hair to spare).</summary>
    internal const float WallClearance = 0.55f;

    // Cells keep this much more than their clearances, so that the straight step between two
    // neighbouring free cells keeps the clearances too (the most a tenth-long step can sag into
    // a circle of the smallest clearance, about the corner of a wall, is 0.0045).
    private const float Sag = 0.005f;

    private readonly LevelDefinition _level;
    private readonly int _w, _h;
    private readonly Vector2 _origin;
    private readonly bool[] _walls;
    private readonly bool[] _blocked;
    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly int[] _goalOf;
    private readonly PriorityQueue<int, float> _open = new();
    private Vector2[] _avoid = [];
    private float _clearance;

    /// <summary>A planner over a level's floor and walls.</summary>
    public RoutePlanner(LevelDefinition level)
        : this(level, null)
    {
    }

    /// <summary>
    /// A planner that takes over the grids of <paramref name="spare"/> when they are of the same
    /// size (the spare must not be used after): the editor's solver plans level after level of
    /// one arena, and fresh grids of a large arena would be large-object allocations each time,
    /// each a full collection that stops every thread.
    /// </summary>
    internal RoutePlanner(LevelDefinition level, RoutePlanner? spare)
    {
        _level = level;
        _w = (int)MathF.Ceiling(level.ArenaSize.X / Cell);
        _h = (int)MathF.Ceiling(level.ArenaSize.Y / Cell);
        _origin = -level.ArenaSize * 0.5f;
        int n = _w * _h;
        bool fits = spare is not null && spare._walls.Length == n;
        _walls = fits ? spare!._walls : new bool[n];
        _blocked = fits ? spare!._blocked : new bool[n];
        _cost = fits ? spare!._cost : new float[n];
        _from = fits ? spare!._from : new int[n];
        _goalOf = fits ? spare!._goalOf : new int[n];
        Array.Fill(_goalOf, -1);
        for (int y = 0; y < _h; y++)
        {
            for (int x = 0; x < _w; x++)
            {
                Vector2 p = Center(x, y);
                bool blocked = !LevelLoader.Inside(p, level.ArenaSize, WallClearance);
                foreach (WallBox wall in level.Walls)
                {
                    blocked |= LevelLoader.DistanceToWall(p, wall) < WallClearance + Sag;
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
    internal List<Vector2>? Path(Vector2 from, Vector2 target, float reach, ReadOnlySpan<Vector2> avoid, float clearance) =>
        Path(from, [target], reach, avoid, clearance, out _);

    /// <summary>
    /// The shortest path from <paramref name="from"/> to a point within <paramref name="reach"/>
    /// of any of <paramref name="targets"/> (one search for all of them), keeping
    /// <paramref name="clearance"/> from every one of <paramref name="avoid"/>; null when none can
    /// be reached. <paramref name="reached"/> is the index of the target the path ends at (the
    /// first in the list when it ends within reach of several).
    /// </summary>
    internal List<Vector2>? Path(Vector2 from, ReadOnlySpan<Vector2> targets, float reach, ReadOnlySpan<Vector2> avoid, float clearance, out int reached)
    {
        reached = -1;
        Array.Copy(_walls, _blocked, _walls.Length);
        float c2 = (clearance + Sag) * (clearance + Sag);
        int r = (int)MathF.Ceiling((clearance + Sag) / Cell) + 1;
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
        _avoid = avoid.ToArray();
        _clearance = clearance;
        (int sx, int sy) = CellOf(from);
        int start = sy * _w + sx;
        if (_blocked[start] || !Clear(from, CenterOf(start), clearance))
        {
            // Standing where a path may not be (a blob drifted close, or the start is nearer a
            // wall than paths go): step out to the nearest free cell in straight reach, by a leg
            // that touches nothing on the way.
            start = Escape(from);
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
        MarkGoals(targets, reach);
        int goal = -1;
        while (_open.TryDequeue(out int cell, out float cost))
        {
            if (cost > _cost[cell])
            {
                continue;
            }
            int cx = cell % _w, cy = cell / _w;
            if (_goalOf[cell] >= 0)
            {
                goal = cell;
                reached = _goalOf[cell];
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
        ClearGoals(targets, reach);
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

    // Marks, for every cell whose centre is within reach of a target, the first such target.
    private void MarkGoals(ReadOnlySpan<Vector2> targets, float reach)
    {
        float r2 = reach * reach;
        int r = (int)MathF.Ceiling(reach / Cell) + 1;
        for (int t = 0; t < targets.Length; t++)
        {
            (int tx, int ty) = CellOf(targets[t]);
            for (int y = Math.Max(0, ty - r); y <= Math.Min(_h - 1, ty + r); y++)
            {
                for (int x = Math.Max(0, tx - r); x <= Math.Min(_w - 1, tx + r); x++)
                {
                    int cell = y * _w + x;
                    if (_goalOf[cell] < 0 && Vector2.DistanceSquared(Center(x, y), targets[t]) <= r2)
                    {
                        _goalOf[cell] = t;
                    }
                }
            }
        }
    }

    private void ClearGoals(ReadOnlySpan<Vector2> targets, float reach)
    {
        int r = (int)MathF.Ceiling(reach / Cell) + 1;
        foreach (Vector2 target in targets)
        {
            (int tx, int ty) = CellOf(target);
            for (int y = Math.Max(0, ty - r); y <= Math.Min(_h - 1, ty + r); y++)
            {
                for (int x = Math.Max(0, tx - r); x <= Math.Min(_w - 1, tx + r); x++)
                {
                    _goalOf[y * _w + x] = -1;
                }
            }
        }
    }

    /// <summary>Length of a path, world units.</summary>
    internal static float Length(List<Vector2> path)
    {
        float len = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            len += Vector2.Distance(path[i - 1], path[i]);
        }
        return len;
    }

    // String pulling: from each kept point (the first is the real start), jump to the farthest
    // later cell that a straight leg reaches keeping every clearance exactly. When none does,
    // the next cell of the search's path is taken, which keeps them too (see Sag).
    private List<Vector2> Smooth(Vector2 from, List<int> cells)
    {
        var points = new List<Vector2> { from };
        Vector2 p = from;
        int at = -1;
        while (at < cells.Count - 1)
        {
            int next = at + 1;
            for (int j = cells.Count - 1; j > at + 1; j--)
            {
                if (Sight(p, CenterOf(cells[j])))
                {
                    next = j;
                    break;
                }
            }
            p = CenterOf(cells[next]);
            if (p != points[^1])
            {
                points.Add(p);
            }
            at = next;
        }
        if (points.Count == 1)
        {
            points.Add(from);
        }
        return points;
    }

    // A straight leg over free cells that keeps the clearances exactly along its whole length.
    private bool Sight(Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)(len / (Cell * 0.5f)));
        for (int i = 1; i < steps; i++)
        {
            (int x, int y) = CellOf(Vector2.Lerp(a, b, (float)i / steps));
            if (_blocked[y * _w + x])
            {
                return false;
            }
        }
        return Clear(a, b, _clearance);
    }

    /// <summary>Whether the segment keeps <see cref="WallClearance"/> from walls and the edge and <paramref name="clearance"/> from every avoided blob.</summary>
    private bool Clear(Vector2 a, Vector2 b, float clearance)
    {
        float c2 = clearance * clearance;
        foreach (Vector2 o in _avoid)
        {
            if (SegmentPointDistanceSquared(a, b, o) < c2)
            {
                return false;
            }
        }
        return WallsClear(a, b, WallClearance);
    }

    private bool WallsClear(Vector2 a, Vector2 b, float margin)
    {
        if (!LevelLoader.Inside(a, _level.ArenaSize, margin) || !LevelLoader.Inside(b, _level.ArenaSize, margin))
        {
            return false; // the floor less the margin is a rectangle: both ends in, all of it in
        }
        foreach (WallBox wall in _level.Walls)
        {
            if (SegmentWallDistance(a, b, wall) < margin)
            {
                return false;
            }
        }
        return true;
    }

    // The nearest free cell within two units that a straight leg reaches without touching: the
    // leg keeps the controller's radius from walls and more than the contact distance (with the
    // drift allowed for) from the avoided blobs.
    private int Escape(Vector2 from)
    {
        (int sx, int sy) = CellOf(from);
        int reach = (int)MathF.Ceiling(2f / Cell);
        float touch = (LevelSolver.ContactDistance + LevelSolver.Drift) * (LevelSolver.ContactDistance + LevelSolver.Drift);
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int y = Math.Max(0, sy - reach); y <= Math.Min(_h - 1, sy + reach); y++)
        {
            for (int x = Math.Max(0, sx - reach); x <= Math.Min(_w - 1, sx + reach); x++)
            {
                int cell = y * _w + x;
                Vector2 c = CenterOf(cell);
                float d = Vector2.DistanceSquared(c, from);
                if (_blocked[cell] || d >= bestD || !WallsClear(from, c, LevelSolver.PlayerContactRadius))
                {
                    continue;
                }
                bool touches = false;
                foreach (Vector2 o in _avoid)
                {
                    touches |= SegmentPointDistanceSquared(from, c, o) <= touch && Vector2.DistanceSquared(c, o) < Vector2.DistanceSquared(from, o);
                }
                if (!touches)
                {
                    best = cell;
                    bestD = d;
                }
            }
        }
        return best;
    }

    /// <summary>Squared distance from a point to a segment.</summary>
    internal static float SegmentPointDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + ab * t, p);
    }

    /// <summary>Distance from a segment to a wall's footprint (0 when they cross), in the wall's own frame as <see cref="LevelLoader.DistanceToWall"/> measures it.</summary>
    internal static float SegmentWallDistance(Vector2 a, Vector2 b, WallBox w)
    {
        Vector2 la = ToWall(a, w), lb = ToWall(b, w);
        Vector2 h = w.Size * 0.5f;
        if (SegmentCrossesBox(la, lb, h))
        {
            return 0f;
        }
        float d = MathF.Min(LevelLoader.DistanceToWall(a, w), LevelLoader.DistanceToWall(b, w));
        Span<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        foreach (Vector2 c in corners)
        {
            d = MathF.Min(d, MathF.Sqrt(SegmentPointDistanceSquared(la, lb, c)));
        }
        return d;
    }

    // The wall's frame: the same turn LevelLoader.DistanceToWall applies.
    private static Vector2 ToWall(Vector2 p, WallBox w) => LevelLoader.Rotate(p - w.Center, -w.Rotation);

    // Slab test of the segment against the box centred on the origin.
    private static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 half)
    {
        float t0 = 0f, t1 = 1f;
        Vector2 d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y, h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > h)
                {
                    return false;
                }
                continue;
            }
            float ta = (-h - o) / v, tb = (h - o) / v;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
            if (t0 > t1)
            {
                return false;
            }
        }
        return true;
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
    internal LevelDefinition Level => _level;
}
