namespace Gloop.Gameplay;

/// <summary>
/// One value per blob colour (a row of <see cref="MetaballColors.All"/> each): the per-colour
/// materials, effects, lists and tints of the game are tables of this, and their named members
/// (<c>YellowMaterial</c>, <c>BlueBlobs</c>...) read and write its rows. Indexing a value outside
/// the colours is an error; <see cref="Find"/> answers the default for one, for the rules whose
/// answer to such a value is to do nothing.
/// </summary>
internal sealed class ByColor<T>
{
    private readonly T[] _values = new T[MetaballColors.All.Count];

    /// <summary>A table with every row at the default.</summary>
    public ByColor()
    {
    }

    /// <summary>A table whose rows are made by <paramref name="make"/>, in the order of <see cref="MetaballColors.All"/>.</summary>
    public ByColor(Func<MetaballColor, T> make)
    {
        foreach (MetaballColor c in MetaballColors.All)
        {
            _values[(int)c] = make(c);
        }
    }

    /// <summary>The row of a colour; a value outside the colours throws.</summary>
    public T this[MetaballColor color]
    {
        get => _values[IndexOf(color)];
        set => _values[IndexOf(color)] = value;
    }

    /// <summary>The row of a colour, or the default for a value outside the colours.</summary>
    public T? Find(MetaballColor color) => MetaballColors.IsColor(color) ? _values[(int)color] : default;

    private static int IndexOf(MetaballColor color) => MetaballColors.IsColor(color)
        ? (int)color
        : throw new ArgumentOutOfRangeException(nameof(color), color, "Not a blob colour");
}
