using System.Numerics;

namespace Gloop.Engine.Navigation;

/// <summary>
/// Turns a cell path into a few straight legs (string pulling by line of sight): from each corner
/// the path goes straight to the farthest later point it can still see.
/// </summary>
internal static class PathSmoother
{
    /// <summary>
    /// Fills <paramref name="corners"/> with the points to walk through after <paramref name="start"/>,
    /// ending at <paramref name="end"/>. <paramref name="cells"/> are the path's turning points
    /// (or all its cells), standing for themselves by their centres; neighbouring points always
    /// see each other, so the greedy walk never stalls.
    /// </summary>
    public static void Smooth(NavGrid grid, Vector2 start, Vector2 end, List<int> cells, List<Vector2> corners)
    {
        corners.Clear();
        int last = cells.Count - 1;
        int anchor = 0;
        Vector2 from = start;
        while (anchor < last)
        {
            int j = anchor + 1;
            while (j < last && GridLine.Clear(grid, from, Point(grid, cells, j + 1, last, end)))
            {
                j++;
            }
            from = Point(grid, cells, j, last, end);
            corners.Add(from);
            anchor = j;
        }
        if (corners.Count == 0)
        {
            corners.Add(end);
        }
    }

    private static Vector2 Point(NavGrid grid, List<int> cells, int index, int last, Vector2 end) =>
        index == last ? end : grid.CellCenter(cells[index]);
}
