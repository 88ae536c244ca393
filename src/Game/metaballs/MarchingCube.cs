using System.Collections;

namespace MarchingCubes;

/// <summary>The eight corners of a cube in the classic numbering; corner k is Corner(k + 1).</summary>
internal struct MarchingCube<T> : IEnumerable<T>
{
    /// <summary>Corner 0 (the cube's base cell).</summary>
    public T Corner1;
    /// <summary>Corner 1.</summary>
    public T Corner2;
    /// <summary>Corner 2.</summary>
    public T Corner3;
    /// <summary>Corner 3.</summary>
    public T Corner4;
    /// <summary>Corner 4 (above corner 0).</summary>
    public T Corner5;
    /// <summary>Corner 5.</summary>
    public T Corner6;
    /// <summary>Corner 6.</summary>
    public T Corner7;
    /// <summary>Corner 7.</summary>
    public T Corner8;

    /// <summary>Corner 0..7; any other index is a programming error.</summary>
    public T this[int index]
    {
        readonly get => index switch
        {
            0 => Corner1,
            1 => Corner2,
            2 => Corner3,
            3 => Corner4,
            4 => Corner5,
            5 => Corner6,
            6 => Corner7,
            7 => Corner8,
            _ => throw OutOfRange(index),
        };
        set
        {
            switch (index)
            {
                case 0: Corner1 = value; break;
                case 1: Corner2 = value; break;
                case 2: Corner3 = value; break;
                case 3: Corner4 = value; break;
                case 4: Corner5 = value; break;
                case 5: Corner6 = value; break;
                case 6: Corner7 = value; break;
                case 7: Corner8 = value; break;
                default: throw OutOfRange(index);
            }
        }
    }

    /// <summary>The eight corners in order.</summary>
    public readonly IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < 8; i++)
        {
            yield return this[i];
        }
    }

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static ArgumentOutOfRangeException OutOfRange(int index) =>
        new(nameof(index), index, string.Format(System.Globalization.CultureInfo.InvariantCulture, "There are only 8 corners! You tried to access the corner at index {0}", index));
}
