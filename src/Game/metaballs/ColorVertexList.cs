using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MarchingCubes;

/// <summary>Colour of the surface vertex on each cut edge of a cube.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ColorVertexList : IEnumerable<Vector3>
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
        // The twelve members are laid out one after the other, so entry k sits k places past the first.
        readonly get => Unsafe.Add(ref Unsafe.AsRef(in _c1), EdgeListIndex.Check(index));
        set => Unsafe.Add(ref _c1, EdgeListIndex.Check(index)) = value;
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
}
