using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Rendering;

public class ScreenTilesTests
{
    // A camera-less clip transform: object x, y in −1..1 map straight to the target.
    private static readonly Matrix4x4 Flat = Matrix4x4.Identity;

    private static Mesh Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var mesh = new Mesh("tri");
        mesh.SetGeometry([a, b, c], [0, 1, 2]);
        return mesh;
    }

    [Fact]
    public void AMeshMarksTheTilesUnderItsTrianglesScreenBoxesAndNoOthers()
    {
        var tiles = new ScreenTiles(16);
        tiles.Reset(160, 160);
        // Clip −0.5..0 is pixels 40..80; with half a pixel of slack each way the box spans tiles 2..5.
        tiles.MarkMesh(Triangle(new(-0.5f, -0.5f, 0), new(0f, -0.5f, 0), new(-0.5f, 0f, 0)), Flat);
        for (int r = 0; r < tiles.Rows; r++)
        {
            for (int c = 0; c < tiles.Columns; c++)
            {
                Assert.Equal(c is >= 2 and <= 5 && r is >= 2 and <= 5, tiles.IsMarked(c, r));
            }
        }
        Assert.Equal(16, tiles.MarkedCount);
        Assert.False(tiles.IsAll);
    }

    [Fact]
    public void GeometryBehindTheEyeMarksEverything()
    {
        var tiles = new ScreenTiles(16);
        tiles.Reset(64, 64);
        Matrix4x4 behind = Camera.Perspective(60f, 1f, 0.1f, 10f);
        // Camera space looks along −z: a point at z = +1 lies behind the eye.
        tiles.MarkMesh(Triangle(new(0, 0, 1), new(1, 0, 1), new(0, 1, 1)), behind);
        Assert.True(tiles.IsAll);
        Span<(int, int, int, int)> rects = stackalloc (int, int, int, int)[4];
        Assert.Equal(1, tiles.Rectangles(0, rects));
        Assert.Equal((0, 0, 64, 64), rects[0]);
    }

    [Theory]
    [InlineData(0, 1, 16, 32)]
    [InlineData(1, 1, 0, 48)]
    [InlineData(16, 1, 0, 48)]
    [InlineData(17, 1, 0, 64)]
    public void RectanglesRunAlongRowsAndGrowByTheMarginInWholeTiles(int margin, int expectedPerRow, int x0, int x1)
    {
        var tiles = new ScreenTiles(16);
        tiles.Reset(64, 48);
        tiles.MarkPixels(20, 20, 28, 28);
        Span<(int X0, int Y0, int X1, int Y1)> rects = stackalloc (int, int, int, int)[16];
        int n = tiles.Rectangles(margin, rects);
        int rows = margin == 0 ? 1 : 3;
        Assert.Equal(rows * expectedPerRow, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal((x0, x1), (rects[i].X0, rects[i].X1));
        }
        // The grid is 48 pixels high: the last row of tiles ends at the target's edge.
        Assert.True(rects[n - 1].Y1 <= 48);
    }

    [Fact]
    public void ResetForgetsMarksAndFitsAnySize()
    {
        var tiles = new ScreenTiles(16);
        tiles.Reset(100, 30);
        Assert.Equal((7, 2), (tiles.Columns, tiles.Rows));
        tiles.MarkPixels(0, 0, 100, 30);
        Assert.Equal(14, tiles.MarkedCount);
        tiles.Reset(100, 30);
        Assert.Equal(0, tiles.MarkedCount);
        Span<(int, int, int, int)> rects = stackalloc (int, int, int, int)[4];
        Assert.Equal(0, tiles.Rectangles(8, rects));
        // Outside the target nothing is marked.
        tiles.MarkPixels(-50, -50, -1, -1);
        tiles.MarkPixels(100, 0, 140, 30);
        Assert.Equal(0, tiles.MarkedCount);
    }
}
