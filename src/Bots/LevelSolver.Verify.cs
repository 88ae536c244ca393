using System.Numerics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Bots;

/// <summary>The exact check of a route, independent of the planner's grid.</summary>
public static partial class LevelSolver
{
    /// <summary>
    /// Walks a winnable route leg by leg and says what is wrong with it, or null: every blob is
    /// taken once, in the sequence's colour order; each leg starts where the last one ended;
    /// every straight piece keeps <see cref="RoutePlanner.WallClearance"/> from the walls and the
    /// edge and <see cref="Clearance"/> from the place of every free blob of another colour at
    /// its time (measured exactly, segment to point and segment to box); and each leg ends within
    /// <see cref="Reach"/> of the blob it takes.
    /// </summary>
    public static string? Verify(SolverRoute route)
    {
        LevelDefinition level = route.Level;
        var taken = new bool[level.Blobs.Count];
        Vector2 at = level.PlayerStart;
        int phase = 0;
        float c2 = Clearance * Clearance;
        for (int s = 0; s < route.Steps.Count; s++)
        {
            SolverStep step = route.Steps[s];
            MetaballColor current = route.Sequence[phase];
            if (step.Blob < 0 || step.Blob >= taken.Length || taken[step.Blob])
            {
                return $"leg {s}: blobs[{step.Blob}] is not a blob still to take";
            }
            if (route.Colors[step.Blob] != current)
            {
                return $"leg {s}: blobs[{step.Blob}] is {route.Colors[step.Blob]} while the player is {current}";
            }
            if (step.Path.Count < 2 || step.Path[0] != at)
            {
                return $"leg {s} does not start where the last one ended";
            }
            for (int i = 1; i < step.Path.Count; i++)
            {
                Vector2 a = step.Path[i - 1], b = step.Path[i];
                for (int k = 0; k < taken.Length; k++)
                {
                    if (!taken[k] && route.Colors[k] != current && RoutePlanner.SegmentPointDistanceSquared(a, b, level.Blobs[k].Position) < c2)
                    {
                        return $"leg {s} passes within {MathF.Sqrt(RoutePlanner.SegmentPointDistanceSquared(a, b, level.Blobs[k].Position)):0.00} of blobs[{k}] ({route.Colors[k]})";
                    }
                }
                // The first piece may leave a start that is nearer a wall than paths go, by the controller's own radius.
                float wall = s == 0 && i == 1 ? PlayerContactRadius : RoutePlanner.WallClearance;
                if (!LevelLoader.Inside(b, level.ArenaSize, wall) || (i > 1 && !LevelLoader.Inside(a, level.ArenaSize, wall)))
                {
                    return $"leg {s} leaves the floor";
                }
                foreach (WallBox w in level.Walls)
                {
                    if (RoutePlanner.SegmentWallDistance(a, b, w) < wall)
                    {
                        return $"leg {s} passes through or too near a wall";
                    }
                }
            }
            at = step.Path[^1];
            if (Vector2.Distance(at, level.Blobs[step.Blob].Position) > Reach + 1e-4f)
            {
                return $"leg {s} ends {Vector2.Distance(at, level.Blobs[step.Blob].Position):0.00} from blobs[{step.Blob}], out of reach";
            }
            taken[step.Blob] = true;
            bool last = true;
            for (int k = 0; k < taken.Length; k++)
            {
                last &= taken[k] || route.Colors[k] != current;
            }
            if (last && phase + 1 < route.Sequence.Count)
            {
                phase++;
            }
        }
        return Array.IndexOf(taken, false) is int left and >= 0 ? $"blobs[{left}] is never taken" : null;
    }
}
