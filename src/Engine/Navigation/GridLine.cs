using System.Numerics;

namespace Gloop.Engine.Navigation;

/// <summary>Straight-line tests on a walkable grid: line of sight and clamped moves.</summary>
internal static class GridLine
{
    /// <summary>
    /// Whether every cell the segment a–b touches is walkable. A segment through a cell corner
    /// counts the two side cells too, so no line slips diagonally between two blocked cells.
    /// </summary>
    public static bool Clear(NavGrid grid, Vector2 a, Vector2 b)
    {
        if (!grid.Contains(a) || !grid.Contains(b))
        {
            return false;
        }
        float cs = grid.CellSize;
        float ax = (a.X - grid.Origin.X) / cs, az = (a.Y - grid.Origin.Y) / cs;
        float bx = (b.X - grid.Origin.X) / cs, bz = (b.Y - grid.Origin.Y) / cs;
        int x = Math.Min((int)MathF.Floor(ax), grid.Width - 1), z = Math.Min((int)MathF.Floor(az), grid.Height - 1);
        int ex = Math.Min((int)MathF.Floor(bx), grid.Width - 1), ez = Math.Min((int)MathF.Floor(bz), grid.Height - 1);
        if (!grid.IsWalkable(x, z))
        {
            return false;
        }
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0f ? 1 : -1, sz = dz > 0f ? 1 : -1;
        float tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0f ? (sx > 0 ? (x + 1 - ax) : (ax - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? (sz > 0 ? (z + 1 - az) : (az - z)) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be free as well as the diagonal one.
                if (tMaxX > 1f)
                {
                    break;
                }
                if (!grid.IsWalkable(x + sx, z) || !grid.IsWalkable(x, z + sz))
                {
                    return false;
                }
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1f)
                {
                    break;
                }
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1f)
                {
                    break;
                }
                z += sz;
                tMaxZ += tDeltaZ;
            }
            if (!grid.IsWalkable(x, z))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The farthest point toward <paramref name="to"/> reachable from <paramref name="from"/> in a
    /// straight line over walkable cells; when the straight move is blocked, the move slides along
    /// x or z alone, whichever goes farther.
    /// </summary>
    public static Vector2 ClampMove(NavGrid grid, Vector2 from, Vector2 to)
    {
        if (Clear(grid, from, to))
        {
            return to;
        }
        Vector2 alongX = new(to.X, from.Y), alongZ = new(from.X, to.Y);
        Vector2 best = Farthest(grid, from, to);
        float bestSq = Vector2.DistanceSquared(from, best);
        foreach (Vector2 slide in (ReadOnlySpan<Vector2>)[alongX, alongZ])
        {
            Vector2 p = Farthest(grid, from, slide);
            float d = Vector2.DistanceSquared(from, p);
            if (d > bestSq + 1e-10f)
            {
                best = p;
                bestSq = d;
            }
        }
        return best;
    }

    private static Vector2 Farthest(NavGrid grid, Vector2 from, Vector2 to)
    {
        if (Clear(grid, from, to))
        {
            return to;
        }
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Clear(grid, from, Vector2.Lerp(from, to, mid)))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return Vector2.Lerp(from, to, lo);
    }
}
