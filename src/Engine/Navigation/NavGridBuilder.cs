using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Physics;

namespace Gloop.Engine.Navigation;

/// <summary>Rasterises obstacle footprints into a walkable grid with clearance for an agent radius.</summary>
internal static class NavGridBuilder
{
    /// <summary>Most cells a grid may have; a finer request is coarsened to fit.</summary>
    public const int MaxCells = 4_000_000;

    /// <summary>
    /// Builds a grid over [min, max] with square cells of <paramref name="cellSize"/>. A cell is
    /// blocked when any obstacle comes closer than <paramref name="radius"/> to any point of it.
    /// Returns null (and logs why) for an empty or non-finite area.
    /// </summary>
    public static NavGrid? Build(ReadOnlySpan<Footprint> obstacles, Vector2 min, Vector2 max, float cellSize, float radius, string owner)
    {
        Vector2 size = max - min;
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X <= 0f || size.Y <= 0f)
        {
            Log.Error("Navigation surface '{0}': the area to build is empty ({1} by {2} units); nothing was built", owner, size.X, size.Y);
            return null;
        }
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            Log.Error("Navigation surface '{0}': cell size {1} is not a positive number; using 0.25", owner, cellSize);
            cellSize = 0.25f;
        }
        radius = MathF.Max(0f, radius);
        double cells = Math.Ceiling(size.X / cellSize) * Math.Ceiling(size.Y / cellSize);
        if (cells > MaxCells)
        {
            float coarser = MathF.Sqrt(size.X * size.Y / MaxCells) * 1.01f;
            Log.Warning("Navigation surface '{0}': {1} cells of {2} units is too fine for {3} by {4} units; using cells of {5}", owner, cells, cellSize, size.X, size.Y, coarser);
            cellSize = coarser;
        }
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        int h = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        var walkable = new bool[w * h];
        Array.Fill(walkable, true);
        foreach (ref readonly Footprint f in obstacles)
        {
            (Vector2 fMin, Vector2 fMax) = f.FlatBounds();
            int x0 = Math.Max(0, (int)MathF.Floor((fMin.X - radius - min.X) / cellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((fMin.Y - radius - min.Y) / cellSize));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((fMax.X + radius - min.X) / cellSize));
            int z1 = Math.Min(h - 1, (int)MathF.Floor((fMax.Y + radius - min.Y) / cellSize));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int cell = x + z * w;
                    if (!walkable[cell])
                    {
                        continue;
                    }
                    Vector2 cMin = min + new Vector2(x, z) * cellSize;
                    if (f.DistanceToRect(cMin, cMin + new Vector2(cellSize)) < radius)
                    {
                        walkable[cell] = false;
                    }
                }
            }
        }
        return new NavGrid(min, cellSize, w, h, walkable);
    }
}
