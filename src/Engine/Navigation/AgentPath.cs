using System.Numerics;

namespace Gloop.Engine.Navigation;

/// <summary>
/// One agent's path: straight legs through <see cref="Corners"/> to <see cref="End"/>. A new
/// target near the last planned one only moves the path's end when the last leg can still see
/// it; a full search runs when it cannot, or once the target has drifted by more than half the
/// path's length (the path could then be far from the shortest).
/// </summary>
internal sealed class AgentPath
{
    /// <summary>Drift of the target (world units) that is always absorbed without a new search.</summary>
    public const float MinReplanDrift = 1f;

    /// <summary>Points still to walk through; the agent heads for Corners[Index].</summary>
    public List<Vector2> Corners { get; } = new(16);

    public int Index { get; private set; }

    /// <summary>Where the path ends: the destination, or the nearest reachable point to it.</summary>
    public Vector2 End { get; private set; }

    public NavMeshPathStatus Status { get; private set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Full searches made so far (benchmarks and tests watch this).</summary>
    public int Searches { get; private set; }

    public bool HasPath => Status != NavMeshPathStatus.PathInvalid && Corners.Count > 0;

    /// <summary>The point the agent is heading for now.</summary>
    public Vector2 Steer => Corners[Index];

    private Vector2 _plannedTarget;
    private float _plannedLength;

    public void Clear()
    {
        Corners.Clear();
        Index = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Brings the path up to date for a target; false (and no path) when nothing is reachable.</summary>
    public bool Retarget(NavSurfaceData surface, Vector2 position, Vector2 target)
    {
        if (!surface.ResolveGoal(position, target, out Vector2 goal, out int goalCell, out bool complete))
        {
            Clear();
            return false;
        }
        NavMeshPathStatus status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        NavGrid grid = surface.Grid;
        if (HasPath && Vector2.Distance(target, _plannedTarget) <= MathF.Max(MinReplanDrift, 0.5f * _plannedLength))
        {
            Vector2 legStart = Index < Corners.Count - 1 ? Corners[^2] : position;
            // A goal that moved less than two cells keeps the last leg without a line test; if it
            // did slip behind a corner, the agent's periodic sight check re-plans.
            bool nearOldEnd = Vector2.DistanceSquared(goal, End) < 4f * grid.CellSize * grid.CellSize && status == Status;
            if (nearOldEnd || GridLine.Clear(grid, legStart, goal))
            {
                Corners[^1] = goal;
                End = goal;
                Status = status;
                return true;
            }
        }
        Searches++;
        Corners.Clear();
        Index = 0;
        if (GridLine.Clear(grid, position, goal))
        {
            Corners.Add(goal);
            _plannedLength = Vector2.Distance(position, goal);
        }
        else
        {
            List<int> cells = surface.CellScratch;
            float length = surface.Pathfinder.FindPath(grid.CellOf(position), goalCell, cells);
            if (length < 0f)
            {
                Clear();
                return false;
            }
            PathSmoother.Smooth(grid, position, goal, cells, Corners);
            _plannedLength = length * grid.CellSize;
        }
        _plannedTarget = target;
        End = goal;
        Status = status;
        return true;
    }

    /// <summary>Moves on past corners that are reached, or (with <paramref name="lookAhead"/>) that the agent can already see beyond.</summary>
    public void Advance(NavGrid grid, Vector2 position, bool lookAhead)
    {
        while (Index < Corners.Count - 1 && Vector2.DistanceSquared(position, Corners[Index]) < 1e-6f)
        {
            Index++;
        }
        if (lookAhead && Index < Corners.Count - 1 && GridLine.Clear(grid, position, Corners[Index + 1]))
        {
            Index++;
        }
    }

    /// <summary>Length of the rest of the path from a position (world units).</summary>
    public float Remaining(Vector2 position)
    {
        if (!HasPath)
        {
            return 0f;
        }
        float sum = Vector2.Distance(position, Corners[Index]);
        for (int i = Index + 1; i < Corners.Count; i++)
        {
            sum += Vector2.Distance(Corners[i - 1], Corners[i]);
        }
        return sum;
    }

    /// <summary>Whether the agent is on the path's last leg.</summary>
    public bool OnLastLeg => Index >= Corners.Count - 1;
}
