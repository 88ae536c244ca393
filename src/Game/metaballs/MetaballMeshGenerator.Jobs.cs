using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Jobs;
using Gloop.Engine.Meshes;
using Gloop.Gameplay;
using MarchingCubes;

namespace Gloop.Metaballs;

/// <summary>The per-frame pipeline of the generator: ball refresh, job scheduling, completion and upload.</summary>
public sealed partial class MetaballMeshGenerator
{
    private JobInitDistanceField _distanceGridJob;
    private JobInitScalarField _scalarFieldJob;
    private JobGenerateMesh _generateMeshJob;
    private JobGenerateUV _generateUVJob;
    private JobHandle _distanceGridJobHandle;
    private JobHandle _scalarFieldJobHandle;
    private JobHandle _generateMeshJobHandle;
    private JobHandle _generateUVJobHandle;

    /// <summary>The grid's first point this frame: (generator x, 0, generator z) − RightDelta − ForwardDelta.</summary>
    public Vector3 StartCell
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector3(p.X, 0f, p.Z) - _rightDelta - _forwardDelta;
        }
    }

    /// <summary>
    /// Copies each ball's (x, 0, z), colour triple and radius into the ball arrays. Balls that are
    /// missing or destroyed are left out: the live ones move to the front, the rest get radius −1,
    /// which covers nothing, so the first live ball supplies the colour's other two components.
    /// </summary>
    public void UpdateMetaballsData()
    {
        Span<Vector3> pos = _metaballsPos.AsSpan();
        Span<Vector3> colors = _metaballsColors.AsSpan();
        Span<float> radii = _metaballsRadius.AsSpan();
        int live = 0;
        foreach (Metaball? ball in _metaballs)
        {
            if (ball is null || ball.IsDestroyed)
            {
                continue;
            }
            Vector3 p = ball.Transform.Position;
            pos[live] = new Vector3(p.X, 0f, p.Z);
            colors[live] = MetaballColorConverter.ConvertEnumToFloat3(ball.GetMetaballColor());
            radii[live] = ball._radius;
            live++;
        }
        for (int i = live; i < radii.Length; i++)
        {
            pos[i] = Vector3.Zero;
            colors[i] = Vector3.Zero;
            radii[i] = -1f;
        }
    }

    /// <summary>Fills and schedules the distance-grid and field jobs, then the mesh job after the field job.</summary>
    public void ScheduleScalarFieldInitializersJobs()
    {
        int n = _distanceGridParams.GridResolution;
        Vector3 start = StartCell;
        _ballGrid.Build(_metaballsPos.AsReadOnlySpan(), _metaballsRadius.AsReadOnlySpan(), start, _cellSize, n);
        _distanceGridJob = new JobInitDistanceField
        {
            MetaballsPosInput = _metaballsPos,
            MetaballsColorsInput = _metaballsColors,
            MetaballsRadiusInput = _metaballsRadius,
            GridCellsWrite = DistanceFieldWrite,
            Threshold = _distanceGridParams.Threshold,
            UsualValue = _distanceGridParams.UsualValue,
            MinimalValue = _distanceGridParams.MinimalValue,
            GridResolution = n,
            CellDelta = _cellSize,
            StartCell = start,
            BallGrid = _ballGrid,
        };
        _distanceGridJobHandle = _distanceGridJob.Schedule(World.Jobs, DistanceFieldWrite.Length, 16);

        _scalarFieldJob = new JobInitScalarField
        {
            InputDistanceField = DistanceFieldRead,
            OutputScalarField = ScalarFieldWrite,
            HeightOffset = _scalarFieldParams.HeightOffset,
            Amplitude = _scalarFieldParams.Amplitude,
            IsoLevel = _scalarFieldParams.IsoLevel,
            ColumnMasks = _columnMasksDoubleBuffer[WRITE],
            ColumnSamples = _columnSamplesDoubleBuffer[WRITE],
            ColumnColors = _columnColorsDoubleBuffer[WRITE],
        };
        _scalarFieldJobHandle = _scalarFieldJob.Schedule(World.Jobs, ScalarFieldWrite.Length, 32);
        _columnMasksIso[WRITE] = _scalarFieldParams.IsoLevel;

        _generateMeshJob = new JobGenerateMesh
        {
            InputScalarField = ScalarFieldRead,
            InputDistanceField = DistanceFieldRead,
            OutputVertices = _vertices,
            OutputTriangles = _triangles,
            GeneratedIndicesCount = _generatedIndicesCount,
            GeneratedVerticesCount = _generatedVerticesCount,
            VerticesHashMap = _verticesHashMap,
            CurrentColor = 0,
            CellHeight = _scalarFieldParams.CellHeight,
            IsoLevel = _scalarFieldParams.IsoLevel,
            // The mesher classifies cubes from the summary, so one taken against another iso
            // level (the developer panel changed it since last frame) is left out for a frame.
            ColumnMasks = _columnMasksIso[READ] == _scalarFieldParams.IsoLevel ? _columnMasksDoubleBuffer[READ] : default,
            ColumnSamples = _columnSamplesDoubleBuffer[READ],
            ColumnColors = _columnColorsDoubleBuffer[READ],
            ActiveColumns = _activeColumns,
            ActiveLayers = _activeLayers,
            CapacityReached = _capacityReached,
            EdgeCache = _edgeCache,
            LatticeGrid = true,
        };
        _generateMeshJobHandle = _generateMeshJob.Schedule(World.Jobs, _scalarFieldJobHandle);

        _generateUVJob = new JobGenerateUV
        {
            VerticesToModify = _vertices,
            MaxHeight = _scalarFieldParams.CellHeight * _scalarFieldParams.HeightLayersCount,
        };
        JobHandle.ScheduleBatchedJobs();
        _jobsScheduled = true;
    }

    /// <summary>
    /// The late step: waits for the distance, field and mesh jobs, runs the uv job, uploads, swaps
    /// the double buffers and applies calls held during the job window. With
    /// <paramref name="isBeforeDestroy"/> it stops after waiting.
    /// </summary>
    public void FinishJobs(bool isBeforeDestroy)
    {
        if (!_jobsScheduled)
        {
            ApplyPendingCalls();
            return;
        }
        _distanceGridJobHandle.Complete();
        _scalarFieldJobHandle.Complete();
        _generateMeshJobHandle.Complete();
        if (isBeforeDestroy)
        {
            _jobsScheduled = false;
            return;
        }
        _generateUVJobHandle = _generateUVJob.Schedule(World.Jobs, _generatedVerticesCount[0], 64, _generateMeshJobHandle);
        _generateUVJobHandle.Complete();
        GenerateMeshImmediate();
        SwapGridCellsDoubleBuffer();
        SwapScalarFieldDoubleBuffer();
        _framesSinceInit++;
        _jobsScheduled = false;
        ApplyPendingCalls();
    }

    /// <summary>Uploads the vertices and indices the jobs wrote into the shown mesh, then resets the counters and the weld map.</summary>
    public void GenerateMeshImmediate()
    {
        // The first two frames after an initialisation mesh fields made from the zero-filled
        // buffers (frame 2's field comes from an all-zero distance grid and would show as a flat
        // sheet over the whole grid); they upload an empty mesh instead.
        bool warmingUp = _framesSinceInit < 2;
        int vertexCount = warmingUp ? 0 : _generatedVerticesCount[0];
        int indexCount = warmingUp ? 0 : _generatedIndicesCount[0];
        // The warm-up frames mesh a flat sheet over the whole grid that is never shown; only a
        // surface that is shown can be cut short.
        if (_capacityReached[0] != 0 && !_capacityLogged && !warmingUp)
        {
            _capacityLogged = true;
            Log.Warning("MetaballMeshGenerator on '{0}': the surface needs more than {1} vertices or {2} indices on the {3} × {3} grid; triangles past that are left out (logged once per grid).",
                GameObject.Name, Math.Min(MaxVerticesCount, ushort.MaxValue), _maxIndicesCount, _distanceGridParams.GridResolution);
        }
        if (_metaballMeshes is not null)
        {
            Mesh mesh = _metaballMeshes.GetMesh();
            Upload(mesh, _vertices.AsReadOnlySpan()[..vertexCount], _triangles.AsReadOnlySpan()[..indexCount], _meshUpdateFlagsDonts);
            _metaballMeshes.AssignMesh(mesh);
        }
        else if (!_missingMeshesLogged)
        {
            _missingMeshesLogged = true;
            Log.Error("MetaballMeshGenerator on '{0}': no MetaballMeshes set under Meshing; the surface is computed but not shown.", GameObject.Name);
        }
        _verticesHashMap.Clear();
        _generatedIndicesCount[0] = 0;
        _generatedVerticesCount[0] = 0;
    }

    /// <summary>
    /// Fills a mesh from job output: the 44-byte layout, 16-bit indices, buffer copies with the
    /// given flags, one triangle-list submesh, then normals from the triangles and the bounds.
    /// </summary>
    public static void Upload(Mesh mesh, ReadOnlySpan<VertexData> vertices, ReadOnlySpan<ushort> indices, MeshUpdateFlags flags)
    {
        mesh.SetVertexBufferParams(vertices.Length, VertexData.VertexBufferMemoryLayout);
        mesh.SetIndexBufferParams(indices.Length);
        mesh.SetVertexBufferData(vertices, 0, 0, vertices.Length, 0, flags);
        mesh.SetIndexBufferData(indices, 0, 0, indices.Length, flags);
        mesh.SetSubMeshCount(1);
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length));
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    // Waits for this frame's jobs without uploading; the next frame starts from clean counters.
    private void AbandonJobs()
    {
        if (!_jobsScheduled)
        {
            return;
        }
        FinishJobs(true);
        _verticesHashMap.Clear();
        _generatedIndicesCount[0] = 0;
        _generatedVerticesCount[0] = 0;
    }
}
