/*
 * Pins the marching cubes building blocks that work on one cube: classifying its corners, cutting
 * its edges, and loading its corners from the sampled field. MCUtility turns eight corner values
 * into a cube index, and an edge mask into interpolated positions and colours held in fixed-size
 * lists. The tests also fix the indexers and enumeration of those containers, the byte layout and
 * text of VertexData, and the interpolation formulas. Inputs are built by hand, so each expected
 * number can be worked out from the lines beside it.
 */
using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Mathematics;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

public class CubeEvaluationTests
{
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 255)]
    [InlineData(new byte[] { 100, 100, 200, 255, 101, 100, 150, 100 }, 0)]
    [InlineData(new byte[] { 99, 100, 100, 100, 100, 100, 100, 100 }, 1)]
    [InlineData(new byte[] { 100, 100, 100, 100, 100, 100, 100, 0 }, 128)]
    public void TheCubeIndexSetsABitForEachCornerBelowTheIsoLevel(byte[] values, int expected)
    {
        // Corner k owns bit k, and the comparison is strict: a value of exactly 100 sets nothing,
        // 99 at corner 0 gives 1, and 0 at corner 7 gives 128.
        var cube = new MarchingCube<MarchingCubeVertex>();
        for (int k = 0; k < 8; k++)
        {
            cube[k] = new MarchingCubeVertex { Value = values[k] };
        }
        Assert.Equal(expected, MCUtility.CalculateCubeIndex(cube, 100));
    }

    [Fact]
    public void ACutEdgeGetsTheInterpolatedPositionAndTheEndCornersColour()
    {
        // The corner properties count from one, so Corner1 is index 0. The iso level lies at (100
        // - 50) / (150 - 50) = 0.5 along the edge, while the colour is taken whole from the end
        // corner; blending would give a hue of 0.35 instead of 0.6.
        var cube = new MarchingCube<MarchingCubeVertex>
        {
            Corner1 = new MarchingCubeVertex { Pos = Vector3.Zero, Value = 50, Color = new Vector3(0.1f, 1, 1) },
            Corner2 = new MarchingCubeVertex { Pos = Vector3.UnitX, Value = 150, Color = new Vector3(0.6f, 1, 1) },
        };
        (PosVertexList p, ColorVertexList c) = MCUtility.GeneratePosColorVertexList(cube, 0x1, 100);
        Assert.Equal(0.5f, p[0].X, 5);
        Assert.Equal(0f, p[0].Y);
        Assert.Equal(new Vector3(0.6f, 1, 1), c[0]);
        // The mask 0x1 asks for edge 0 alone, so the entries of the other eleven edges must stay
        // zero.
        for (int e = 1; e < 12; e++)
        {
            Assert.Equal(Vector3.Zero, p[e]);
            Assert.Equal(Vector3.Zero, c[e]);
        }
        // The corners not set above have value 0, which counts as inside. Raising them to 150
        // leaves corner 0 as the only inside corner, which makes the cube index 1.
        for (int k = 1; k < 8; k++)
        {
            cube[k] = cube[k] with { Value = 150 };
        }
        Assert.Equal(1, MCUtility.CalculateCubeIndex(cube, 100));
        Assert.Equal(0x109, LookupTables.EdgeTable[1]); // edges 0, 3 and 8
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void CornerIndicesOutsideZeroToSevenFailWithTheirText(int index)
    {
        var cube = new MarchingCube<MarchingCubeVertex>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => cube[index]);
        Assert.Contains($"There are only 8 corners! You tried to access the corner at index {index}", e.Message);
        // The setter has to reject the index as well, or a bad write would pass unnoticed.
        Assert.Throws<ArgumentOutOfRangeException>(() => cube[index] = default);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    public void ListIndicesOutsideZeroToElevenFailWithTheirText(int index)
    {
        // The four list types share this wording, so one expected text serves them all.
        string text = $"There are only 12 vertices! You tried to access the vertex at index {index}";
        Assert.Contains(text, Assert.Throws<ArgumentOutOfRangeException>(() => new PosVertexList()[index]).Message);
        Assert.Contains(text, Assert.Throws<ArgumentOutOfRangeException>(() => new ColorVertexList()[index]).Message);
        Assert.Contains(text, Assert.Throws<ArgumentOutOfRangeException>(() => new NormalsList()[index]).Message);
        Assert.Contains(text, Assert.Throws<ArgumentOutOfRangeException>(() => new IndexList()[index]).Message);
    }

    [Fact]
    public void CubesAndListsIterateTheirEntriesInOrder()
    {
        var cube = new MarchingCube<int>();
        var list = new IndexList();
        // One loop fills both containers; the cube has only eight corners and is skipped from
        // index 8 on.
        for (int i = 0; i < 12; i++)
        {
            list[i] = i * 10;
            if (i < 8)
            {
                cube[i] = i + 1;
            }
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], cube.ToArray());
        // The fields count from one: _c12 is index 11, hence 11 × 10 = 110.
        Assert.Equal(110, list._c12);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i * 10), list);
        Assert.Equal(8, cube.Corner8);
        var normals = new NormalsList();
        var colors = new ColorVertexList();
        normals[11] = new System.Numerics.Vector3(1, 2, 3);
        colors[5] = new System.Numerics.Vector3(4, 5, 6);
        Assert.Equal((new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(4, 5, 6)), (normals._n12, colors._c6));
    }

    [Fact]
    public void TheColouredCubeReadsHorizontalPositionsFromTheDistanceGridAndHeightsFromTheLayer()
    {
        // Three columns, two layers and three rows make 18 cells, but the distance grid has only
        // nine, one per column and row, because it carries no height.
        var field = new ScalarField<ScalarFieldCell>(3, 2, 3, Allocator.Temp);
        var grid = new NativeArray<DistanceFieldCell>(9, Allocator.Temp);
        for (int i = 0; i < 9; i++)
        {
            grid[i] = new DistanceFieldCell { LocalPos = new Vector3(10 + i % 3, 0, 20 + i / 3) };
        }
        for (int i = 0; i < field.Length; i++)
        {
            // Storing the flat index as the value makes each corner reveal which cell it was read
            // from.
            field.SetData(new ScalarFieldCell { Value = (byte)i, MetaballColor = new Vector3(i, 0, 0) }, i);
        }
        // Corner 7 is one layer up and one row on from the cube's origin. Its flat index is 1 + 2
        // × 3 + 1 × 9 = 16, and its height is layer 1 × 0.5.
        MarchingCube<MarchingCubeVertex> cube = MCUtility.GetColoredMarhingCube(field, grid, new Int3(1, 0, 1), 0.5f);
        Assert.Equal(new Vector3(11, 0, 21), cube[0].Pos);
        Assert.Equal(new Vector3(12, 0, 22), cube[2].Pos);
        Assert.Equal(new Vector3(11, 0.5f, 22), cube[7].Pos);
        Assert.Equal(4 + 9 + 3, cube[7].Value); // column 1, row 2, layer 1
        Assert.Equal(new Vector3(16, 0, 0), cube[7].Color);
        // Past the field's last layer the corners stay zero (value 0 reads inside).
        MarchingCube<MarchingCubeVertex> high = MCUtility.GetColoredMarhingCube(field, grid, new Int3(0, 1, 0), 0.5f);
        Assert.Equal(default, high[4]);
        field.Dispose();
        grid.Dispose();
    }

    [Fact]
    public void VertexDataIsFortyFourBytesAndPrintsItsPosition()
    {
        // Eleven floats of four bytes: three vectors of three components and one of two. The
        // declared buffer layout must add up to the same size, or vertex attributes would be read
        // at wrong offsets.
        Assert.Equal(44, System.Runtime.CompilerServices.Unsafe.SizeOf<VertexData>());
        var v = new VertexData(new Vector3(1f, 2.5f, -3f), Vector3.UnitY, Vector3.One, Vector2.Zero);
        Assert.Equal("float3(1f, 2.5f, -3f)", v.ToString());
        // The printed text stops at seven digits.
        Assert.Equal("float3(0.3333333f, 0f, 0f)", new VertexData(new Vector3(1f / 3f, 0, 0), default, default, default).ToString());
        Assert.Equal(4, VertexData.VertexBufferMemoryLayout.Length);
        Assert.Equal(44, VertexData.VertexBufferMemoryLayout.Sum(a => a.SizeInBytes));
        Assert.Equal(3, VertexData.VertexBufferMemoryLayout[2].Dimension);
    }

    [Fact]
    public void InterpolationHelpersFollowTheirFormulas()
    {
        // The fraction is (1 - 0) / (4 - 0) = 0.25 for the position and (1 - 0) / (2 - 0) = 0.5
        // for the hue.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0f), MCUtility.VertexInterpolate(Vector3.Zero, new Vector3(1, 2, 0), 0f, 4f, 1f));
        Assert.Equal(new Vector3(0.5f, 0, 0), MCUtility.HueInterpolate(Vector3.Zero, Vector3.UnitX, 0f, 2f, 1f));
    }
}
