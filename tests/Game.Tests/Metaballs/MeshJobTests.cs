/*
 * Tests the mesh job on tiny hand-made fields, along with the weld key, hue rule and normal
 * helpers of CubeMesher and the job that writes texture coordinates. The field tests go through
 * the Mesh helper, which fills native buffers from a function of the flat index, runs the job at
 * iso level 100, copies the results to managed arrays and frees the buffers. Expected positions
 * and counts can therefore be worked out by hand from the field values, the unit lattice and the
 * cell height of 0.25.
 */
using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

public class MeshJobTests
{
    /// <summary>
    /// A cube needs two samples along each axis, so a size of 1 on any axis leaves (1 - 1) = 0
    /// cubes, whatever the other sizes are.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(3, 3, 1)]
    public void AFieldOfOneLayerColumnOrRowHasNoCube(int w, int layers, int d)
    {
        MeshOutput m = Mesh(w, layers, d, _ => 0);
        Assert.Empty(m.Indices);
        Assert.Empty(m.Vertices);
    }

    /// <summary>
    /// 99 and 100 lie just below and exactly on the iso level; with all corners equal no edge is
    /// cut, whichever side the level itself counts to.
    /// </summary>
    [Theory]
    [InlineData(255)]
    [InlineData(0)]
    [InlineData(99)]
    [InlineData(100)]
    public void AUniformFieldHasNoSurface(int value)
    {
        // The job must give the same empty result with column masks and without them.
        foreach (bool summaries in new[] { true, false })
        {
            Assert.Empty(Mesh(4, 3, 4, _ => (byte)value, summaries).Indices);
        }
    }

    [Fact]
    public void ACubeWithOnlyCornerZeroInsideEmitsOneTriangleOverEdgesZeroEightThree()
    {
        // The level 100 lies halfway between 50 and 150, so each cut falls at the middle of its
        // edge: 0.5 along x and z, and 0.5 × 0.25 = 0.125 upwards.
        MeshOutput m = Mesh(2, 2, 2, i => i == 0 ? (byte)50 : (byte)150);
        Assert.Equal([0, 1, 2], m.Indices);
        Assert.Equal(3, m.Vertices.Length);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0f, 0f), m.Vertices[0].position) < 1e-6f);  // edge 0
        Assert.True(Vector3.Distance(new Vector3(0f, 0.125f, 0f), m.Vertices[1].position) < 1e-6f); // edge 8, cell height 0.25
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.5f), m.Vertices[2].position) < 1e-6f);  // edge 3
        Assert.Equal(new Vector2(1f, 1f), m.Vertices[0].uv);                  // until the uv job runs
    }

    [Fact]
    public void NeighbouringCubesShareTheVertexOfTheirCommonCutEdge()
    {
        // Three columns in x; the middle column's bottom cell is inside: both cubes cut the
        // edges around it and reference the same vertices.
        MeshOutput m = Mesh(3, 2, 2, i => i == 1 ? (byte)20 : (byte)200);
        // Each of the two cubes has one inside corner and emits one triangle: 2 × 3 = 6 indices.
        // Two of the cut edges are common to both, which leaves 3 + 3 - 2 = 4 vertices.
        Assert.Equal(6, m.Indices.Length);
        Assert.Equal(4, m.Vertices.Length); // edges: x both sides, up and +z of the middle cell
        // No two vertices may share a weld key, or the job has stored the same point twice.
        Assert.Equal(m.Vertices.Length, m.Vertices.Select(v => CubeMesher.WeldKey(v.position)).Distinct().Count());
    }

    /// <summary>
    /// In thousandths, 100.04 and 99.96 both round to 100 and weld, while 100.4 and 100.6 go to 100
    /// and 101 and stay apart although they are nearer to each other than a full step.
    /// </summary>
    [Theory]
    [InlineData(0.10004f, 0.09996f, true)]
    [InlineData(0.1004f, 0.1006f, false)]
    [InlineData(0.0005f, 0.0015f, false)]
    public void WeldKeysRoundToTheNearestThousandthHalvesUp(float a, float b, bool weld)
    {
        Assert.Equal(weld, CubeMesher.WeldKey(new Vector3(a, 0, 0)) == CubeMesher.WeldKey(new Vector3(b, 0, 0)));
        Assert.Equal(0.1f, CubeMesher.WeldKey(new Vector3(0.10004f, 0, 0)).X);
        Assert.Equal(0.101f, CubeMesher.WeldKey(new Vector3(0.1006f, 0, 0)).X, 6);
    }

    /// <summary>
    /// In these rows at most one hue changes, and it takes the value of another corner rather than
    /// a blend. The majority need not win: 0, 0, 0.6667 becomes 0, 0.6667, 0.6667.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.6667f, 0f, 0.6667f, 0.6667f)]
    [InlineData(0.6667f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0.6667f, 0.1667f, 0f, 0f, 0.1667f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void TheHueRuleEvensOutATriangle(float h0, float h1, float h2, float e0, float e1, float e2)
    {
        CubeMesher.ApplyHueRule(ref h0, ref h1, ref h2);
        Assert.Equal((e0, e1, e2), (h0, h1, h2));
    }

    /// <summary>
    /// Two equal corners give a zero cross product, and dividing that by its length would yield
    /// NaN; straight up is expected instead. The second case pins the winding: origin, x, y faces
    /// +z.
    /// </summary>
    [Fact]
    public void ADegenerateTriangleGetsAFiniteNormal()
    {
        // The run keeps each vertex's cross product and normalises them at its end.
        Assert.Equal(Vector3.UnitY, CubeMesher.Normalise(CubeMesher.FaceCross(Vector3.One, Vector3.One, Vector3.Zero)));
        Assert.Equal(new Vector3(0, 0, 1), CubeMesher.Normalise(CubeMesher.FaceCross(Vector3.Zero, Vector3.UnitX, Vector3.UnitY)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.06f, 0.4f)]
    public void TheUvJobMapsHeightOntoTheSecondCoordinate(float height, float v)
    {
        var vertices = new NativeArray<VertexData>(1, Allocator.TempJob);
        vertices[0] = new VertexData(new Vector3(3f, height, 4f), Vector3.UnitY, Vector3.One, Vector2.One);
        // The full height is 0.03 × 5 = 0.15, so a vertex at 0.06 gets 0.06 / 0.15 = 0.4. The
        // first coordinate goes from 1 to 0 and the position stays as it was.
        new JobGenerateUV { VerticesToModify = vertices, MaxHeight = 0.03f * 5 }.Run(1);
        Assert.Equal(0f, vertices[0].uv.X);
        Assert.Equal(v, vertices[0].uv.Y, 6);
        Assert.Equal(new Vector3(3f, height, 4f), vertices[0].position);
        vertices.Dispose();
    }

    /// <summary>
    /// The rows make the vertex array, the index array and then both the tight one. Ten indices
    /// hold three whole triangles, so at most 9 may be used.
    /// </summary>
    [Theory]
    [InlineData(10, 1000)]
    [InlineData(1000, 10)]
    [InlineData(4, 4)]
    public void TheMeshJobStopsBeforeEitherArrayWouldOverflowAndStaysValid(int vertexCapacity, int indexCapacity)
    {
        // A checkerboard of inside cells: many triangles, far more than either capacity.
        MeshOutput m = Mesh(8, 4, 8, i => (byte)((i % 8 + i / 8 % 8 + i / 64) % 2 == 0 ? 10 : 240), true, vertexCapacity, indexCapacity);
        Assert.True(m.Stopped);
        Assert.True(m.Vertices.Length <= vertexCapacity);
        Assert.True(m.Indices.Length <= indexCapacity && m.Indices.Length % 3 == 0);
        // An index must not point at a vertex that was left out when the job stopped.
        Assert.All(m.Indices, i => Assert.True(i < m.Vertices.Length));
        Assert.True(m.GuardsIntact);
    }

    /// <summary>
    /// The arrays are cut to the counts the job reported. Stopped is its capacity flag, and
    /// GuardsIntact tells whether the elements just past both capacities kept their values.
    /// </summary>
    internal sealed record MeshOutput(VertexData[] Vertices, ushort[] Indices, bool Stopped, bool GuardsIntact);

    /// <summary>Meshes a field whose values come from a function of the flat index, on a unit lattice, cell height 0.25.</summary>
    internal static MeshOutput Mesh(int w, int layers, int d, Func<int, byte> value, bool summaries = true, int vertexCapacity = 1000, int indexCapacity = 3000)
    {
        var field = new ScalarField<ScalarFieldCell>(w, layers, d, Allocator.TempJob);
        var grid = new NativeArray<DistanceFieldCell>(w * d, Allocator.TempJob);
        var masks = new NativeArray<ulong>(w * d, Allocator.TempJob);
        // One entry per column of cubes, but at least one, so that a field a single sample wide
        // still gets a real array.
        var active = new NativeArray<int>(Math.Max(1, (w - 1) * (d - 1)), Allocator.TempJob);
        var cuts = new NativeArray<ulong>(Math.Max(1, (w - 1) * (d - 1)), Allocator.TempJob);
        // One guard element past each capacity shows nothing is written beyond it.
        var vertices = new NativeArray<VertexData>(vertexCapacity + 1, Allocator.TempJob);
        var indices = new NativeArray<ushort>(indexCapacity + 1, Allocator.TempJob);
        var ic = new NativeArray<int>(1, Allocator.TempJob);
        var vc = new NativeArray<ushort>(1, Allocator.TempJob);
        var stopped = new NativeArray<int>(1, Allocator.TempJob);
        var map = new NativeHashMap<Vector3, ushort>(vertexCapacity, Allocator.TempJob);
        const ushort Guard = 0xBEEF;
        indices[indexCapacity] = Guard;
        // Lattice positions start at 0 and only grow, so no meshed vertex can land on -7 and pass
        // for the guard.
        vertices[vertexCapacity] = new VertexData(new Vector3(-7), default, default, default);
        for (int i = 0; i < field.Length; i++)
        {
            // One colour throughout keeps hue differences out of the geometry tests.
            field.SetData(new ScalarFieldCell { Value = value(i), MetaballColor = new Vector3(0.5f, 1, 1) }, i);
        }
        for (int i = 0; i < grid.Length; i++)
        {
            // The flat index runs along x first: with w = 3, index 4 lies at x = 1, z = 1.
            grid[i] = new DistanceFieldCell { LocalPos = new Vector3(i % w, 0, i / w) };
        }
        // The masks are taken against 100, which must stay equal to the job's IsoLevel below,
        // since they stand for the field's inside cells at that level. A column's mask is a single
        // ulong, hence the limit of 64 layers.
        if (summaries && layers <= 64)
        {
            FieldColumnMasks.Build(field, 100, masks);
        }
        // The job sees only the sub-arrays, so its capacities exclude the guards; default masks
        // make it work without summaries.
        var job = new JobGenerateMesh
        {
            InputScalarField = field,
            InputDistanceField = grid,
            OutputVertices = vertices.GetSubArray(0, vertexCapacity),
            OutputTriangles = indices.GetSubArray(0, indexCapacity),
            GeneratedIndicesCount = ic,
            GeneratedVerticesCount = vc,
            VerticesHashMap = map,
            CellHeight = 0.25f,
            IsoLevel = 100,
            ColumnMasks = summaries ? masks : default,
            ActiveColumns = active,
            ActiveLayers = cuts,
            CapacityReached = stopped,
        };
        job.Run();
        // Everything is copied out here because the native buffers are freed right after.
        var result = new MeshOutput(vertices.AsReadOnlySpan()[..vc[0]].ToArray(), indices.AsReadOnlySpan()[..ic[0]].ToArray(), stopped[0] != 0,
            indices[indexCapacity] == Guard && vertices[vertexCapacity].position == new Vector3(-7));
        foreach (IDisposable x in new IDisposable[] { field, grid, masks, active, cuts, vertices, indices, ic, vc, stopped, map })
        {
            x.Dispose();
        }
        return result;
    }
}
