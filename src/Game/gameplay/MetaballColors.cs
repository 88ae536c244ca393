namespace Gloop.Gameplay;

/// <summary>The blob colours as rows: every per-colour table (<see cref="ByColor{T}"/>) has one row for each, in this order.</summary>
internal static class MetaballColors
{
    /// <summary>The colours, in the order of the enumeration (and of the dealing cycle).</summary>
    public static readonly IReadOnlyList<MetaballColor> All = [MetaballColor.Yellow, MetaballColor.Blue, MetaballColor.Red];

    /// <summary>Whether the value is one of the blob colours.</summary>
    public static bool IsColor(MetaballColor c) => (uint)c < (uint)All.Count;

    /// <summary>The colour after <paramref name="c"/> in the cycle yellow, blue, the third colour, yellow; yellow after a value outside the colours.</summary>
    public static MetaballColor Next(MetaballColor c) => IsColor(c) ? All[((int)c + 1) % All.Count] : MetaballColor.Yellow;
}
