using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Rendering;

public class MeshEdgesTests
{
    /// <summary>A unit cube from 0 to 1 with four vertices of its own per face, faces wound outward.</summary>
    internal static Mesh Cube()
    {
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        void Face(Vector3 o, Vector3 u, Vector3 v)
        {
            var s = (ushort)positions.Count;
            positions.AddRange([o, o + u, o + u + v, o + v]);
            indices.AddRange([s, (ushort)(s + 1), (ushort)(s + 2), s, (ushort)(s + 2), (ushort)(s + 3)]);
        }
        Vector3 x = Vector3.UnitX, y = Vector3.UnitY, z = Vector3.UnitZ;
        Face(Vector3.Zero, y, x);      // z = 0, normal −z
        Face(z, x, y);                 // z = 1, normal +z
        Face(Vector3.Zero, z, y);      // x = 0, normal −x
        Face(x, y, z);                 // x = 1, normal +x
        Face(Vector3.Zero, x, z);      // y = 0, normal −y
        Face(y, z, x);                 // y = 1, normal +y
        var mesh = new Mesh("cube");
        mesh.SetGeometry(positions.ToArray(), indices.ToArray());
        return mesh;
    }

    private static Mesh Grid(int cells, float foldDegrees = 0f)
    {
        // Cells along x; the row of cells past the middle folds up by the angle about the line x = cells / 2.
        int side = cells + 1;
        var positions = new Vector3[side * 2];
        float half = cells / 2f, fold = foldDegrees * MathF.PI / 180f;
        for (int i = 0; i < side; i++)
        {
            float x = i <= half ? i : half + (i - half) * MathF.Cos(fold);
            float y = i <= half ? 0f : (i - half) * MathF.Sin(fold);
            positions[i] = new Vector3(x, y, 0f);
            positions[side + i] = new Vector3(x, y, 1f);
        }
        var indices = new List<ushort>();
        for (int i = 0; i < cells; i++)
        {
            ushort a = (ushort)i, b = (ushort)(side + i);
            indices.AddRange([a, b, (ushort)(b + 1), a, (ushort)(b + 1), (ushort)(a + 1)]);
        }
        var mesh = new Mesh("grid");
        mesh.SetGeometry(positions, indices.ToArray());
        return mesh;
    }

    [Fact]
    public void ABoxWithAVertexPerFaceCornerHasItsTwelveEdgesEachBetweenTwoSquareFaces()
    {
        FeatureEdge[] edges = MeshEdges.Find(Cube(), 25f);
        Assert.Equal(12, edges.Length);
        Assert.All(edges, e =>
        {
            Assert.False(e.IsBoundary);
            Assert.Equal(0f, Vector3.Dot(e.NormalA, e.NormalB), 5);
            Assert.Equal(1f, Vector3.Distance(e.A, e.B), 5);
        });
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(10f, 0)]
    [InlineData(40f, 1)]
    [InlineData(90f, 1)]
    public void FlatSheetsShowOnlyTheirBoundaryAndFoldsOnlyPastTheCreaseAngle(float fold, int folds)
    {
        FeatureEdge[] edges = MeshEdges.Find(Grid(4, fold), 25f);
        // Four cells in a row: 4 + 4 boundary pieces along the long sides and 2 ends.
        Assert.Equal(10, edges.Count(e => e.IsBoundary));
        Assert.Equal(folds, edges.Count(e => !e.IsBoundary));
    }

    [Fact]
    public void EdgesAreFoundOncePerMeshVersion()
    {
        var cache = new MeshEdges();
        Mesh mesh = Cube();
        FeatureEdge[] first = cache.Of(mesh);
        Assert.Same(first, cache.Of(mesh));
        mesh.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
        FeatureEdge[] changed = cache.Of(mesh);
        Assert.NotSame(first, changed);
        Assert.Equal(3, changed.Length);
    }
}
