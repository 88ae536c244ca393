using System.Numerics;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>The surface's jobs over these buffers: built in one place, scheduled in the pipeline's order.</summary>
internal sealed partial class SurfaceBuffers
{
    /// <summary>
    /// Lists the balls near each block of the grid whose first point is <paramref name="start"/>
    /// (main thread, before the distance job).
    /// </summary>
    public void BuildBallGrid(Vector3 start) =>
        _ballGrid.Build(_ballPositions.AsReadOnlySpan(), _ballRadii.AsReadOnlySpan(), start, Grid.Cell, Grid.Resolution);

    /// <summary>The distance job writing slot <paramref name="slot"/> for the grid's points from <paramref name="start"/>.</summary>
    public JobInitDistanceField DistanceJob(int slot, Vector3 start, in SurfaceSettings s, SurfaceJobOptions options = SurfaceJobOptions.All) => new()
    {
        MetaballsPosInput = _ballPositions,
        MetaballsColorsInput = _ballColors,
        MetaballsRadiusInput = _ballRadii,
        GridCellsWrite = _distance[slot],
        Threshold = s.Threshold,
        UsualValue = s.UsualValue,
        MinimalValue = s.MinimalValue,
        GridResolution = Grid.Resolution,
        CellDelta = Grid.Cell,
        StartCell = start,
        BallGrid = (options & SurfaceJobOptions.BallGrid) != 0 ? _ballGrid : default,
    };

    /// <summary>The field job reading distance slot <paramref name="gridSlot"/> and writing field slot <paramref name="fieldSlot"/> with its summaries.</summary>
    public JobInitScalarField FieldJob(int gridSlot, int fieldSlot, in SurfaceSettings s, SurfaceJobOptions options = SurfaceJobOptions.All)
    {
        bool summaries = (options & SurfaceJobOptions.Summaries) != 0;
        _masksIso[fieldSlot] = s.IsoLevel;
        return new JobInitScalarField
        {
            InputDistanceField = _distance[gridSlot],
            OutputScalarField = _field[fieldSlot],
            HeightOffset = s.HeightOffset,
            Amplitude = s.Amplitude,
            IsoLevel = s.IsoLevel,
            ColumnMasks = summaries ? _masks[fieldSlot] : default,
            ColumnSamples = summaries ? _samples[fieldSlot] : default,
            ColumnColors = (options & SurfaceJobOptions.ColumnColors) != 0 ? _colors[fieldSlot] : default,
        };
    }

    /// <summary>
    /// The mesh job over field and distance slot <paramref name="slot"/> into the mesh outputs.
    /// Inside bits taken against another iso level (the level changed since the field was made)
    /// are left out, so that frame classifies from the samples. With <paramref name="uvMaxHeight"/>
    /// above 0 vertices are made with their texture coordinate (see <see cref="JobGenerateMesh.UvMaxHeight"/>).
    /// </summary>
    public JobGenerateMesh MeshJob(int slot, in SurfaceSettings s, SurfaceJobOptions options = SurfaceJobOptions.All, float uvMaxHeight = 0f)
    {
        bool summaries = (options & SurfaceJobOptions.Summaries) != 0 && _masks[slot].IsCreated;
        bool cache = (options & SurfaceJobOptions.EdgeCache) != 0;
        return new JobGenerateMesh
        {
            InputScalarField = _field[slot],
            InputDistanceField = _distance[slot],
            OutputVertices = _vertices,
            OutputTriangles = _triangles,
            GeneratedIndicesCount = _indexCount,
            GeneratedVerticesCount = _vertexCount,
            VerticesHashMap = _map,
            CurrentColor = 0,
            CellHeight = s.CellHeight,
            IsoLevel = s.IsoLevel,
            ColumnMasks = summaries && _masksIso[slot] == s.IsoLevel ? _masks[slot] : default,
            ColumnSamples = summaries ? _samples[slot] : default,
            ColumnColors = (options & SurfaceJobOptions.ColumnColors) != 0 ? _colors[slot] : default,
            ActiveColumns = _activeColumns,
            ActiveLayers = _activeLayers,
            CapacityReached = _capacityReached,
            EdgeCache = cache ? _edgeCache : default,
            LatticeGrid = cache,
            UvMaxHeight = uvMaxHeight,
        };
    }

    /// <summary>The uv job over the mesh outputs, for a field of the grid's layers of this cell height.</summary>
    public JobGenerateUV UvJob(in SurfaceSettings s) => new() { VerticesToModify = _vertices, MaxHeight = UvMaxHeight(s) };

    /// <summary>Height that maps to uv 1: cell height × layers.</summary>
    public float UvMaxHeight(in SurfaceSettings s) => s.CellHeight * Grid.Layers;

    /// <summary>
    /// Schedules the mesh stage over slot <paramref name="slot"/> after <paramref name="dependsOn"/>,
    /// in <see cref="Order"/>: with bands, either the band order's listing and in-place mesh jobs
    /// or the plain order's band, stitch and copy jobs (as many threads as bands); without, the
    /// single mesh job (whose plain order is the band order of one band). Vertices get their
    /// texture coordinates when <paramref name="withUv"/> is set.
    /// </summary>
    public JobHandle ScheduleMesh(JobScheduler jobs, int slot, in SurfaceSettings s, JobHandle dependsOn, bool withUv, SurfaceJobOptions options = SurfaceJobOptions.All)
    {
        JobGenerateMesh mesh = MeshJob(slot, s, options, withUv ? UvMaxHeight(s) : 0f);
        _lastRunInBands = false;
        if (!_bands.IsCreated || (options & SurfaceJobOptions.Bands) == 0 || (options & SurfaceJobOptions.EdgeCache) == 0)
        {
            return jobs.Schedule(mesh, dependsOn);
        }
        if (Order == MeshOrder.Bands)
        {
            _lastRunInBands = true;
            JobHandle listed = jobs.ScheduleEach(new JobListBands { Mesh = mesh, Bands = _bands }, _bands.Count, dependsOn);
            return jobs.ScheduleEach(new JobMeshBandsInPlace { Mesh = mesh, Bands = _bands }, _bands.Count, listed);
        }
        JobHandle bands = jobs.ScheduleEach(new JobMeshBands { Mesh = mesh, Bands = _bands }, _bands.Count, dependsOn);
        JobHandle stitch = jobs.Schedule(new JobStitchBands { Mesh = mesh, Bands = _bands }, bands);
        return jobs.ScheduleEach(new JobCopyBands { Mesh = mesh, Bands = _bands }, _bands.Count, stitch);
    }

    /// <summary>
    /// Runs the mesh stage over slot <paramref name="slot"/> on the calling thread, as
    /// <see cref="ScheduleMesh"/> would on a scheduler of one thread: in band order the bands one
    /// after another, else the single mesh job.
    /// </summary>
    public void MeshHere(int slot, in SurfaceSettings s, bool withUv)
    {
        JobGenerateMesh mesh = MeshJob(slot, s, SurfaceJobOptions.All, withUv ? UvMaxHeight(s) : 0f);
        _lastRunInBands = _bands.IsCreated && Order == MeshOrder.Bands;
        if (!_lastRunInBands)
        {
            mesh.Execute();
            return;
        }
        var listing = new JobListBands { Mesh = mesh, Bands = _bands };
        var meshing = new JobMeshBandsInPlace { Mesh = mesh, Bands = _bands };
        for (int i = 0; i < _bands.Count; i++)
        {
            listing.Execute(i);
        }
        for (int i = 0; i < _bands.Count; i++)
        {
            meshing.Execute(i);
        }
    }

    /// <summary>
    /// One frame's jobs. Staggered (the game): the distance job writes slot WRITE from this
    /// frame's balls, the field job lifts last frame's distance grid (READ) into field WRITE, and
    /// the mesh stage meshes last frame's field (READ) on last frame's points; then
    /// <see cref="Swap"/> once all are complete. The three share no buffer that one of them
    /// writes, so they run side by side: the mesh stage does not wait for the field job, whose
    /// output only the next frame meshes. In order (tools, tests): all three work on slot READ,
    /// each after the one before, so the mesh is this frame's balls. Builds the ball grid first
    /// (main thread); vertices get their texture coordinates.
    /// </summary>
    public SurfaceFrameHandles ScheduleFrame(JobScheduler jobs, Vector3 start, in SurfaceSettings s, bool staggered, SurfaceJobOptions options = SurfaceJobOptions.All)
    {
        int written = staggered ? WRITE : READ;
        if ((options & SurfaceJobOptions.BallGrid) != 0)
        {
            BuildBallGrid(start);
        }
        JobHandle distance = jobs.Schedule(DistanceJob(written, start, s, options), Grid.Columns, 16);
        JobHandle field = jobs.Schedule(FieldJob(READ, written, s, options), Grid.Cells, 32, staggered ? default : distance);
        JobHandle mesh = ScheduleMesh(jobs, READ, s, staggered ? default : field, withUv: true, options);
        return new SurfaceFrameHandles(distance, field, mesh);
    }
}
