using System.Numerics;
using System.Runtime.CompilerServices;
using Gloop.Engine.Meshes;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Finds the feature edges of meshes (boundaries, and folds sharper than a crease angle) and
/// keeps them per mesh and mesh version, for as long as the mesh lives. Vertices closer than
/// 0.1 mm count as one, so faces that share an edge without sharing vertices (a box with a
/// vertex per face corner) are still neighbours. Main thread only.
/// </summary>
public sealed class MeshEdges
{
    private sealed class Entry
    {
        public int Version = -1;
        public FeatureEdge[] Edges = [];
    }

    private readonly ConditionalWeakTable<Mesh, Entry> _cache = [];

    /// <summary>An edge is a fold when the faces on its sides turn by more than this, degrees.</summary>
    public float CreaseDegrees { get; init; } = 25f;

    /// <summary>The feature edges of a mesh, found once per mesh version.</summary>
    public FeatureEdge[] Of(Mesh mesh)
    {
        Entry entry = _cache.GetOrCreateValue(mesh);
        if (entry.Version != mesh.Version)
        {
            entry.Edges = Find(mesh, CreaseDegrees);
            entry.Version = mesh.Version;
        }
        return entry.Edges;
    }

    /// <summary>Finds the feature edges of a mesh (boundaries, edges of more than two faces, and folds sharper than <paramref name="creaseDegrees"/>).</summary>
    public static FeatureEdge[] Find(Mesh mesh, float creaseDegrees)
    {
        var ids = new Dictionary<(long, long, long), int>();
        var points = new List<Vector3>();
        var welded = new int[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 p = mesh.GetPosition(i);
            (long, long, long) key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id))
            {
                id = points.Count;
                ids.Add(key, id);
                points.Add(p);
            }
            welded[i] = id;
        }
        var sides = new Dictionary<(int, int), (Vector3 First, Vector3 Second, int Count)>();
        ReadOnlySpan<ushort> indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = welded[indices[t]], b = welded[indices[t + 1]], c = welded[indices[t + 2]];
            if (a == b || b == c || a == c)
            {
                continue;
            }
            Vector3 n = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            if (n.LengthSquared() < 1e-20f)
            {
                continue;
            }
            n = Vector3.Normalize(n);
            AddSide(sides, a, b, n);
            AddSide(sides, b, c, n);
            AddSide(sides, c, a, n);
        }
        float cosCrease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var edges = new List<FeatureEdge>();
        foreach (((int a, int b), (Vector3 first, Vector3 second, int count)) in sides)
        {
            if (count == 1)
            {
                edges.Add(new FeatureEdge(points[a], points[b], first, Vector3.Zero));
            }
            else if (count > 2 || Vector3.Dot(first, second) < cosCrease)
            {
                edges.Add(new FeatureEdge(points[a], points[b], first, second));
            }
        }
        return edges.ToArray();
    }

    private static void AddSide(Dictionary<(int, int), (Vector3 First, Vector3 Second, int Count)> sides, int a, int b, Vector3 normal)
    {
        (int, int) key = a < b ? (a, b) : (b, a);
        if (sides.TryGetValue(key, out var side))
        {
            sides[key] = side.Count == 1 ? (side.First, normal, 2) : (side.First, side.Second, side.Count + 1);
        }
        else
        {
            sides[key] = (normal, Vector3.Zero, 1);
        }
    }
}
