using System.Numerics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// Finds a route that wins a level without a single hurt for a given colour sequence, or says
/// why there is none. It deals the blobs' colours as the spawner does (the player's first colour
/// to every blob whose trigger the spawner's start-up sphere reaches, the three colours in turn to
/// the rest, unless the level keeps its own), then takes the blobs colour by colour in the
/// sequence's order, each time going to the nearest blob of the current colour by a path that
/// keeps clear of every free blob of another colour. Close enough to touch counts as touching:
/// the clearance is the contact distance of the two shapes that meet (the player's controller
/// and a blob's trigger), the farthest a blob strays from its place while it drifts, and a
/// margin. After the last blob of a colour it waits for the colour to change where it stands
/// (the change comes a second later; absorbed blobs, which sweep up free blobs of their own
/// colour, never hurt). Static: it plans on the level file, not on a running game; every route
/// it gives passes <see cref="Verify"/>.
/// </summary>
public static partial class LevelSolver
{
    /// <summary>Radius of the player's contact shape: its character controller, an upright capsule that is a sphere at its height of 1 (the level scene sets it).</summary>
    internal const float PlayerContactRadius = 0.5f;

    /// <summary>The player touches a blob when their centres come this close or closer (the two shapes touching counts).</summary>
    internal const float ContactDistance = PlayerContactRadius + GameContent.BlobTriggerRadius;

    /// <summary>How far a free blob strays from its place: its idle loop passes through the place, so up to the loop's diameter.</summary>
    internal const float Drift = 2f * 0.12f;

    /// <summary>What a route keeps beyond touching distance and drift, for the steering's imprecision.</summary>
    internal const float Margin = 0.16f;

    /// <summary>How close the route goes to the blob it takes: near enough to touch it wherever its drift has taken it.</summary>
    internal const float Reach = ContactDistance - Drift - 0.01f;

    /// <summary>How far the route keeps from the blobs it must not touch.</summary>
    internal const float Clearance = ContactDistance + Drift + Margin;

    /// <summary>Blobs whose trigger the spawner's start-up sphere around the player reaches take the player's colour: its radius and a trigger's.</summary>
    internal const float NearPlayer = BlobSpawner.NearPlayerRadius + GameContent.BlobTriggerRadius;

    /// <summary>The three rotations a player can draw.</summary>
    internal static readonly MetaballColor[][] Rotations =
    [
        [MetaballColor.Yellow, MetaballColor.Blue, MetaballColor.Red],
        [MetaballColor.Blue, MetaballColor.Red, MetaballColor.Yellow],
        [MetaballColor.Red, MetaballColor.Yellow, MetaballColor.Blue],
    ];

    /// <summary>The sequences the level can be played with: its own when fixed, else the three rotations.</summary>
    public static IReadOnlyList<IReadOnlyList<MetaballColor>> Sequences(LevelDefinition level) =>
        level.ColorSequence is { } fixedSequence ? [fixedSequence] : Rotations;

    /// <summary>The colours the blobs will have at start for a player whose first colour is <paramref name="first"/>.</summary>
    internal static MetaballColor[] DealtColors(LevelDefinition level, MetaballColor first)
    {
        var colors = new MetaballColor[level.Blobs.Count];
        if (level.ManualSetBlobsColor)
        {
            for (int i = 0; i < colors.Length; i++)
            {
                colors[i] = level.Blobs[i].Color ?? MetaballColor.Yellow;
            }
            return colors;
        }
        MetaballColor deal = MetaballColor.Yellow;
        for (int i = 0; i < colors.Length; i++)
        {
            // As the physics test does it: squared distance against the squared sum of the radii, touching included.
            if (Vector2.DistanceSquared(level.Blobs[i].Position, level.PlayerStart) <= NearPlayer * NearPlayer)
            {
                colors[i] = first;
                continue;
            }
            colors[i] = deal;
            deal = deal switch
            {
                MetaballColor.Yellow => MetaballColor.Blue,
                MetaballColor.Blue => MetaballColor.Red,
                _ => MetaballColor.Yellow,
            };
        }
        return colors;
    }

    /// <summary>Plans a hurt-free winning route for one colour sequence.</summary>
    public static SolverRoute Solve(LevelDefinition level, IReadOnlyList<MetaballColor> sequence, RoutePlanner? planner = null)
    {
        planner ??= new RoutePlanner(level);
        MetaballColor[] colors = DealtColors(level, sequence[0]);
        var free = new List<int>(Enumerable.Range(0, colors.Length));
        var steps = new List<SolverStep>();
        Vector2 at = level.PlayerStart;
        for (int i = 0; i < colors.Length; i++)
        {
            // Only designer colours can put one there (dealing gives the start's surroundings the player's colour).
            float d = Vector2.Distance(at, level.Blobs[i].Position);
            if (colors[i] != sequence[0] && d < Clearance)
            {
                return new SolverRoute(level, sequence, colors, steps, $"the player starts {d:0.##} from blobs[{i}] ({colors[i]}), a blob of another colour: nearer than {Clearance:0.##} it may touch the player before it gets away");
            }
        }
        int phase = 0;
        var avoid = new List<Vector2>();
        while (free.Count > 0)
        {
            MetaballColor current = sequence[phase];
            List<int> targets = free.FindAll(i => colors[i] == current);
            if (targets.Count == 0)
            {
                string left = string.Join(", ", free.Select(i => $"blobs[{i}] ({colors[i]})"));
                return new SolverRoute(level, sequence, colors, steps, $"stuck on {current}: no {current} blob is left to take, so the colour never changes, and {left} remain");
            }
            avoid.Clear();
            foreach (int i in free)
            {
                if (colors[i] != current)
                {
                    avoid.Add(level.Blobs[i].Position);
                }
            }
            // One search to the nearest of them (by path length).
            var places = new Vector2[targets.Count];
            for (int k = 0; k < places.Length; k++)
            {
                places[k] = level.Blobs[targets[k]].Position;
            }
            List<Vector2>? best = planner.Path(at, places, Reach, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(avoid), Clearance, out int reached);
            int bestBlob = best is null ? -1 : targets[reached];
            if (best is null)
            {
                string list = string.Join(", ", targets.Select(i => $"blobs[{i}]"));
                return new SolverRoute(level, sequence, colors, steps, $"no {current} blob ({list}) can be reached from ({at.X:0.##}, {at.Y:0.##}) without touching a blob of another colour or a wall");
            }
            steps.Add(new SolverStep(bestBlob, current, best));
            free.Remove(bestBlob);
            at = best[^1];
            if (targets.Count == 1 && phase + 1 < sequence.Count)
            {
                phase++; // the last of this colour: the player changes colour a second later, here
            }
        }
        return new SolverRoute(level, sequence, colors, steps, null);
    }
}

/// <summary>One leg of a route: the blob taken, its colour, and the path to where it is touched.</summary>
public sealed record SolverStep(int Blob, MetaballColor Color, List<Vector2> Path);

/// <summary>A solver's answer for one level and sequence.</summary>
/// <param name="Level">The level.</param>
/// <param name="Sequence">The player's colour sequence.</param>
/// <param name="Colors">Every blob's colour at start.</param>
/// <param name="Steps">The legs, in order (the whole route when winnable).</param>
/// <param name="Problem">Why the level cannot be won without a hurt, or null.</param>
public sealed record SolverRoute(LevelDefinition Level, IReadOnlyList<MetaballColor> Sequence, MetaballColor[] Colors, List<SolverStep> Steps, string? Problem)
{
    /// <summary>Whether the route wins without a hurt.</summary>
    public bool Winnable => Problem is null;

    /// <summary>Length of the whole route, world units.</summary>
    public float Length => Steps.Sum(s => RoutePlanner.Length(s.Path));
}
