using System.Numerics;
using Gloop.Editor;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Bots;

/// <summary>
/// The level solver as the editor's judge: every colour sequence the level can be played with,
/// its route as legs on the floor, and where the route runs tightest, the least distance from
/// any of its straight pieces to a blob of another colour still free at that time (the solver
/// keeps <see cref="LevelSolver.Clearance"/>; what is above it is the level's slack). Runs on
/// the editor's worker thread, one call at a time (a call made beside another plans on grids of
/// its own).
/// </summary>
internal sealed class SolverJudge : ILevelJudge
{
    // The last call's planner, whose grids the next call of the same arena size takes over.
    private RoutePlanner? _spare;

    public LevelVerdict Judge(LevelDefinition level, CancellationToken cancel)
    {
        var planner = new RoutePlanner(level, Interlocked.Exchange(ref _spare, null));
        try
        {
            return Judge(level, planner, cancel);
        }
        finally
        {
            _spare = planner;
        }
    }

    private static LevelVerdict Judge(LevelDefinition level, RoutePlanner planner, CancellationToken cancel)
    {
        var rows = new List<SequenceVerdict>();
        foreach (IReadOnlyList<MetaballColor> sequence in LevelSolver.Sequences(level))
        {
            cancel.ThrowIfCancellationRequested();
            SolverRoute route = LevelSolver.Solve(level, sequence, planner);
            string? problem = route.Problem ?? LevelSolver.Verify(route);
            rows.Add(Row(route, problem));
        }
        return new LevelVerdict(rows);
    }

    /// <summary>One sequence's row: the legs, the length and the tightest place along the route.</summary>
    internal static SequenceVerdict Row(SolverRoute route, string? problem)
    {
        LevelDefinition level = route.Level;
        var taken = new bool[level.Blobs.Count];
        var legs = new List<RouteLeg>(route.Steps.Count);
        float least = float.PositiveInfinity;
        Vector2 spot = level.PlayerStart;
        int blob = -1;
        foreach (SolverStep step in route.Steps)
        {
            legs.Add(new RouteLeg(step.Color, [.. step.Path]));
            for (int i = 1; i < step.Path.Count; i++)
            {
                Vector2 a = step.Path[i - 1], b = step.Path[i];
                for (int k = 0; k < taken.Length; k++)
                {
                    if (taken[k] || route.Colors[k] == step.Color)
                    {
                        continue;
                    }
                    Vector2 p = level.Blobs[k].Position;
                    float d = MathF.Sqrt(RoutePlanner.SegmentPointDistanceSquared(a, b, p));
                    if (d < least)
                    {
                        least = d;
                        blob = k;
                        spot = Closest(a, b, p);
                    }
                }
            }
            if (step.Blob >= 0 && step.Blob < taken.Length)
            {
                taken[step.Blob] = true;
            }
        }
        return new SequenceVerdict(route.Sequence, route.Colors, problem, legs, route.Length, least, spot, blob);
    }

    private static Vector2 Closest(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + ab * t;
    }
}
