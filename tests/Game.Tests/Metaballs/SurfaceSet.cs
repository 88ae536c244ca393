using MarchingCubes;

namespace Gloop.Tests.Metaballs;

/// <summary>
/// A mesh as a set, whatever order it was written in: its vertices by their bits, and its
/// triangles as their three vertices' bits in winding order, turned to start at the least.
/// Two vertices of one surface never share a position (they would share a welding key).
/// </summary>
internal sealed class SurfaceSet
{
    public SurfaceSet(ReadOnlySpan<VertexData> vertices, ReadOnlySpan<ushort> indices)
    {
        Vertices = new Dictionary<Position, VertexData>(vertices.Length);
        var names = new Position[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            names[i] = Position.Of(vertices[i]);
            Duplicates += Vertices.TryAdd(names[i], vertices[i]) ? 0 : 1;
        }
        Triangles = new List<Triangle>(indices.Length / 3);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Triangles.Add(Triangle.Of(names[indices[t]], names[indices[t + 1]], names[indices[t + 2]]));
        }
        Triangles.Sort();
        var named = new bool[vertices.Length];
        foreach (ushort i in indices)
        {
            named[i] = true;
        }
        Unnamed = named.Count(n => !n);
    }

    /// <summary>Vertices by position.</summary>
    public Dictionary<Position, VertexData> Vertices { get; }

    /// <summary>Triangles, sorted.</summary>
    public List<Triangle> Triangles { get; }

    /// <summary>Vertices sharing another's position (none in a welded surface).</summary>
    public int Duplicates { get; }

    /// <summary>Vertices no triangle names.</summary>
    public int Unnamed { get; }

    /// <summary>Asserts that <paramref name="actual"/> holds exactly the vertices (bit for bit) and triangles (with their winding) of <paramref name="expected"/>.</summary>
    public static void AssertSame(SurfaceSet expected, SurfaceSet actual, string what)
    {
        Assert.True(actual.Duplicates == 0, $"{what}: {actual.Duplicates} vertices repeat a position");
        Assert.True(expected.Vertices.Count == actual.Vertices.Count, $"{what}: {actual.Vertices.Count} vertices, expected {expected.Vertices.Count}");
        foreach ((Position p, VertexData v) in expected.Vertices)
        {
            Assert.True(actual.Vertices.TryGetValue(p, out VertexData a), $"{what}: vertex at {v.position} missing");
            Assert.True(Bits(v).SequenceEqual(Bits(a)), $"{what}: vertex at {v.position} differs: {Describe(v)} against {Describe(a)}");
        }
        Assert.True(expected.Triangles.Count == actual.Triangles.Count, $"{what}: {actual.Triangles.Count} triangles, expected {expected.Triangles.Count}");
        for (int i = 0; i < expected.Triangles.Count; i++)
        {
            Assert.True(expected.Triangles[i].Equals(actual.Triangles[i]), $"{what}: the triangles differ (first at sorted position {i})");
        }
    }

    /// <summary>
    /// Directed edges named by two triangles (none on a consistently wound surface), among the
    /// triangles with three different corners (welding leaves a few slivers that name a vertex twice).
    /// </summary>
    public int RepeatedDirectedEdges()
    {
        var seen = new HashSet<(Position, Position)>();
        int repeated = 0;
        foreach (Triangle t in Triangles)
        {
            if (t.A == t.B || t.B == t.C || t.C == t.A)
            {
                continue;
            }
            repeated += seen.Add((t.A, t.B)) ? 0 : 1;
            repeated += seen.Add((t.B, t.C)) ? 0 : 1;
            repeated += seen.Add((t.C, t.A)) ? 0 : 1;
        }
        return repeated;
    }

    private static int[] Bits(VertexData v) =>
    [
        BitConverter.SingleToInt32Bits(v.position.X), BitConverter.SingleToInt32Bits(v.position.Y), BitConverter.SingleToInt32Bits(v.position.Z),
        BitConverter.SingleToInt32Bits(v.normal.X), BitConverter.SingleToInt32Bits(v.normal.Y), BitConverter.SingleToInt32Bits(v.normal.Z),
        BitConverter.SingleToInt32Bits(v.color.X), BitConverter.SingleToInt32Bits(v.color.Y), BitConverter.SingleToInt32Bits(v.color.Z),
        BitConverter.SingleToInt32Bits(v.uv.X), BitConverter.SingleToInt32Bits(v.uv.Y),
    ];

    private static string Describe(VertexData v) => $"n {v.normal} c {v.color} uv {v.uv}";

    /// <summary>A vertex's position bits.</summary>
    public readonly record struct Position(int X, int Y, int Z) : IComparable<Position>
    {
        public static Position Of(VertexData v) =>
            new(BitConverter.SingleToInt32Bits(v.position.X), BitConverter.SingleToInt32Bits(v.position.Y), BitConverter.SingleToInt32Bits(v.position.Z));

        public int CompareTo(Position o) => X != o.X ? X.CompareTo(o.X) : Y != o.Y ? Y.CompareTo(o.Y) : Z.CompareTo(o.Z);
    }

    /// <summary>A triangle's corners in winding order, starting at the least.</summary>
    public readonly record struct Triangle(Position A, Position B, Position C) : IComparable<Triangle>
    {
        public static Triangle Of(Position a, Position b, Position c)
        {
            if (b.CompareTo(a) < 0 && b.CompareTo(c) <= 0)
            {
                return new Triangle(b, c, a);
            }
            if (c.CompareTo(a) < 0 && c.CompareTo(b) < 0)
            {
                return new Triangle(c, a, b);
            }
            return new Triangle(a, b, c);
        }

        public int CompareTo(Triangle o)
        {
            int d = A.CompareTo(o.A);
            if (d == 0)
            {
                d = B.CompareTo(o.B);
            }
            return d != 0 ? d : C.CompareTo(o.C);
        }
    }
}
