using System.Numerics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Editor;

/// <summary>
/// Says whether a level can be won, for the editor's verdict panel. The game does not carry the
/// solver: the program that opens the editor hands it one (the desktop's comes from the bots'
/// assembly, see docs/ARCHITECTURE.md). Called off the main thread, one level at a time; it
/// should give up soon after <paramref name="cancel"/> is set.
/// </summary>
internal interface ILevelJudge
{
    /// <summary>The verdict on a level the loader accepts, for every colour sequence it can be played with.</summary>
    LevelVerdict Judge(LevelDefinition level, CancellationToken cancel);
}

/// <summary>The solver's answer on a level: one row per colour sequence the level can be played with.</summary>
internal sealed record LevelVerdict(IReadOnlyList<SequenceVerdict> Sequences)
{
    /// <summary>How many of the sequences can be won without a hurt.</summary>
    public int Winnable => Sequences.Count(s => s.Winnable);

    /// <summary>Whether every sequence can be won.</summary>
    public bool All => Sequences.Count > 0 && Winnable == Sequences.Count;
}

/// <summary>
/// One colour sequence of a level: the route that wins it and where it runs tightest, or why it
/// cannot be won.
/// </summary>
/// <param name="Sequence">The player's colours, in order.</param>
/// <param name="Colors">Every blob's colour at start for this sequence.</param>
/// <param name="Problem">Why it cannot be won without a hurt; null when it can.</param>
/// <param name="Legs">The route's legs, one per blob taken, in order (what was found, up to the problem, when not winnable).</param>
/// <param name="Length">The route's length, world units.</param>
/// <param name="LeastClearance">The least distance between the route and a free blob of another colour (centre to centre); infinite when none is ever near.</param>
/// <param name="TightSpot">The point of the route where that least distance is.</param>
/// <param name="TightBlob">The blob it is measured to; -1 when none.</param>
internal sealed record SequenceVerdict(
    IReadOnlyList<MetaballColor> Sequence,
    IReadOnlyList<MetaballColor> Colors,
    string? Problem,
    IReadOnlyList<RouteLeg> Legs,
    float Length,
    float LeastClearance,
    Vector2 TightSpot,
    int TightBlob)
{
    /// <summary>Whether this sequence can be won without a hurt.</summary>
    public bool Winnable => Problem is null;
}

/// <summary>One leg of a route: the colour of the blob it takes and its corners on the floor, from where the last leg ended.</summary>
internal readonly record struct RouteLeg(MetaballColor Color, IReadOnlyList<Vector2> Points);
