using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MarchingCubes;

/// <summary>A normal per cube edge (kept for tools; the mesher does not fill it).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct NormalsList : IEnumerable<Vector3>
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
        // The twelve members are laid out one after the other, so entry k sits k places past the first.
        readonly get => Unsafe.Add(ref Unsafe.AsRef(in _n1), EdgeListIndex.Check(index));
        set => Unsafe.Add(ref _n1, EdgeListIndex.Check(index)) = value;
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
