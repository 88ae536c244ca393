using System.Collections;
using System.Numerics;

namespace MarchingCubes;

/// <summary>A normal per cube edge (kept for tools; the mesher does not fill it).</summary>
public struct NormalsList : IEnumerable<Vector3>
{
    /// <summary>Entry of edge 0.</summary>
    public Vector3 _n1;
    /// <summary>Entry of edge 1.</summary>
    public Vector3 _n2;
    /// <summary>Entry of edge 2.</summary>
    public Vector3 _n3;
    /// <summary>Entry of edge 3.</summary>
    public Vector3 _n4;
    /// <summary>Entry of edge 4.</summary>
    public Vector3 _n5;
    /// <summary>Entry of edge 5.</summary>
    public Vector3 _n6;
    /// <summary>Entry of edge 6.</summary>
    public Vector3 _n7;
    /// <summary>Entry of edge 7.</summary>
    public Vector3 _n8;
    /// <summary>Entry of edge 8.</summary>
    public Vector3 _n9;
    /// <summary>Entry of edge 9.</summary>
    public Vector3 _n10;
    /// <summary>Entry of edge 10.</summary>
    public Vector3 _n11;
    /// <summary>Entry of edge 11.</summary>
    public Vector3 _n12;

    /// <summary>Entry 0..11 (entry k belongs to cube edge k); any other index is a programming error.</summary>
    public Vector3 this[int index]
    {
        readonly get => index switch
        {
            0 => _n1,
            1 => _n2,
            2 => _n3,
            3 => _n4,
            4 => _n5,
            5 => _n6,
            6 => _n7,
            7 => _n8,
            8 => _n9,
            9 => _n10,
            10 => _n11,
            11 => _n12,
            _ => throw OutOfRange(index),
        };
        set
        {
            switch (index)
            {
                case 0: _n1 = value; break;
                case 1: _n2 = value; break;
                case 2: _n3 = value; break;
                case 3: _n4 = value; break;
                case 4: _n5 = value; break;
                case 5: _n6 = value; break;
                case 6: _n7 = value; break;
                case 7: _n8 = value; break;
                case 8: _n9 = value; break;
                case 9: _n10 = value; break;
                case 10: _n11 = value; break;
                case 11: _n12 = value; break;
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
