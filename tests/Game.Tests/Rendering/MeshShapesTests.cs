/*
 * Checks the geometry MeshShapes generates for boxes, grids and rings: winding, normals, bounds,
 * vertex colours and how finely faces are cut. AssertFacesOutward is shared by the three tests;
 * each gives it a function that returns the outward direction at a point, away from the centre for
 * the box and straight up for the flat shapes.
 */
using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Rendering;

namespace Gloop.Tests.Rendering;

public class MeshShapesTests
{
    // Every triangle winds counter-clockwise about its stored normal, which points away from `inside`.
    private static void AssertFacesOutward(Mesh mesh, Func<Vector3, Vector3> outward)
    {
        ReadOnlySpan<ushort> idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = mesh.GetPosition(idx[t]), b = mesh.GetPosition(idx[t + 1]), c = mesh.GetPosition(idx[t + 2]);
            // The cross product points to the side from which the corners run counter-clockwise. A
            // triangle without area gives a zero vector and fails the checks too, since both ask
            // for more than 0.
            Vector3 n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, outward((a + b + c) / 3f)) > 0f, $"triangle {t / 3} faces the wrong way");
            // Only the first corner's normal is compared, which is enough where a triangle's
            // corners share one normal.
            Assert.True(Vector3.Dot(n, mesh.GetNormal(idx[t])) > 0f, $"triangle {t / 3} disagrees with its normal");
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void BoxFacesWindOutwardAndDarkenTowardsTheirFoot(float footShade, float segment)
    {
        Mesh box = MeshShapes.Box(new Vector3(2, 1, 4), Vector4.One, segment, footShade);
        // The box stands on y = 0 and is 1 high, so its middle is at 0.5.
        Vector3 center = new(0, 0.5f, 0);
        AssertFacesOutward(box, p => p - center);
        Assert.Equal(new Vector3(-1, 0, -2), box.Bounds.Min);
        Assert.Equal(new Vector3(1, 1, 2), box.Bounds.Max);
        for (int i = 0; i < box.VertexCount; i++)
        {
            float y = box.GetPosition(i).Y;
            // As the box is 1 high, y is also the fraction of its height. With a foot shade of 0.5
            // the colour is 0.5 at y = 0, 0.75 at y = 0.25 and 1 at the top.
            float expected = footShade + (1f - footShade) * MathF.Sqrt(y);
            Assert.Equal(expected, box.GetColor(i).X, 4);
        }
        // Faces are cut into squares no wider than the segment: no triangle side passes its diagonal.
        ReadOnlySpan<ushort> idx = box.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle, pairing corner 2 with corner 0. For a segment of
                // 0.5 the longest side allowed is about 0.707.
                float side = Vector3.Distance(box.GetPosition(idx[t + k]), box.GetPosition(idx[t + (k + 1) % 3]));
                Assert.True(side <= segment * MathF.Sqrt(2f) + 1e-4f, $"triangle {t / 3} has a side of {side}");
            }
        }
    }

    [Fact]
    public void AGridCoversItsRectangleFacingUpWithColoursByPosition()
    {
        Mesh grid = MeshShapes.Grid(new Vector2(4, 2), 8, 4, p => new Vector4(p.X, p.Z, 0, 1));
        AssertFacesOutward(grid, _ => Vector3.UnitY);
        // 8 by 4 cells have 9 by 5 corners, shared between neighbouring cells, and two triangles
        // of three indices each per cell.
        Assert.Equal(9 * 5, grid.VertexCount);
        Assert.Equal(8 * 4 * 6, grid.IndexCount);
        Assert.Equal(new Vector3(-2, 0, -1), grid.Bounds.Min);
        Assert.Equal(new Vector3(2, 0, 1), grid.Bounds.Max);
        for (int i = 0; i < grid.VertexCount; i++)
        {
            Vector3 p = grid.GetPosition(i);
            Assert.Equal(new Vector4(p.X, p.Z, 0, 1), grid.GetColor(i));
        }
    }

    [Fact]
    public void ARingFillsTheBandAroundItsRectangleFacingUp()
    {
        // The first argument is the half size of the hole and 5 is the width of the band, so the
        // outer edge lies at x = ±8 and z = ±7.
        Mesh ring = MeshShapes.Ring(new Vector2(3, 2), 5f, 6, 4, _ => Vector4.One);
        AssertFacesOutward(ring, _ => Vector3.UnitY);
        float area = 0f;
        ReadOnlySpan<ushort> idx = ring.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = ring.GetPosition(idx[t]), b = ring.GetPosition(idx[t + 1]), c = ring.GetPosition(idx[t + 2]);
            // Half the length of the cross product is the triangle's area. The sum must be 224 −
            // 24 = 200, so a gap in the band, or a triangle over the hole, would show.
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        // (2 × 8) × (2 × 7) outside less the 6 × 4 hole.
        Assert.Equal(16f * 14f - 6f * 4f, area, 2);
        Assert.Equal(new Vector3(-8, 0, -7), ring.Bounds.Min);
    }
}
