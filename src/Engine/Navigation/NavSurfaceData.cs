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
        int region = g.Region(g.CellOf(from));
        goal = target;
        goalCell = -1;
        complete = false;
        if (region < 0)
        {
            return false;
        }
        // A crowd chasing one target asks the same question many times a frame, from one region
        // or a few: keep the last few answers.
        for (int k = 0; k < CacheSize; k++)
        {
            ref CachedGoal c = ref _cache[k];
            if (c.Valid && c.Target == target && c.Region == region)
            {
                goal = c.Goal;
                goalCell = c.Cell;
                complete = c.Complete;
                return goalCell >= 0;
            }
        }
        if (g.IsWalkablePoint(target) && g.Region(g.CellOf(target)) == region)
        {
            goalCell = g.CellOf(target);
            complete = true;
        }
        else
        {
            goalCell = g.NearestWalkable(target, region);
            if (goalCell >= 0)
            {
                goal = g.CellCenter(goalCell);
            }
        }
        _cache[_cacheNext] = new CachedGoal(true, target, region, goal, goalCell, complete);
        _cacheNext = (_cacheNext + 1) % CacheSize;
        return goalCell >= 0;
    }

    private const int CacheSize = 4;

    private readonly CachedGoal[] _cache = new CachedGoal[CacheSize];
    private int _cacheNext;

    private readonly record struct CachedGoal(bool Valid, Vector2 Target, int Region, Vector2 Goal, int Cell, bool Complete);
}
