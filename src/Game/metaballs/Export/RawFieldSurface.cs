using System.Diagnostics;
using Gloop.Engine.Jobs;
using Gloop.Engine.Meshes;
using MarchingCubes;

namespace Gloop.Metaballs.Export;

/// <summary>
/// A given field (one value byte per cell in flat-index order, colours absent) in a surface
/// buffer set, on a lattice centred on the origin, ready to be meshed again and again the way
/// the generator meshes its fields: the column summaries are built from the bytes once, then each
/// run is the mesh stage (texture coordinates included) on the scheduler it is given. For the
/// mesh command's figures and the comparisons with other isosurface tools.
/// </summary>
internal sealed class RawFieldSurface : IDisposable
{
    private readonly SurfaceBuffers _buffers;
    private readonly SurfaceSettings _settings;

    /// <summary>Loads the field; <paramref name="bands"/> above 1 lets the mesh stage run on that many threads.</summary>
    public RawFieldSurface(ReadOnlySpan<byte> field, in SurfaceSettings settings, int bands)
    {
        _settings = settings;
        var grid = SurfaceGrid.Create(settings);
        _buffers = new SurfaceBuffers(grid, settings, 0, bands);
        ScalarField<ScalarFieldCell> cells = _buffers.Field(SurfaceBuffers.READ);
        Span<ScalarFieldCell> span = cells.Data.AsSpan();
        for (int i = 0; i < field.Length; i++)
        {
            span[i] = new ScalarFieldCell { Value = field[i] };
        }
        Span<DistanceFieldCell> points = _buffers.Distance(SurfaceBuffers.READ).AsSpan();
        Vector3Start(grid, out float sx, out float sz);
        int n = grid.Resolution;
        for (int e = 0; e < points.Length; e++)
        {
            points[e] = new DistanceFieldCell { LocalPos = new System.Numerics.Vector3(sx + grid.Cell * (e % n), 0f, sz + grid.Cell * (e / n)) };
        }
        if (_buffers.ColumnMasks(SurfaceBuffers.READ).IsCreated)
        {
            FieldColumnMasks.Build(cells, settings.IsoLevel, _buffers.ColumnMasks(SurfaceBuffers.READ));
            FieldColumnMasks.BuildSamples(cells, _buffers.ColumnSamples(SurfaceBuffers.READ));
        }
    }

    /// <summary>The buffer set (the outputs of the last run).</summary>
    public SurfaceBuffers Buffers => _buffers;

    /// <summary>A message when the bytes do not make a field of these settings, or null.</summary>
    public static string? Problem(ReadOnlySpan<byte> field, in SurfaceSettings s)
    {
        string? problem = s.Problem();
        long cells = (long)s.Resolution * s.Resolution * s.Layers;
        if (problem is null && field.Length != cells)
        {
            problem = $"the field holds {field.Length} bytes but a {s.Resolution} × {s.Layers} × {s.Resolution} grid needs {cells}";
        }
        return problem;
    }

    /// <summary>
    /// Meshes the field once in <paramref name="order"/> with the threads of <paramref name="jobs"/>
    /// (on one thread, on the calling thread); returns the milliseconds from scheduling to completion.
    /// </summary>
    public double Mesh(JobScheduler jobs, MeshOrder order)
    {
        _buffers.ResetMeshOutputs();
        _buffers.Order = order;
        // The file has no colours: every cell is black, so every column is one colour and the
        // (zero-filled) column colours say so, as the field job's would.
        long t0 = Stopwatch.GetTimestamp();
        if (jobs.ThreadCount == 1)
        {
            // n threads means the calling thread and n − 1 workers: a scheduler of one thread
            // has a worker that the caller would only wait for, so one thread meshes here.
            _buffers.MeshHere(SurfaceBuffers.READ, _settings, withUv: true);
        }
        else
        {
            _buffers.ScheduleMesh(jobs, SurfaceBuffers.READ, _settings, default, withUv: true).Complete();
        }
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The last run's surface, uploaded into a mesh as the generator uploads it.</summary>
    public SurfaceSnapshot Snapshot()
    {
        var mesh = new Mesh("raw field surface");
        MetaballMeshGenerator.Upload(mesh, _buffers.Vertices.AsReadOnlySpan()[.._buffers.VertexCount], _buffers.Triangles.AsReadOnlySpan()[.._buffers.IndexCount], (MeshUpdateFlags)15);
        return HeadlessSurface.Snapshot(mesh, _buffers.Vertices, _buffers.Field(SurfaceBuffers.READ), _buffers.CutAtCapacity);
    }

    /// <inheritdoc />
    public void Dispose() => _buffers.Dispose();

    private static void Vector3Start(SurfaceGrid grid, out float x, out float z)
    {
        System.Numerics.Vector3 start = grid.StartCell(System.Numerics.Vector3.Zero);
        x = start.X;
        z = start.Z;
    }
}
