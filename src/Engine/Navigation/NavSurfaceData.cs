using System.Numerics;

namespace Gloop.Engine.Navigation;

/// <summary>A built navigation surface: its grid, a pathfinder over it, and scratch for path queries.</summary>
internal sealed class NavSurfaceData(NavGrid grid, float baseHeight, string name)
{
    public NavGrid Grid { get; } = grid;

    public GridPathfinder Pathfinder { get; } = new(grid);

    /// <summary>Height of the walkable plane (world y).</summary>
    public float BaseHeight { get; } = baseHeight;

    /// <summary>Name of the surface's object, for log lines.</summary>
    public string Name { get; } = name;

    /// <summary>Cell path scratch shared by every query on this surface (main thread only).</summary>
    public List<int> CellScratch { get; } = new(256);

    /// <summary>
    /// Where an agent standing at <paramref name="from"/> should head for <paramref name="target"/>:
    /// the target itself when it is walkable and connected, else the centre of the nearest cell of
    /// the agent's own region. False when the agent's region is empty.
    /// </summary>
    public bool ResolveGoal(Vector2 from, Vector2 target, out Vector2 goal, out int goalCell, out bool complete)
    {
        NavGrid g = Grid;
        int startCell = g.CellOf(from);
        int region = g.Region(startCell);
        goal = target;
        goalCell = -1;
        complete = false;
        if (region < 0)
        {
            return false;
        }
        if (g.IsWalkablePoint(target))
        {
            int cell = g.CellOf(target);
            if (g.Region(cell) == region)
            {
                goalCell = cell;
                complete = true;
                return true;
            }
        }
        goalCell = g.NearestWalkable(target, region);
        if (goalCell < 0)
        {
            return false;
        }
        goal = g.CellCenter(goalCell);
        return true;
    }
}
