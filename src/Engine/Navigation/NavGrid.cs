using System.Numerics;

namespace Gloop.Engine.Navigation;

/// <summary>
/// A walkable grid on the ground plane (x, z packed as a Vector2's X, Y). A cell is walkable when
/// every point of its square keeps the agent's radius of clearance from all obstacles, so an agent
/// centre anywhere in walkable cells never overlaps a wall. Cells also carry the label of their
/// connected region (4-neighbour, which matches 8-neighbour moves that never cut a corner).
/// </summary>
internal sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly int[] _region;

    public NavGrid(Vector2 origin, float cellSize, int width, int height, bool[] walkable)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        _walkable = walkable;
        _region = new int[width * height];
        LabelRegions();
    }

    /// <summary>The grid's minimum corner on the ground plane.</summary>
    public Vector2 Origin { get; }

    /// <summary>Edge length of a cell (world units).</summary>
    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Height { get; }

    /// <summary>Number of cells.</summary>
    public int CellCount => Width * Height;

    /// <summary>The grid's maximum corner on the ground plane.</summary>
    public Vector2 Max => Origin + new Vector2(Width, Height) * CellSize;

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCount { get; private set; }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height && _walkable[x + z * Width];

    public bool IsWalkable(int cell) => _walkable[cell];

    /// <summary>Walkable flags by cell index (x + z × Width).</summary>
    public ReadOnlySpan<bool> Walkable => _walkable;

    /// <summary>Region label of a cell, -1 when blocked.</summary>
    public int Region(int cell) => _region[cell];

    /// <summary>Whether the ground point lies on the grid.</summary>
    public bool Contains(Vector2 p) => p.X >= Origin.X && p.Y >= Origin.Y && p.X <= Max.X && p.Y <= Max.Y;

    /// <summary>The cell holding a ground point, clamped onto the grid.</summary>
    public int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - Origin.Y) / CellSize), 0, Height - 1);
        return x + z * Width;
    }

    /// <summary>Whether a ground point lies in a walkable cell (points off the grid are not).</summary>
    public bool IsWalkablePoint(Vector2 p) => Contains(p) && _walkable[CellOf(p)];

    /// <summary>Centre of a cell.</summary>
    public Vector2 CellCenter(int cell) => Origin + new Vector2(cell % Width + 0.5f, cell / Width + 0.5f) * CellSize;

    /// <summary>
    /// The walkable cell nearest to a ground point, optionally only in one region (-1: any);
    /// -1 when there is none. Ties go to the lower cell index.
    /// </summary>
    public int NearestWalkable(Vector2 p, int region = -1)
    {
        if (region >= 0 && region < RegionCount && RegionSize(region) <= SmallRegion)
        {
            return NearestInRegion(p, region);
        }
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Y - Origin.Y) / CellSize;
        int cx = Math.Clamp((int)MathF.Floor(fx), 0, Width - 1), cz = Math.Clamp((int)MathF.Floor(fz), 0, Height - 1);
        int best = -1;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Height);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells from p: stop once that beats the best.
            float ringMin = (ring - 1) * CellSize;
            if (best >= 0 && ringMin > MathF.Sqrt(bestD))
            {
                break;
            }
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= Height)
                {
                    continue;
                }
                bool edgeRow = z == cz - ring || z == cz + ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int x = cx - ring; x <= cx + ring; x += Math.Max(1, step))
                {
                    if (x < 0 || x >= Width)
                    {
                        continue;
                    }
                    int cell = x + z * Width;
                    if (!_walkable[cell] || (region >= 0 && _region[cell] != region))
                    {
                        continue;
                    }
                    float d = Vector2.DistanceSquared(CellCenter(cell), p);
                    if (d < bestD || (d == bestD && cell < best))
                    {
                        bestD = d;
                        best = cell;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Regions up to this many cells are searched cell by cell rather than ring by ring from the point.</summary>
    private const int SmallRegion = 4096;

    private int[] _regionStart = [];
    private int[] _regionCells = [];

    /// <summary>Number of connected regions.</summary>
    public int RegionCount { get; private set; }

    /// <summary>Number of cells in a region.</summary>
    public int RegionSize(int region) => _regionStart[region + 1] - _regionStart[region];

    private int NearestInRegion(Vector2 p, int region)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int k = _regionStart[region]; k < _regionStart[region + 1]; k++)
        {
            int cell = _regionCells[k];
            float d = Vector2.DistanceSquared(CellCenter(cell), p);
            if (d < bestD || (d == bestD && cell < best))
            {
                bestD = d;
                best = cell;
            }
        }
        return best;
    }

    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        var stack = new Stack<int>();
        int label = 0;
        int walkable = 0;
        for (int start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || _region[start] >= 0)
            {
                continue;
            }
            _region[start] = label;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                walkable++;
                int x = c % Width, z = c / Width;
                Visit(x - 1, z, label, stack);
                Visit(x + 1, z, label, stack);
                Visit(x, z - 1, label, stack);
                Visit(x, z + 1, label, stack);
            }
            label++;
        }
        WalkableCount = walkable;
        RegionCount = label;
        // Group the cells by region (a counting sort), for searches inside one small region.
        _regionStart = new int[label + 1];
        foreach (int r in _region)
        {
            if (r >= 0)
            {
                _regionStart[r + 1]++;
            }
        }
        for (int r = 0; r < label; r++)
        {
            _regionStart[r + 1] += _regionStart[r];
        }
        _regionCells = new int[walkable];
        int[] cursor = (int[])_regionStart.Clone();
        for (int c = 0; c < _region.Length; c++)
        {
            if (_region[c] >= 0)
            {
                _regionCells[cursor[_region[c]]++] = c;
            }
        }
    }

    private void Visit(int x, int z, int label, Stack<int> stack)
    {
        if (!IsWalkable(x, z))
        {
            return;
        }
        int c = x + z * Width;
        if (_region[c] < 0)
        {
            _region[c] = label;
            stack.Push(c);
        }
    }
}
