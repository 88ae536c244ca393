using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Bots;

/// <summary>
/// The connected pieces of a welded surface mesh, and which piece stands over a point of the
/// floor: the pieces are the mesh's vertices joined through its triangles (welded vertices are
/// shared, so two balls melted into one lump are one piece, two lumps side by side are two).
/// Vertices that no triangle uses (the shaded surface keeps the vertices of the triangles it drops,
/// those on the floor and those turned away from the camera) belong to no piece.
/// Buffers grow with the mesh and are kept. Main thread.
/// </summary>
internal sealed class SurfacePieces
{
    private int[] _parent = [];
    private Vector2[] _flat = [];
    private bool[] _used = [];
    private int _count;

    /// <summary>Vertices of the last mesh read.</summary>
    public int VertexCount => _count;

    /// <summary>Pieces of the last mesh read.</summary>
    public int PieceCount { get; private set; }

    /// <summary>Reads the pieces of <paramref name="mesh"/>.</summary>
    public void Read(Mesh mesh)
    {
        _count = mesh.VertexCount;
        if (_parent.Length < _count)
        {
            _parent = new int[Math.Max(_count, _parent.Length * 2)];
            _flat = new Vector2[_parent.Length];
            _used = new bool[_parent.Length];
        }
        Array.Clear(_used, 0, _count);
        for (int i = 0; i < _count; i++)
        {
            _parent[i] = i;
            Vector3 p = mesh.GetPosition(i);
            _flat[i] = new Vector2(p.X, p.Z);
        }
        ReadOnlySpan<ushort> indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            MarkUsed(indices[t]);
            MarkUsed(indices[t + 1]);
            MarkUsed(indices[t + 2]);
            Union(indices[t], indices[t + 1]);
            Union(indices[t + 1], indices[t + 2]);
        }
        int pieces = 0;
        for (int i = 0; i < _count; i++)
        {
            pieces += _used[i] && Find(i) == i ? 1 : 0;
        }
        PieceCount = pieces;
    }

    /// <summary>The piece whose vertex lies nearest to the floor point (x, z) within <paramref name="reach"/>, or −1 when none does.</summary>
    public int PieceAt(Vector2 point, float reach)
    {
        int best = -1;
        float bestD = reach * reach;
        for (int i = 0; i < _count; i++)
        {
            float d = Vector2.DistanceSquared(_flat[i], point);
            if (d <= bestD && _used[i])
            {
                bestD = d;
                best = i;
            }
        }
        return best < 0 ? -1 : Find(best);
    }

    private void MarkUsed(int i)
    {
        if (i < _count)
        {
            _used[i] = true;
        }
    }

    private int Find(int i)
    {
        while (_parent[i] != i)
        {
            _parent[i] = _parent[_parent[i]];
            i = _parent[i];
        }
        return i;
    }

    private void Union(int a, int b)
    {
        if (a >= _count || b >= _count)
        {
            return;
        }
        int ra = Find(a), rb = Find(b);
        if (ra != rb)
        {
            _parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
    }
}
