using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MarchingCubes;

/// <summary>An index per cube edge (kept for tools; the mesher does not fill it).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct IndexList : IEnumerable<int>
{
    /// <summary>Entry of edge 0.</summary>
    public int _c1;
    /// <summary>Entry of edge 1.</summary>
    public int _c2;
    /// <summary>Entry of edge 2.</summary>
    public int _c3;
    /// <summary>Entry of edge 3.</summary>
    public int _c4;
    /// <summary>Entry of edge 4.</summary>
    public int _c5;
    /// <summary>Entry of edge 5.</summary>
    public int _c6;
    /// <summary>Entry of edge 6.</summary>
    public int _c7;
    /// <summary>Entry of edge 7.</summary>
    public int _c8;
    /// <summary>Entry of edge 8.</summary>
    public int _c9;
    /// <summary>Entry of edge 9.</summary>
    public int _c10;
    /// <summary>Entry of edge 10.</summary>
    public int _c11;
    /// <summary>Entry of edge 11.</summary>
    public int _c12;

    /// <summary>Entry 0..11 (entry k belongs to cube edge k); any other index is a programming error.</summary>
    public int this[int index]
    {
        // The twelve members are laid out one after the other, so entry k sits k places past the first.
        readonly get => Unsafe.Add(ref Unsafe.AsRef(in _c1), EdgeListIndex.Check(index));
        set => Unsafe.Add(ref _c1, EdgeListIndex.Check(index)) = value;
    }

    /// <summary>The twelve entries in order.</summary>
    public readonly IEnumerator<int> GetEnumerator()
    {
        for (int i = 0; i < 12; i++)
        {
            yield return this[i];
        }
    }

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
