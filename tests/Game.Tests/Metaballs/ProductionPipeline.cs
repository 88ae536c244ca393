using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

/// <summary>Runs the production jobs once on a layout, the way the generator schedules them, and copies the results out.</summary>
internal static class ProductionPipeline
{
    public sealed record Result(DistanceFieldCell[] Grid, ScalarFieldCell[] Field, VertexData[] Vertices, ushort[] Indices, bool Stopped);

    /// <summary>Meshes a given field and grid with the production mesh job, the way the generator fills it.</summary>
    public static (VertexData[] Vertices, ushort[] Indices, bool Stopped) MeshField(ScalarFieldCell[] cells, DistanceFieldCell[] points, ReferencePipeline.Settings s, bool useSummaries)
    {
        // A raw field may change colour from layer to layer, so it gets no column colours.
        using var buffers = new Buffers(s, 15L * s.N * s.N * s.Layers, points);
        cells.AsSpan().CopyTo(buffers.Field.Data.AsSpan());
        if (useSummaries)
        {
            FieldColumnMasks.Build(buffers.Field, s.Iso, buffers.Masks);
            FieldColumnMasks.BuildSamples(buffers.Field, buffers.Samples);
        }
        JobGenerateMesh job = buffers.MeshJob(s, useSummaries, useColumnColors: false, useEdgeCache: true);
        job.Execute();
        return (buffers.Vertices(), buffers.Indices(), buffers.Stopped);
    }

    public static Result Run(ReferencePipeline.Layout b, ReferencePipeline.Settings s, JobScheduler scheduler, bool useSummaries = true, bool useBallGrid = true, bool useEdgeCache = true)
    {
        int n = s.N;
        using var buffers = new Buffers(s, 3L * n * n * s.Layers, null);
        var pos = new NativeArray<Vector3>(b.Positions, Allocator.TempJob);
        var colors = new NativeArray<Vector3>(b.Colors, Allocator.TempJob);
        var radii = new NativeArray<float>(b.Radii, Allocator.TempJob);
        MetaballBallGrid ballGrid = useBallGrid ? MetaballBallGrid.Create(n) : default;
        try
        {
            if (useBallGrid)
            {
                ballGrid.Build(pos.AsReadOnlySpan(), radii.AsReadOnlySpan(), s.Start, s.CellDelta, n);
            }
            var distanceJob = new JobInitDistanceField
            {
                MetaballsPosInput = pos,
                MetaballsColorsInput = colors,
                MetaballsRadiusInput = radii,
                GridCellsWrite = buffers.Grid,
                Threshold = s.Threshold,
                UsualValue = s.Usual,
                MinimalValue = s.Minimal,
                GridResolution = n,
                CellDelta = s.CellDelta,
                StartCell = s.Start,
                BallGrid = ballGrid,
            };
            scheduler.Schedule(distanceJob, buffers.Grid.Length, 16).Complete();
            var scalarJob = new JobInitScalarField
            {
                InputDistanceField = buffers.Grid,
                OutputScalarField = buffers.Field,
                HeightOffset = s.HeightOffset,
                Amplitude = s.Amplitude,
                IsoLevel = s.Iso,
                ColumnMasks = useSummaries ? buffers.Masks : default,
                ColumnSamples = useSummaries ? buffers.Samples : default,
                ColumnColors = useSummaries ? buffers.ColumnColors : default,
            };
            JobHandle scalar = scheduler.Schedule(scalarJob, buffers.Field.Length, 32);
            JobHandle mesh = scheduler.Schedule(buffers.MeshJob(s, useSummaries, useSummaries, useEdgeCache), scalar);
            mesh.Complete();
            var uvJob = new JobGenerateUV { VerticesToModify = buffers.VertexArray, MaxHeight = s.CellHeight * s.Layers };
            scheduler.Schedule(uvJob, buffers.VertexCount, 64, mesh).Complete();
            return new Result(buffers.Grid.ToArray(), buffers.Field.Data.ToArray(), buffers.Vertices(), buffers.Indices(), buffers.Stopped);
        }
        finally
        {
            pos.Dispose();
            colors.Dispose();
            radii.Dispose();
            ballGrid.Dispose();
        }
    }

    // The field, grid, summaries and mesh outputs of one run, as the generator allocates them.
    private sealed class Buffers : IDisposable
    {
        private readonly NativeArray<int> _active;
        private readonly NativeArray<ulong> _cuts;
        private readonly NativeArray<ushort> _indices;
        private readonly NativeArray<int> _indexCount;
        private readonly NativeArray<ushort> _vertexCount;
        private readonly NativeArray<int> _stopped;
        private readonly NativeHashMap<Vector3, ushort> _map;
        private readonly NativeArray<int> _edgeCache;

        public Buffers(ReferencePipeline.Settings s, long indexSlots, DistanceFieldCell[]? points)
        {
            int n = s.N;
            Field = new ScalarField<ScalarFieldCell>(n, s.Layers, n, Allocator.TempJob);
            Grid = points is null ? new NativeArray<DistanceFieldCell>(n * n, Allocator.TempJob) : new NativeArray<DistanceFieldCell>(points, Allocator.TempJob);
            Masks = new NativeArray<ulong>(n * n, Allocator.TempJob);
            Samples = new NativeArray<ulong>(n * n, Allocator.TempJob);
            ColumnColors = new NativeArray<Vector3>(n * n, Allocator.TempJob);
            _active = new NativeArray<int>((n - 1) * (n - 1), Allocator.TempJob);
            _cuts = new NativeArray<ulong>((n - 1) * (n - 1), Allocator.TempJob);
            VertexArray = new NativeArray<VertexData>(Math.Min(s.VertexCapacity, 65_535), Allocator.TempJob);
            _indices = new NativeArray<ushort>((int)Math.Min(s.IndexCapacity, indexSlots), Allocator.TempJob);
            _indexCount = new NativeArray<int>(1, Allocator.TempJob);
            _vertexCount = new NativeArray<ushort>(1, Allocator.TempJob);
            _stopped = new NativeArray<int>(1, Allocator.TempJob);
            _map = new NativeHashMap<Vector3, ushort>(VertexArray.Length, Allocator.TempJob);
            _edgeCache = new NativeArray<int>(JobGenerateMesh.EdgeCacheLength(n, n), Allocator.TempJob);
        }

        public ScalarField<ScalarFieldCell> Field { get; }

        public NativeArray<DistanceFieldCell> Grid { get; }

        public NativeArray<ulong> Masks { get; }

        public NativeArray<ulong> Samples { get; }

        public NativeArray<Vector3> ColumnColors { get; }

        public NativeArray<VertexData> VertexArray { get; }

        public int VertexCount => _vertexCount[0];

        public bool Stopped => _stopped[0] != 0;

        public JobGenerateMesh MeshJob(ReferencePipeline.Settings s, bool useSummaries, bool useColumnColors, bool useEdgeCache) => new()
        {
            InputScalarField = Field,
            InputDistanceField = Grid,
            OutputVertices = VertexArray,
            OutputTriangles = _indices,
            GeneratedIndicesCount = _indexCount,
            GeneratedVerticesCount = _vertexCount,
            VerticesHashMap = _map,
            CellHeight = s.CellHeight,
            IsoLevel = s.Iso,
            ColumnMasks = useSummaries ? Masks : default,
            ColumnSamples = useSummaries ? Samples : default,
            ColumnColors = useColumnColors ? ColumnColors : default,
            ActiveColumns = _active,
            ActiveLayers = _cuts,
            CapacityReached = _stopped,
            EdgeCache = useEdgeCache ? _edgeCache : default,
            LatticeGrid = useEdgeCache,
        };

        public VertexData[] Vertices() => VertexArray.AsReadOnlySpan()[..VertexCount].ToArray();

        public ushort[] Indices() => _indices.AsReadOnlySpan()[.._indexCount[0]].ToArray();

        public void Dispose()
        {
            foreach (IDisposable d in new IDisposable[] { Field, Grid, Masks, Samples, ColumnColors, _active, _cuts, VertexArray, _indices, _indexCount, _vertexCount, _stopped, _map, _edgeCache })
            {
                d.Dispose();
            }
        }
    }
}
