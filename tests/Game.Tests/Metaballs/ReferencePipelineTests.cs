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

    // The game's band order on the byte test's banded runs, on one band (the single job), and
    // with bands that reserve no slots beyond their cut edges (so that the vertices of edges
    // whose two walks round apart find none and are placed when the run settles).
    private static readonly (SurfaceJobOptions, int, bool)[] BandOrderVariants =
    [
        (SurfaceJobOptions.All, 5, true),
        (SurfaceJobOptions.All, 40, true),
        (SurfaceJobOptions.BallGrid | SurfaceJobOptions.Summaries | SurfaceJobOptions.EdgeCache | SurfaceJobOptions.Bands, 3, true),
        (SurfaceJobOptions.All, 1, true),
        (SurfaceJobOptions.All, 7, false),
    ];

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheBandOrderHoldsThePlainLoopsSurface(string kind, int seed)
    {
        (ReferencePipeline.Layout layout, SurfaceSettings settings) = Make(kind, seed);
        DistanceFieldCell[] grid = ReferencePipeline.Distance(layout, settings);
        ScalarFieldCell[] field = ReferencePipeline.Scalar(grid, settings);
        (VertexData[] vertices, ushort[] indices, bool stopped) = ReferencePipeline.Mesh(field, grid, settings);
        ReferencePipeline.Uv(vertices, settings.CellHeight * settings.Layers);
        var plain = new SurfaceSet(vertices, indices);

        foreach ((SurfaceJobOptions options, int bands, bool spare) in BandOrderVariants)
        {
            ProductionPipeline.Result r = ProductionPipeline.Run(layout, settings, _scheduler, options, bands, MeshOrder.Bands, spare);
            Assert.False(r.MeshedAlone, $"{kind}, {options}, {bands} bands: meshed alone");
            Assert.Equal(stopped, r.Stopped);
            if (!stopped)
            {
                // At the capacity cut the orders keep different parts (see the test below).
                SurfaceSet.AssertSame(plain, new SurfaceSet(r.Vertices, r.Indices), $"{kind}, {options}, {bands} bands");
            }
        }
    }

    // The game's buffers mesh frame after frame while the surface moves: the band order cuts the
    // rows anew by the last frame's work, every band's edge cache keeps entries of earlier
    // frames under other bands' rows, and every 511 frames the caches are wiped. Balls crowding
    // the near rows, then the far rows, then spread out, over more frames than one cycle of the
    // caches, in both orders (the plain order's bands share the cut and the caches): every frame
    // holds the plain loop's surface of that frame's balls.
    [Theory]
    [InlineData(5, true)]
    [InlineData(11, true)]
    [InlineData(5, false)]
    public void FrameAfterFrameTheMovingBandsHoldThePlainLoopsSurface(int bands, bool bandOrder)
    {
        MeshOrder order = bandOrder ? MeshOrder.Bands : MeshOrder.Plain;
        SurfaceSettings settings = ReferencePipeline.Settings(32, 6f, 5);
        ReferencePipeline.Layout[] layouts = [Crowd(settings, -1f, -0.3f, 21), Crowd(settings, 0.3f, 1f, 22), Crowd(settings, -1f, 1f, 23)];
        var expected = new List<SurfaceSet>();
        var expectedBytes = new List<(VertexData[], ushort[])>();
        foreach (ReferencePipeline.Layout layout in layouts)
        {
            DistanceFieldCell[] grid = ReferencePipeline.Distance(layout, settings);
            (VertexData[] vertices, ushort[] indices, bool stopped) = ReferencePipeline.Mesh(ReferencePipeline.Scalar(grid, settings), grid, settings);
            Assert.False(stopped);
            ReferencePipeline.Uv(vertices, settings.CellHeight * settings.Layers);
            expected.Add(new SurfaceSet(vertices, indices));
            expectedBytes.Add((vertices, indices));
        }
        const int Frames = 520;
        ReferencePipeline.Layout[] frames = Enumerable.Range(0, Frames).Select(f => layouts[f / 2 % layouts.Length]).ToArray();
        int frame = 0;
        foreach ((VertexData[] v, ushort[] ix, bool alone) in ProductionPipeline.Frames(frames, settings, _scheduler, bands, order))
        {
            int which = frame / 2 % layouts.Length;
            Assert.False(alone, $"frame {frame}: meshed alone");
            if (order == MeshOrder.Plain)
            {
                (VertexData[] vertices, ushort[] indices) = expectedBytes[which];
                Assert.True(MemoryMarshal.AsBytes(vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(v.AsSpan())), $"frame {frame}: vertex bytes differ");
                Assert.Equal(indices, ix);
            }
            else
            {
                SurfaceSet.AssertSame(expected[which], new SurfaceSet(v, ix), $"frame {frame}, {bands} bands");
            }
            frame++;
        }
        Assert.Equal(Frames, frame);
    }

    // Twenty balls whose centres lie between fractions lo and hi of the grid's depth (−1 the
    // near edge, 1 the far one), across its whole width.
    private static ReferencePipeline.Layout Crowd(SurfaceSettings settings, float lo, float hi, int seed)
    {
        var rng = new Random(seed);
        Vector3[] palette = [Yellow, Blue, Red];
        const int Count = 20;
        float half = settings.Size * 0.5f - 0.6f;
        var pos = new Vector3[Count];
        var col = new Vector3[Count];
        var rad = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            pos[i] = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0f, (lo + (float)rng.NextDouble() * (hi - lo)) * half);
            col[i] = palette[rng.Next(3)];
            rad[i] = 0.3f + (float)rng.NextDouble() * 0.3f;
        }
        return new ReferencePipeline.Layout(pos, col, rad);
    }

    // Where the capacity cuts the surface, each order keeps a whole part of the surface that it
    // can name: the plain loop the triangles before the first that does not fit, in its order;
    // the band order every band before the one that does not fit, that band's triangles before
    // the first that does not fit, in the plain loop's order within the band, and none after.
    // Either way every kept vertex and triangle is the uncut surface's, every vertex is named and
    // no edge is wound the same way twice.
    [Theory]
    [InlineData("over the vertex capacity", 6, 5)]
    [InlineData("over the vertex capacity", 6, 40)]
    [InlineData("over the index capacity", 7, 5)]
    [InlineData("over the index capacity", 7, 40)]
    public void AtTheCapacityCutEachOrderKeepsTheSurfaceUpToItsCut(string kind, int seed, int bands)
    {
        (ReferencePipeline.Layout layout, SurfaceSettings settings) = Make(kind, seed);
        SurfaceSettings uncut = settings with { MaxVerticesCount = 65535, MaxIndicesCountFactor = 15f };
        DistanceFieldCell[] grid = ReferencePipeline.Distance(layout, settings);
        ScalarFieldCell[] field = ReferencePipeline.Scalar(grid, settings);
        var rows = new List<int>();
        (VertexData[] vertices, ushort[] indices, bool stopped) = ReferencePipeline.Mesh(field, grid, uncut, rows);
        Assert.False(stopped);
        ReferencePipeline.Uv(vertices, settings.CellHeight * settings.Layers);
        var whole = new SurfaceSet(vertices, indices);
        Assert.Equal(0, whole.RepeatedDirectedEdges());
        var order = new List<SurfaceSet.Triangle>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            order.Add(SurfaceSet.Triangle.Of(Name(vertices[indices[t]]), Name(vertices[indices[t + 1]]), Name(vertices[indices[t + 2]])));
        }
        int cubeRows = settings.Resolution - 1;
        int bandCount = Math.Clamp(bands, 1, cubeRows);
        int BandOf(int row) => Enumerable.Range(0, bandCount).Last(b => (long)b * cubeRows / bandCount <= row);

        foreach (MeshOrder meshOrder in new[] { MeshOrder.Plain, MeshOrder.Bands })
        {
            string what = $"{kind}, {bands} bands, {meshOrder} order";
            ProductionPipeline.Result r = ProductionPipeline.Run(layout, settings, _scheduler, SurfaceJobOptions.All, bands, meshOrder);
            Assert.True(r.Stopped, what);
            Assert.False(r.MeshedAlone, what);
            Assert.True(r.Vertices.Length <= settings.VertexCapacity && r.Indices.Length <= settings.IndexCapacity, what);
            var kept = new SurfaceSet(r.Vertices, r.Indices);
            Assert.True(kept.Duplicates == 0 && kept.Unnamed == 0, $"{what}: {kept.Duplicates} repeated and {kept.Unnamed} unnamed vertices");
            Assert.True(kept.RepeatedDirectedEdges() == 0, $"{what}: an edge is wound the same way twice");
            foreach ((SurfaceSet.Position p, VertexData v) in kept.Vertices)
            {
                Assert.True(whole.Vertices.TryGetValue(p, out VertexData w) && MemoryMarshal.AsBytes(new[] { w }.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(new[] { v }.AsSpan())), $"{what}: vertex {v.position} is not the uncut surface's");
            }
            var keptCounts = kept.Triangles.GroupBy(t => t).ToDictionary(g => g.Key, g => g.Count());
            // Which of the uncut triangles, in the order's sequence, are kept: a run of kept ones
            // then nothing, per the order's rule.
            List<int> sequence = meshOrder == MeshOrder.Plain
                ? Enumerable.Range(0, order.Count).ToList()
                : Enumerable.Range(0, order.Count).OrderBy(i => BandOf(rows[i])).ThenBy(i => i).ToList();
            var isKept = new bool[order.Count];
            foreach (int i in sequence)
            {
                if (keptCounts.TryGetValue(order[i], out int n) && n > 0)
                {
                    keptCounts[order[i]] = n - 1;
                    isKept[i] = true;
                }
            }
            Assert.All(keptCounts.Values, n => Assert.Equal(0, n)); // every kept triangle is the uncut surface's
            int firstDropped = sequence.FindIndex(i => !isKept[i]);
            Assert.True(firstDropped > 0, $"{what}: nothing kept");
            Assert.True(sequence.Skip(firstDropped).All(i => !isKept[i]), $"{what}: kept a triangle after the cut (cube row {rows[sequence[firstDropped]]})");
            // The band order says where its cut fell and how much it left out; the plain
            // order's cut is the first triangle that does not fit, which it does not count.
            (int, int) said = meshOrder == MeshOrder.Bands
                ? ((int)((long)BandOf(rows[sequence[firstDropped]]) * cubeRows / bandCount), order.Count - kept.Triangles.Count)
                : (-1, 0);
            Assert.Equal(said, r.BandCut);
        }
    }

    private static SurfaceSet.Position Name(VertexData v) => SurfaceSet.Position.Of(v);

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
        SurfaceSettings settings = ReferencePipeline.Settings(N, spacing * N, Layers, cellHeight: cellHeight, indexFactor: 15f);
        byte iso = settings.IsoLevel;
        byte[] choices = [(byte)(iso - 2), (byte)(iso - 1), iso, (byte)(iso + 1), 0, 40, 160, 255];
        Vector3[] palette = [Yellow, Blue, Red];
        var field = new ScalarFieldCell[N * N * Layers];
        for (int i = 0; i < field.Length; i++)
        {
            byte v = rng.Next(4) == 0 ? (byte)rng.Next(256) : choices[rng.Next(choices.Length)];
            field[i] = new ScalarFieldCell { Value = v, MetaballColor = palette[rng.Next(3)] };
        }
        var grid = new DistanceFieldCell[N * N];
        Vector3 start = SurfaceGrid.Create(settings).StartCell(Vector3.Zero);
        for (int i = 0; i < grid.Length; i++)
        {
            grid[i] = new DistanceFieldCell { LocalPos = new Vector3(start.X + spacing * (i % N), 0f, start.Z + spacing * (i / N)) };
        }
        (VertexData[] vertices, ushort[] indices, bool stopped) = ReferencePipeline.Mesh(field, grid, settings);

        var plain = new SurfaceSet(vertices, indices);
        foreach ((SurfaceJobOptions options, int bands, bool spare) in BandOrderVariants)
        {
            (VertexData[] v, ushort[] ix, bool cut, bool alone) = ProductionPipeline.MeshField(field, grid, settings, _scheduler, options, bands, MeshOrder.Bands, spare);
            if (bands > 1 && spacing >= JobGenerateMesh.LatticeMinimumSpacing && cellHeight >= JobGenerateMesh.LatticeMinimumSpacing)
            {
                Assert.False(alone, $"spacing {spacing}, {bands} bands: the band order meshed alone on a wide lattice");
            }
            SurfaceSet.AssertSame(plain, new SurfaceSet(v, ix), $"spacing {spacing}, {options}, {bands} bands{(spare ? "" : " without spare slots")}, band order");
            Assert.False(cut);
        }
        foreach ((SurfaceJobOptions options, int bands) in Variants)
        {
            (VertexData[] v, ushort[] ix, bool cut, bool alone) = ProductionPipeline.MeshField(field, grid, settings, _scheduler, options, bands);
            if (bands > 1 && spacing >= JobGenerateMesh.LatticeMinimumSpacing && cellHeight >= JobGenerateMesh.LatticeMinimumSpacing)
            {
                Assert.False(alone, $"spacing {spacing}, {bands} bands: meshed alone on a wide lattice");
            }
            Assert.True(MemoryMarshal.AsBytes(vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(v.AsSpan())), $"spacing {spacing}, {options}, {bands} bands: vertex bytes differ");
            Assert.Equal(indices, ix);
            Assert.Equal(stopped, cut);
        }
        Assert.False(stopped);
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
