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
        ReadOnlySpan<bool> walk = grid.Walkable;
        int w = grid.Width, h = grid.Height;
        float inv = 1f / grid.CellSize;
        float ax = (a.X - grid.Origin.X) * inv, az = (a.Y - grid.Origin.Y) * inv;
        float bx = (b.X - grid.Origin.X) * inv, bz = (b.Y - grid.Origin.Y) * inv;
        int x = Math.Min((int)ax, w - 1), z = Math.Min((int)az, h - 1);
        int ex = Math.Min((int)bx, w - 1), ez = Math.Min((int)bz, h - 1);
        int cell = x + z * w;
        if (!walk[cell])
        {
            return false;
        }
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0f ? 1 : -1, sz = dz > 0f ? 1 : -1;
        int stepZ = sz * w;
        float tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0f ? (sx > 0 ? (x + 1 - ax) : (ax - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? (sz > 0 ? (z + 1 - az) : (az - z)) * tDeltaZ : float.PositiveInfinity;
        int left = Math.Abs(ex - x) + Math.Abs(ez - z);
        while (left > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (diff > -1e-6f && diff < 1e-6f)
            {
                // Through a corner: both side cells must be free as well as the diagonal one.
                if (tMaxX > 1f || !walk[cell + sx] || !walk[cell + stepZ])
                {
                    return tMaxX > 1f;
                }
                cell += sx + stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                left -= 2;
            }
            else if (diff < 0f)
            {
                if (tMaxX > 1f)
                {
                    break;
                }
                cell += sx;
                tMaxX += tDeltaX;
                left--;
            }
            else
            {
                if (tMaxZ > 1f)
                {
                    break;
                }
                cell += stepZ;
                tMaxZ += tDeltaZ;
                left--;
            }
            if (!walk[cell])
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
