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
        int n = s.N;
        var field = new ScalarField<ScalarFieldCell>(n, s.Layers, n, Allocator.TempJob);
        var grid = new NativeArray<DistanceFieldCell>(points, Allocator.TempJob);
        var masks = new NativeArray<ulong>(n * n, Allocator.TempJob);
        var samples = new NativeArray<ulong>(n * n, Allocator.TempJob);
        var active = new NativeArray<int>((n - 1) * (n - 1), Allocator.TempJob);
        var layers = new NativeArray<ulong>((n - 1) * (n - 1), Allocator.TempJob);
        var vertices = new NativeArray<VertexData>(Math.Min(s.VertexCapacity, 65_535), Allocator.TempJob);
        var indices = new NativeArray<ushort>((int)Math.Min(s.IndexCapacity, 15L * n * n * s.Layers), Allocator.TempJob);
        var indexCount = new NativeArray<int>(1, Allocator.TempJob);
        var vertexCount = new NativeArray<ushort>(1, Allocator.TempJob);
        var stopped = new NativeArray<int>(1, Allocator.TempJob);
        var map = new NativeHashMap<Vector3, ushort>(vertices.Length, Allocator.TempJob);
        var edgeCache = new NativeArray<int>(JobGenerateMesh.EdgeCacheLength(n, n), Allocator.TempJob);
        try
        {
            cells.AsSpan().CopyTo(field.Data.AsSpan());
            if (useSummaries)
            {
                FieldColumnMasks.Build(field, s.Iso, masks);
                FieldColumnMasks.BuildSamples(field, samples);
            }
            new JobGenerateMesh
            {
                InputScalarField = field,
                InputDistanceField = grid,
                OutputVertices = vertices,
                OutputTriangles = indices,
                GeneratedIndicesCount = indexCount,
                GeneratedVerticesCount = vertexCount,
                VerticesHashMap = map,
                CellHeight = s.CellHeight,
                IsoLevel = s.Iso,
                ColumnMasks = useSummaries ? masks : default,
                ColumnSamples = useSummaries ? samples : default,
                ActiveColumns = active,
                ActiveLayers = layers,
                CapacityReached = stopped,
                EdgeCache = edgeCache,
                LatticeGrid = true,
            }.Execute();
            return (vertices.AsReadOnlySpan()[..vertexCount[0]].ToArray(), indices.AsReadOnlySpan()[..indexCount[0]].ToArray(), stopped[0] != 0);
        }
        finally
        {
            foreach (IDisposable d in new IDisposable[] { field, grid, masks, samples, active, layers, vertices, indices, indexCount, vertexCount, stopped, map, edgeCache })
            {
                d.Dispose();
            }
        }
    }

    public static Result Run(ReferencePipeline.Layout b, ReferencePipeline.Settings s, JobScheduler scheduler, bool useSummaries = true, bool useBallGrid = true, bool useEdgeCache = true)
    {
        int n = s.N;
        var pos = new NativeArray<Vector3>(b.Positions, Allocator.TempJob);
        var colors = new NativeArray<Vector3>(b.Colors, Allocator.TempJob);
        var radii = new NativeArray<float>(b.Radii, Allocator.TempJob);
        var grid = new NativeArray<DistanceFieldCell>(n * n, Allocator.TempJob);
        var field = new ScalarField<ScalarFieldCell>(n, s.Layers, n, Allocator.TempJob);
        var masks = new NativeArray<ulong>(n * n, Allocator.TempJob);
        var samples = new NativeArray<ulong>(n * n, Allocator.TempJob);
        var columnColors = new NativeArray<Vector3>(n * n, Allocator.TempJob);
        var active = new NativeArray<int>((n - 1) * (n - 1), Allocator.TempJob);
        var layers = new NativeArray<ulong>((n - 1) * (n - 1), Allocator.TempJob);
        var vertices = new NativeArray<VertexData>(Math.Min(s.VertexCapacity, 70_000), Allocator.TempJob);
        var indices = new NativeArray<ushort>((int)Math.Min(s.IndexCapacity, 3L * n * n * s.Layers), Allocator.TempJob);
        var indexCount = new NativeArray<int>(1, Allocator.TempJob);
        var vertexCount = new NativeArray<ushort>(1, Allocator.TempJob);
        var stopped = new NativeArray<int>(1, Allocator.TempJob);
        var map = new NativeHashMap<Vector3, ushort>(vertices.Length, Allocator.TempJob);
        MetaballBallGrid ballGrid = useBallGrid ? MetaballBallGrid.Create(n) : default;
        var edgeCache = new NativeArray<int>(JobGenerateMesh.EdgeCacheLength(n, n), Allocator.TempJob);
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
                GridCellsWrite = grid,
                Threshold = s.Threshold,
                UsualValue = s.Usual,
                MinimalValue = s.Minimal,
                GridResolution = n,
                CellDelta = s.CellDelta,
                StartCell = s.Start,
                BallGrid = ballGrid,
            };
            scheduler.Schedule(distanceJob, grid.Length, 16).Complete();
            var scalarJob = new JobInitScalarField
            {
                InputDistanceField = grid,
                OutputScalarField = field,
                HeightOffset = s.HeightOffset,
                Amplitude = s.Amplitude,
                IsoLevel = s.Iso,
                ColumnMasks = useSummaries ? masks : default,
                ColumnSamples = useSummaries ? samples : default,
                ColumnColors = useSummaries ? columnColors : default,
            };
            JobHandle scalar = scheduler.Schedule(scalarJob, field.Length, 32);
            var meshJob = new JobGenerateMesh
            {
                InputScalarField = field,
                InputDistanceField = grid,
                OutputVertices = vertices,
                OutputTriangles = indices,
                GeneratedIndicesCount = indexCount,
                GeneratedVerticesCount = vertexCount,
                VerticesHashMap = map,
                CellHeight = s.CellHeight,
                IsoLevel = s.Iso,
                ColumnMasks = useSummaries ? masks : default,
                ColumnSamples = useSummaries ? samples : default,
                ColumnColors = useSummaries ? columnColors : default,
                ActiveColumns = active,
                ActiveLayers = layers,
                CapacityReached = stopped,
                EdgeCache = useEdgeCache ? edgeCache : default,
                LatticeGrid = useEdgeCache,
            };
            JobHandle mesh = scheduler.Schedule(meshJob, scalar);
            mesh.Complete();
            var uvJob = new JobGenerateUV { VerticesToModify = vertices, MaxHeight = s.CellHeight * s.Layers };
            scheduler.Schedule(uvJob, vertexCount[0], 64, mesh).Complete();
            return new Result(grid.ToArray(), field.Data.ToArray(), vertices.AsReadOnlySpan()[..vertexCount[0]].ToArray(),
                indices.AsReadOnlySpan()[..indexCount[0]].ToArray(), stopped[0] != 0);
        }
        finally
        {
            pos.Dispose();
            colors.Dispose();
            radii.Dispose();
            grid.Dispose();
            field.Dispose();
            masks.Dispose();
            samples.Dispose();
            columnColors.Dispose();
            active.Dispose();
            layers.Dispose();
            vertices.Dispose();
            indices.Dispose();
            indexCount.Dispose();
            vertexCount.Dispose();
            stopped.Dispose();
            map.Dispose();
            ballGrid.Dispose();
            edgeCache.Dispose();
        }
    }
}
