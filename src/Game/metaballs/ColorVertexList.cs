using System.Collections;
using System.Numerics;

namespace MarchingCubes;

/// <summary>Colour of the surface vertex on each cut edge of a cube.</summary>
public struct ColorVertexList : IEnumerable<Vector3>
{
    /// <summary>Entry of edge 0.</summary>
    public Vector3 _c1;
    /// <summary>Entry of edge 1.</summary>
    public Vector3 _c2;
    /// <summary>Entry of edge 2.</summary>
    public Vector3 _c3;
    /// <summary>Entry of edge 3.</summary>
    public Vector3 _c4;
    /// <summary>Entry of edge 4.</summary>
    public Vector3 _c5;
    /// <summary>Entry of edge 5.</summary>
    public Vector3 _c6;
    /// <summary>Entry of edge 6.</summary>
    public Vector3 _c7;
    /// <summary>Entry of edge 7.</summary>
    public Vector3 _c8;
    /// <summary>Entry of edge 8.</summary>
    public Vector3 _c9;
    /// <summary>Entry of edge 9.</summary>
    public Vector3 _c10;
    /// <summary>Entry of edge 10.</summary>
    public Vector3 _c11;
    /// <summary>Entry of edge 11.</summary>
    public Vector3 _c12;

    /// <summary>Entry 0..11 (entry k belongs to cube edge k); any other index is a programming error.</summary>
    public Vector3 this[int index]
    {
        readonly get => index switch
        {
            0 => _c1,
            1 => _c2,
            2 => _c3,
            3 => _c4,
            4 => _c5,
            5 => _c6,
            6 => _c7,
            7 => _c8,
            8 => _c9,
            9 => _c10,
            10 => _c11,
            11 => _c12,
            _ => throw OutOfRange(index),
        };
        set
        {
            switch (index)
            {
                case 0: _c1 = value; break;
                case 1: _c2 = value; break;
                case 2: _c3 = value; break;
                case 3: _c4 = value; break;
                case 4: _c5 = value; break;
                case 5: _c6 = value; break;
                case 6: _c7 = value; break;
                case 7: _c8 = value; break;
                case 8: _c9 = value; break;
                case 9: _c10 = value; break;
                case 10: _c11 = value; break;
                case 11: _c12 = value; break;
                default: throw OutOfRange(index);
            }
        }
    }

    /// <summary>The twelve entries in order.</summary>
    public readonly IEnumerator<Vector3> GetEnumerator()
    {
        for (int i = 0; i < 12; i++)
        {
            yield return this[i];
        }
    }

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static ArgumentOutOfRangeException OutOfRange(int index) =>
        new(nameof(index), index, string.Format(System.Globalization.CultureInfo.InvariantCulture, "There are only 12 vertices! You tried to access the vertex at index {0}", index));
}
