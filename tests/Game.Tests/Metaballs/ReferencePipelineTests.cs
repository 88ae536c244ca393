/*
 * Checks the production surface jobs against a plain reference implementation, demanding identical
 * bits rather than close values. One test builds a ball layout with Make, runs the reference
 * stages in sequence (distance, scalar field, mesh, texture coordinates) and compares them with a
 * full production run. The other skips the first two stages and feeds both meshers a synthetic
 * field. Both loop over the same Variants table, so a result may depend neither on the option
 * flags nor on the number of bands. The job scheduler is shared by the runs within a test and
 * released through Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

public sealed class ReferencePipelineTests : IDisposable
{
    /// <summary>
    /// The palette holds hue, saturation and value, with hue as a fraction of a full turn: 1/6 is
    /// 60 degrees, 2/3 is 240 and 0 is red.
    /// </summary>
    private static readonly Vector3 Yellow = new(1f / 6f, 1f, 1f);
    private static readonly Vector3 Blue = new(2f / 3f, 1f, 1f);
    private static readonly Vector3 Red = new(0f, 1f, 1f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a scheduler serves all
    /// variants of one case and is then disposed.
    /// </summary>
    private readonly JobScheduler _scheduler = new(8);

    public void Dispose() => _scheduler.Dispose();

    /// <summary>
    /// The string selects the settings and ball placement in Make, and the number seeds its random
    /// draws. A kind without a branch there, such as "overlapping colours", runs on the default
    /// settings, here with two seeds.
    /// </summary>
    public static TheoryData<string, int> Layouts => new()
    {
        { "overlapping colours", 1 },
        { "overlapping colours", 2 },
        { "on cell boundaries", 3 },
        { "crossing the grid edge", 4 },
        { "dense crowd", 5 },
        { "over the vertex capacity", 6 },
        { "over the index capacity", 7 },
        { "many layers", 8 },
        { "sixteen layers", 9 },
    };

    // Every shortcut on and off, single-threaded and in bands (several bands per thread, a band
    // per cube row or two, and banded without the column summaries).
    private static readonly (SurfaceJobOptions, int)[] Variants =
    [
        (SurfaceJobOptions.All, 1),
        (SurfaceJobOptions.None, 1),
        (SurfaceJobOptions.Summaries | SurfaceJobOptions.ColumnColors, 1),
        (SurfaceJobOptions.BallGrid | SurfaceJobOptions.EdgeCache, 1),
        (SurfaceJobOptions.All, 5),
        (SurfaceJobOptions.All, 40),
        (SurfaceJobOptions.BallGrid | SurfaceJobOptions.EdgeCache | SurfaceJobOptions.Bands, 3),
    ];

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ProductionJobsMatchThePlainPipelineBitForBit(string kind, int seed)
    {
        (ReferencePipeline.Layout layout, SurfaceSettings settings) = Make(kind, seed);
        // The reference result is computed once, before the loop, and each variant is measured
        // against it. Each stage consumes the previous one's output, so the order is fixed.
        DistanceFieldCell[] grid = ReferencePipeline.Distance(layout, settings);
        ScalarFieldCell[] field = ReferencePipeline.Scalar(grid, settings);
        (VertexData[] vertices, ushort[] indices, bool stopped) = ReferencePipeline.Mesh(field, grid, settings);
        // This fills in the vertices in place, so it has to run before the byte comparison below,
        // which covers the whole vertex struct.
        ReferencePipeline.Uv(vertices, settings.CellHeight * settings.Layers);

        foreach ((SurfaceJobOptions options, int bands) in Variants)
        {
            ProductionPipeline.Result r = ProductionPipeline.Run(layout, settings, _scheduler, options, bands);
            // The field is compared before the mesh, so that a difference in an early stage is
            // reported there and not as a puzzling vertex mismatch.
            AssertFieldsEqual(field, r.Field);
            Assert.Equal(vertices.Length, r.Vertices.Length);
            // Comparing raw bytes is stricter than comparing floats: 0 and -0 count as different,
            // and so does a change in the last bit. Vertex order matters too, because the indices
            // refer to positions in this array.
            Assert.True(MemoryMarshal.AsBytes(vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(r.Vertices.AsSpan())), $"{kind}, {options}, {bands} bands: vertex bytes differ");
            Assert.Equal(indices, r.Indices);
            Assert.Equal(stopped, r.Stopped);
            // The bands' own arrays hold these surfaces: the stitch never has to mesh alone.
            Assert.False(r.MeshedAlone, $"{kind}, {bands} bands: meshed alone");
        }
        // Without this, a layout that produced no surface would let all the comparisons pass on
        // empty arrays.
        Assert.NotEmpty(indices);
        if (kind.StartsWith("over the", StringComparison.Ordinal))
        {
            // The capacity cases must really run into their limit; otherwise they would only
            // repeat the ordinary comparison.
            Assert.True(stopped);
        }
        // Holds for truncated meshes as well: a mesh that stopped at a capacity may not keep an
        // index to a vertex that was never stored.
        Assert.All(indices, i => Assert.True(i < vertices.Length));
    }

    // Samples next to the iso level put vertices right at grid points, where vertices of
    // different edges weld; the spacings run from the game's lattice down past the one below
    // which the mesher sends every vertex through the weld map.
    [Theory]
    [InlineData(0.17f, 0.03f, 11)]
    [InlineData(0.01f, 0.004f, 12)]
    [InlineData(0.004f, 0.03f, 13)]
    [InlineData(0.002f, 0.002f, 14)]
    [InlineData(6.25f, 0.5f, 15)]
    public void MeshingAFieldOfSamplesNearTheIsoLevelMatchesThePlainLoop(float spacing, float cellHeight, int seed)
    {
        const int N = 24, Layers = 5;
        var rng = new Random(seed);
        // The size is spacing times N, so that a cell comes out as wide as the requested spacing:
        // 0.17 × 24 gives a side of 4.08.
        SurfaceSettings settings = ReferencePipeline.Settings(N, spacing * N, Layers, cellHeight: cellHeight, indexFactor: 15f);
        byte iso = settings.IsoLevel;
        // Values one or two steps either side of the iso level give crossings very close to a grid
        // point; the far values 0, 40, 160 and 255 mix in ordinary crossings.
        byte[] choices = [(byte)(iso - 2), (byte)(iso - 1), iso, (byte)(iso + 1), 0, 40, 160, 255];
        Vector3[] palette = [Yellow, Blue, Red];
        var field = new ScalarFieldCell[N * N * Layers];
        for (int i = 0; i < field.Length; i++)
        {
            // About one sample in four is drawn from the full byte range, the rest from the
            // choices above.
            byte v = rng.Next(4) == 0 ? (byte)rng.Next(256) : choices[rng.Next(choices.Length)];
            field[i] = new ScalarFieldCell { Value = v, MetaballColor = palette[rng.Next(3)] };
        }
        var grid = new DistanceFieldCell[N * N];
        // Mesh needs cell positions, which the distance stage would normally supply, so they are
        // laid out by hand from the grid's own first point. X runs fastest: cell 25 with N = 24 is
        // column 1 of row 1.
        Vector3 start = SurfaceGrid.Create(settings).StartCell(Vector3.Zero);
        for (int i = 0; i < grid.Length; i++)
        {
            grid[i] = new DistanceFieldCell { LocalPos = new Vector3(start.X + spacing * (i % N), 0f, start.Z + spacing * (i / N)) };
        }
        (VertexData[] vertices, ushort[] indices, bool stopped) = ReferencePipeline.Mesh(field, grid, settings);

        foreach ((SurfaceJobOptions options, int bands) in Variants)
        {
            (VertexData[] v, ushort[] ix, bool cut, bool alone) = ProductionPipeline.MeshField(field, grid, settings, _scheduler, options, bands);
            // Meshing alone is ruled out only for banded runs whose spacing and cell height both
            // reach the lattice minimum. Below it the fallback is allowed, but the output must
            // still match.
            if (bands > 1 && spacing >= JobGenerateMesh.LatticeMinimumSpacing && cellHeight >= JobGenerateMesh.LatticeMinimumSpacing)
            {
                Assert.False(alone, $"spacing {spacing}, {bands} bands: meshed alone on a wide lattice");
            }
            Assert.True(MemoryMarshal.AsBytes(vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(v.AsSpan())), $"spacing {spacing}, {options}, {bands} bands: vertex bytes differ");
            Assert.Equal(indices, ix);
            Assert.Equal(stopped, cut);
        }
        // The index factor of 15 has to leave enough room for the noisy field; a cut mesh would
        // leave part of it uncompared.
        Assert.False(stopped);
        // More than three indices per vertex means that a vertex is used by over three triangle
        // corners on average, which cannot happen unless vertices are shared.
        Assert.True(indices.Length > 3 * vertices.Length, "the field should weld many vertices");
    }

    /// <summary>
    /// Stops at the first differing cell and prints both sides, which points to the place where the
    /// two pipelines part.
    /// </summary>
    private static void AssertFieldsEqual(ScalarFieldCell[] expected, ScalarFieldCell[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i].Value != actual[i].Value || !BitEqual(expected[i].MetaballColor, actual[i].MetaballColor))
            {
                Assert.Fail($"field cell {i}: expected {expected[i].Value} {expected[i].MetaballColor}, got {actual[i].Value} {actual[i].MetaballColor}");
            }
        }
    }

    /// <summary>
    /// Compares bit patterns because == on floats treats 0 and -0 as equal and NaN as unequal to
    /// itself; both would give the wrong answer for an exact match.
    /// </summary>
    private static bool BitEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// Builds the same layout for the same kind and seed. The switch changes ball count and
    /// settings only; special placements are handled in the loop below, so a new kind may need a
    /// branch in both.
    /// </summary>
    private static (ReferencePipeline.Layout, SurfaceSettings) Make(string kind, int seed)
    {
        var rng = new Random(seed);
        Vector3[] palette = [Yellow, Blue, Red];
        SurfaceSettings settings = ReferencePipeline.Settings(48, 8f, 5);
        int count = 12;
        switch (kind)
        {
            case "dense crowd":
                count = 60;
                settings = ReferencePipeline.Settings(64, 10f, 5);
                break;
            case "over the vertex capacity":
                count = 40;
                settings = ReferencePipeline.Settings(64, 10f, 5, vertexCapacity: 500);
                break;
            case "over the index capacity":
                count = 40;
                settings = ReferencePipeline.Settings(64, 10f, 5, indexFactor: 900f / (64 * 64 * 5)); // 900 indices
                break;
            case "many layers":
                settings = ReferencePipeline.Settings(40, 8f, 9, cellHeight: 0.07f, heightOffset: -0.45f, amplitude: 1.4f, iso: 60);
                break;
            case "sixteen layers":
                count = 30;
                settings = ReferencePipeline.Settings(56, 10f, 16, cellHeight: 0.085f, heightOffset: -0.25f, amplitude: 1.2f, iso: 30);
                break;
        }
        var grid = SurfaceGrid.Create(settings);
        Vector3 start = grid.StartCell(Vector3.Zero);
        var pos = new Vector3[count];
        var col = new Vector3[count];
        var rad = new float[count];
        float half = settings.Size * 0.5f;
        for (int i = 0; i < count; i++)
        {
            // Centres stay 0.8 inside the border: with a size of 8 they fall between -3.2 and 3.2.
            // Special kinds overwrite these coordinates afterwards.
            float x = (float)(rng.NextDouble() * 2 - 1) * (half - 0.8f);
            float z = (float)(rng.NextDouble() * 2 - 1) * (half - 0.8f);
            if (kind == "on cell boundaries")
            {
                // Centres exactly on grid points or halfway between them.
                int cx = rng.Next(4, settings.Resolution - 4), cz = rng.Next(4, settings.Resolution - 4);
                // Even balls sit on a grid point and odd ones half a cell further along X, while Z
                // is on a grid row for both. Exact ties like these are where two implementations
                // would most easily round differently.
                x = start.X + grid.Cell * cx + (i % 2 == 0 ? 0f : grid.Cell * 0.5f);
                z = start.Z + grid.Cell * cz;
            }
            else if (kind == "crossing the grid edge" && i % 3 == 0)
            {
                // Every third ball lands within 0.2 of the border, on alternating sides: balls 0
                // and 6 on the right, 3 and 9 on the left. With a size of 8, its distance from the
                // middle is 3.8 to 4.2.
                x = (i % 2 == 0 ? 1 : -1) * (half + (float)rng.NextDouble() * 0.4f - 0.2f);
            }
            pos[i] = new Vector3(x, 0f, z);
            col[i] = palette[rng.Next(3)];
            rad[i] = kind == "on cell boundaries" ? 0.5f : 0.35f + (float)rng.NextDouble() * 0.6f;
        }
        return (new ReferencePipeline.Layout(pos, col, rad), settings);
    }
}
