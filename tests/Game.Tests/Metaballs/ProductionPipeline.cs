using System.Numerics;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

/// <summary>
/// Runs the production jobs once, through the same buffer set and job wiring the generator uses
/// (<see cref="SurfaceBuffers"/>), with the shortcuts chosen by the options, and copies the results out.
/// </summary>
internal static class ProductionPipeline
{
    public sealed record Result(DistanceFieldCell[] Grid, ScalarFieldCell[] Field, VertexData[] Vertices, ushort[] Indices, bool Stopped, bool MeshedAlone,
        (int FirstRow, int Triangles) BandCut);

    /// <summary>Meshes a given field and grid with the production mesh stage in the given order (no texture coordinates: uv stays (1, 1)).</summary>
    public static (VertexData[] Vertices, ushort[] Indices, bool Stopped, bool MeshedAlone) MeshField(ScalarFieldCell[] cells, DistanceFieldCell[] points, SurfaceSettings s,
        JobScheduler jobs, SurfaceJobOptions options, int bands = 1, MeshOrder order = MeshOrder.Plain, bool spareSlots = true)
    {
        using var buffers = new SurfaceBuffers(SurfaceGrid.Create(s), s, 0, bands) { Order = order };
        if (!spareSlots)
        {
            buffers.LeaveNoSpareSlots();
        }
        ScalarField<ScalarFieldCell> field = buffers.Field(SurfaceBuffers.READ);
        cells.AsSpan().CopyTo(field.Data.AsSpan());
        points.AsSpan().CopyTo(buffers.Distance(SurfaceBuffers.READ).AsSpan());
        if ((options & SurfaceJobOptions.Summaries) != 0)
        {
            FieldColumnMasks.Build(field, s.IsoLevel, buffers.ColumnMasks(SurfaceBuffers.READ));
            FieldColumnMasks.BuildSamples(field, buffers.ColumnSamples(SurfaceBuffers.READ));
        }
        // A raw field may change colour from layer to layer, so it gets no column colours.
        buffers.ScheduleMesh(jobs, SurfaceBuffers.READ, s, default, withUv: false, options & ~SurfaceJobOptions.ColumnColors).Complete();
        return (Vertices(buffers), Indices(buffers), buffers.CutAtCapacity, buffers.LastMeshRanAlone);
    }

    /// <summary>One frame in order (distance, field, mesh with uv in the given mesh order; without spare slots, the band order's bands reserve none) on a layout, the grid centred on the origin.</summary>
    public static Result Run(ReferencePipeline.Layout b, SurfaceSettings s, JobScheduler scheduler, SurfaceJobOptions options, int bands = 1, MeshOrder order = MeshOrder.Plain, bool spareSlots = true)
    {
        var grid = SurfaceGrid.Create(s);
        using var buffers = new SurfaceBuffers(grid, s, b.Positions.Length, bands) { Order = order };
        if (!spareSlots)
        {
            buffers.LeaveNoSpareSlots();
        }
        b.Positions.AsSpan().CopyTo(buffers.BallPositions.AsSpan());
        b.Colors.AsSpan().CopyTo(buffers.BallColors.AsSpan());
        b.Radii.AsSpan().CopyTo(buffers.BallRadii.AsSpan());
        buffers.ScheduleFrame(scheduler, grid.StartCell(Vector3.Zero), s, staggered: false, options).Complete();
        return new Result(buffers.Distance(SurfaceBuffers.READ).ToArray(), buffers.Field(SurfaceBuffers.READ).Data.ToArray(),
            Vertices(buffers), Indices(buffers), buffers.CutAtCapacity, buffers.LastMeshRanAlone, buffers.BandCut);
    }

    /// <summary>
    /// One buffer set meshing the layouts frame after frame, each frame in order (distance,
    /// field, mesh with uv of that frame's balls), the counters reset between frames as after an
    /// upload, as the generator's buffers mesh the game's frames; every layout has the first's
    /// ball count. Each frame's vertices, indices and whether it meshed alone.
    /// </summary>
    public static IEnumerable<(VertexData[] Vertices, ushort[] Indices, bool MeshedAlone)> Frames(IReadOnlyList<ReferencePipeline.Layout> frames, SurfaceSettings s,
        JobScheduler scheduler, int bands, MeshOrder order)
    {
        var grid = SurfaceGrid.Create(s);
        using var buffers = new SurfaceBuffers(grid, s, frames[0].Positions.Length, bands) { Order = order };
        foreach (ReferencePipeline.Layout b in frames)
        {
            buffers.ResetMeshOutputs();
            b.Positions.AsSpan().CopyTo(buffers.BallPositions.AsSpan());
            b.Colors.AsSpan().CopyTo(buffers.BallColors.AsSpan());
            b.Radii.AsSpan().CopyTo(buffers.BallRadii.AsSpan());
            buffers.ScheduleFrame(scheduler, grid.StartCell(Vector3.Zero), s, staggered: false).Complete();
            yield return (Vertices(buffers), Indices(buffers), buffers.LastMeshRanAlone);
        }
    }

    private static VertexData[] Vertices(SurfaceBuffers b) => b.Vertices.AsReadOnlySpan()[..b.VertexCount].ToArray();

    private static ushort[] Indices(SurfaceBuffers b) => b.Triangles.AsReadOnlySpan()[..b.IndexCount].ToArray();
}
