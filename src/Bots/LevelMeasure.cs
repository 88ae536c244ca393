using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Bots;

/// <summary>
/// What makes a level hard, measured rather than guessed, for every colour sequence it can be
/// played with: the solver's route (its length, how often the colour changes along it, how near
/// it must pass a blob of another colour), how often a wobbly walk of that route stays clean
/// (a person does not steer like the bot: each turn of the route lands up to a body's width
/// off, and every straight piece sways), and how long the route bot takes to win in the real
/// game. <see cref="Difficulty"/> folds them into one number (docs/levels.md).
/// </summary>
internal static class LevelMeasure
{
    /// <summary>Wobbly walks per sequence.</summary>
    public const int Walks = 60;

    /// <summary>How far a wobbly walk's turns land off the route, at most (world units).</summary>
    public const float Wobble = 0.45f;

    /// <summary>A walk is hurt when it comes this near a blob of another colour: touching, with half the blob's drift.</summary>
    public const float Touch = LevelSolver.ContactDistance + LevelSolver.Drift * 0.5f;

    /// <summary>The difficulty of a level's figures: time to win, the walks' losses, the tightest pass and the colour changes, each weighed (docs/levels.md).</summary>
    public static float Difficulty(LevelFigures f) =>
        f.Seconds / 10f + 4f * (1f - f.WalkWinRate) + 1.5f * MathF.Max(0f, 1.5f - f.LeastMargin) + 0.25f * f.ColorChanges;

    /// <summary>Measures a level in every sequence; null with the problem when a sequence cannot be won.</summary>
    public static LevelFigures? Measure(LevelDefinition level, bool playGame, out string? problem)
    {
        var planner = new RoutePlanner(level);
        float length = 0f, margin = float.MaxValue, walks = 0f, seconds = 0f;
        int changes = 0;
        var inTheWay = new HashSet<int>();
        IReadOnlyList<IReadOnlyList<MetaballColor>> sequences = LevelSolver.Sequences(level);
        foreach (IReadOnlyList<MetaballColor> sequence in sequences)
        {
            SolverRoute route = LevelSolver.Solve(level, sequence, planner);
            problem = route.Problem ?? LevelSolver.Verify(route);
            if (problem is not null)
            {
                problem = $"{level.Source} [{string.Join("-", sequence)}]: {problem}";
                return null;
            }
            length += route.Length;
            PropsInTheWay(route, inTheWay);
            changes = Math.Max(changes, ColorChanges(route));
            margin = MathF.Min(margin, LeastDistance(route) - LevelSolver.ContactDistance);
            walks += WalkWinRate(route, StableHash(level.Source));
            if (playGame)
            {
                float s = SecondsToWin(level, sequence);
                if (s < 0f)
                {
                    problem = $"{level.Source} [{string.Join("-", sequence)}]: the route bot did not win in the game";
                    return null;
                }
                seconds += s;
            }
            else
            {
                seconds += EstimatedSeconds(route);
            }
        }
        problem = null;
        int n = sequences.Count;
        return new LevelFigures(level.Source, level.Name, level.Blobs.Count, level.Walls.Count, length / n, changes, margin, walks / n, seconds / n, inTheWay.Count);
    }

    // The walks' seed from the file's name, the same in every run (string hashes are not).
    private static ulong StableHash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h = (h ^ c) * 1099511628211UL;
        }
        return h;
    }

    /// <summary>How near the route a prop must stand to be in the way: the player's blob brushes it.</summary>
    public const float PropReach = 0.9f;

    // The props the route brushes past (the player's blob touches them as it goes by).
    private static void PropsInTheWay(SolverRoute route, HashSet<int> found)
    {
        IReadOnlyList<PropPlacement> props = route.Level.Props;
        foreach (SolverStep step in route.Steps)
        {
            for (int i = 1; i < step.Path.Count; i++)
            {
                for (int k = 0; k < props.Count; k++)
                {
                    if (RoutePlanner.SegmentPointDistanceSquared(step.Path[i - 1], step.Path[i], props[k].Position) <= PropReach * PropReach)
                    {
                        found.Add(k);
                    }
                }
            }
        }
    }

    /// <summary>Whether two walls make a corridor: parallel, side by side 2 to 3.2 apart, alongside each other for 2 units or more.</summary>
    public static bool Corridor(WallBox a, WallBox b)
    {
        if (MathF.Abs(((a.Rotation - b.Rotation) % 180f + 180f) % 180f) > 0.5f)
        {
            return false;
        }
        // In a's own axes: along its long side, and across it.
        bool longX = a.Size.X >= a.Size.Y;
        Vector2 d = LevelLoader.Rotate(b.Center - a.Center, -a.Rotation);
        float along = longX ? d.X : d.Y, across = longX ? d.Y : d.X;
        float lenA = MathF.Max(a.Size.X, a.Size.Y), lenB = MathF.Max(b.Size.X, b.Size.Y);
        float overlap = MathF.Min(lenA, lenB) * 0.5f + MathF.Max(lenA, lenB) * 0.5f - MathF.Abs(along);
        return MathF.Abs(across) is >= 2f and <= 3.2f && overlap >= 2f && (b.Size.X >= b.Size.Y) == longX;
    }

    /// <summary>Times the colour changes along the route.</summary>
    public static int ColorChanges(SolverRoute route)
    {
        int changes = 0;
        for (int i = 1; i < route.Steps.Count; i++)
        {
            changes += route.Steps[i].Color != route.Steps[i - 1].Color ? 1 : 0;
        }
        return changes;
    }

    /// <summary>The nearest the route comes to a free blob of another colour (centre to centre).</summary>
    public static float LeastDistance(SolverRoute route) => LeastDistance(route, null);

    /// <summary>The share of wobbly walks of the route that touch no blob of another colour.</summary>
    public static float WalkWinRate(SolverRoute route, ulong seed)
    {
        var rng = new GameRandom(seed + 1);
        int clean = 0;
        for (int w = 0; w < Walks; w++)
        {
            clean += LeastDistance(route, rng) >= Touch ? 1 : 0;
        }
        return clean / (float)Walks;
    }

    // The route's least distance to a blob it must not touch; with a random source, of a walk whose turns land off the route.
    private static float LeastDistance(SolverRoute route, GameRandom? wobble)
    {
        LevelDefinition level = route.Level;
        var taken = new bool[level.Blobs.Count];
        float least = float.MaxValue;
        foreach (SolverStep step in route.Steps)
        {
            Vector2 a = step.Path[0];
            for (int i = 1; i < step.Path.Count; i++)
            {
                Vector2 b = step.Path[i];
                if (wobble is not null && i < step.Path.Count - 1)
                {
                    b += wobble.InsideUnitCircle() * Wobble;
                }
                // A straight piece sways: its middle lands off the line too.
                Vector2 mid = (a + b) * 0.5f;
                if (wobble is not null)
                {
                    mid += wobble.InsideUnitCircle() * (Wobble * 0.5f);
                }
                for (int k = 0; k < taken.Length; k++)
                {
                    if (!taken[k] && route.Colors[k] != step.Color)
                    {
                        Vector2 p = level.Blobs[k].Position;
                        float d2 = MathF.Min(RoutePlanner.SegmentPointDistanceSquared(a, mid, p), RoutePlanner.SegmentPointDistanceSquared(mid, b, p));
                        least = MathF.Min(least, MathF.Sqrt(d2));
                    }
                }
                a = b;
            }
            taken[step.Blob] = true;
        }
        return least == float.MaxValue ? 99f : least;
    }

    // Without the game: the route at the player's speed, a second per colour change, half a second per blob.
    private static float EstimatedSeconds(SolverRoute route) => route.Length / 3f + ColorChanges(route) + 0.5f * route.Steps.Count;

    /// <summary>Game seconds the route bot takes to win the level in the real game (no surface), or −1 when it does not.</summary>
    public static float SecondsToWin(LevelDefinition level, IReadOnlyList<MetaballColor> sequence)
    {
        LevelDefinition fixedLevel = level with { ColorSequence = [.. sequence] };
        using World world = BotWorld.Create(new BotWorldOptions
        {
            Catalog = LevelCatalog.Of([fixedLevel]),
            Bot = BotKind.Good,
            Seed = 7,
            Surface = false,
            Invariants = false,
            RouteBotPlaysOn = false,
        }, out _);
        float limit = 30f + LevelSolver.Solve(fixedLevel, sequence).Length;
        for (int frame = 0; frame < (int)(limit * 60f); frame++)
        {
            world.Step(1f / 60f);
            LevelAttempt attempt = LevelAttempt.Of(world);
            if (attempt.Controller is { } ui && (ui.IsFailed || ui.VictoryCanvas is { ActiveSelf: true }))
            {
                return ui.IsFailed ? -1f : (float)world.Clock.Time;
            }
        }
        return -1f;
    }
}

/// <summary>A level's measured figures (means over its sequences, except the worst-case margin and changes).</summary>
/// <param name="Source">Its file.</param>
/// <param name="Name">Its title.</param>
/// <param name="Blobs">How many blobs.</param>
/// <param name="Walls">How many inner walls.</param>
/// <param name="RouteLength">The solver's route, world units.</param>
/// <param name="ColorChanges">Colour changes along the route.</param>
/// <param name="LeastMargin">How near the route passes to touching a blob of another colour (beyond touching), world units.</param>
/// <param name="WalkWinRate">Share of wobbly walks that win without a hurt.</param>
/// <param name="Seconds">Game seconds to win (the route bot in the game, or estimated).</param>
/// <param name="PropsInTheWay">Props the route brushes past, in any sequence.</param>
internal sealed record LevelFigures(string Source, string Name, int Blobs, int Walls, float RouteLength, int ColorChanges, float LeastMargin, float WalkWinRate, float Seconds, int PropsInTheWay)
{
    /// <summary>The folded difficulty.</summary>
    public float Difficulty => LevelMeasure.Difficulty(this);
}
