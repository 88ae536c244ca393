using System.Diagnostics;
using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using Gloop.Engine.Meshes;
using Gloop.Gameplay;
using Gloop.Metaballs;
using MarchingCubes;

namespace Gloop.Bench;

/// <summary>
/// The generator's stages run one after another, each scheduled and completed on its own so it
/// can be timed: distance grid (with the ball grid built on the main thread), field, mesh, uv and
/// upload. Unlike a game frame, the field here is made from this frame's distance grid.
/// </summary>
internal sealed class StageRunner : IDisposable
{
    private readonly int _n;
    private readonly int _layers;
    private readonly float _cell;
    private readonly Vector3 _start;
    private readonly Vector3[] _anchors;
    private readonly Mesh _mesh = new("bench surface");
    private NativeArray<Vector3> _pos;
    private NativeArray<Vector3> _colors;
    private NativeArray<float> _radii;
    private NativeArray<DistanceFieldCell> _grid;
    private ScalarField<ScalarFieldCell> _field;
    private NativeArray<ulong> _masks;
    private NativeArray<ulong> _samples;
    private NativeArray<Vector3> _columnColors;
    private NativeArray<int> _active;
    private NativeArray<ulong> _cuts;
    private NativeArray<VertexData> _vertices;
    private NativeArray<ushort> _indices;
    private NativeArray<int> _indexCount;
    private NativeArray<ushort> _vertexCount;
    private NativeArray<int> _stopped;
    private NativeHashMap<Vector3, ushort> _map;
    private MetaballBallGrid _ballGrid;
    private NativeArray<int> _edgeCache;

    public StageRunner(int n, float size, int layers, Vector3[] anchors)
    {
        _n = n;
        _layers = layers;
        _cell = size / n;
        _start = new Vector3(-(size - _cell) * 0.5f, 0f, -(size - _cell) * 0.5f);
        _anchors = anchors;
        int m = anchors.Length;
        _pos = new NativeArray<Vector3>(m, Allocator.Persistent);
        _colors = new NativeArray<Vector3>(m, Allocator.Persistent);
        _radii = new NativeArray<float>(m, Allocator.Persistent);
        for (int i = 0; i < m; i++)
        {
            _colors[i] = MetaballColorConverter.ConvertEnumToFloat3((MetaballColor)(i % 3));
            _radii[i] = 0.5f;
        }
        _grid = new NativeArray<DistanceFieldCell>(n * n, Allocator.Persistent);
        _field = new ScalarField<ScalarFieldCell>(n, layers, n, Allocator.Persistent);
        _masks = new NativeArray<ulong>(n * n, Allocator.Persistent);
        _samples = new NativeArray<ulong>(n * n, Allocator.Persistent);
        _columnColors = new NativeArray<Vector3>(n * n, Allocator.Persistent);
        _active = new NativeArray<int>((n - 1) * (n - 1), Allocator.Persistent);
        _cuts = new NativeArray<ulong>((n - 1) * (n - 1), Allocator.Persistent);
        _vertices = new NativeArray<VertexData>(ushort.MaxValue, Allocator.Persistent);
        _indices = new NativeArray<ushort>(3 * n * n * layers, Allocator.Persistent);
        _indexCount = new NativeArray<int>(1, Allocator.Persistent);
        _vertexCount = new NativeArray<ushort>(1, Allocator.Persistent);
        _stopped = new NativeArray<int>(1, Allocator.Persistent);
        _map = new NativeHashMap<Vector3, ushort>(ushort.MaxValue, Allocator.Persistent);
        _ballGrid = MetaballBallGrid.Create(n);
        _edgeCache = new NativeArray<int>(JobGenerateMesh.EdgeCacheLength(n, n), Allocator.Persistent);
        _mesh.MarkDynamic();
    }

    public int Vertices { get; private set; }

    public int Triangles { get; private set; }

    public bool Cut { get; private set; }

    /// <summary>One frame; returns milliseconds of distance, field, mesh, uv, upload and their sum.</summary>
    public double[] Run(JobScheduler scheduler, int frame)
    {
        var t = new double[6];
        for (int i = 0; i < _anchors.Length; i++)
        {
            _pos[i] = _anchors[i] + BenchScene.Wander(i, frame);
        }
        long t0 = Stopwatch.GetTimestamp();
        _ballGrid.Build(_pos.AsReadOnlySpan(), _radii.AsReadOnlySpan(), _start, _cell, _n);
        var distance = new JobInitDistanceField
        {
            MetaballsPosInput = _pos,
            MetaballsColorsInput = _colors,
            MetaballsRadiusInput = _radii,
            GridCellsWrite = _grid,
            Threshold = 0.5f,
            UsualValue = 0.75f,
            MinimalValue = 0.1f,
            GridResolution = _n,
            CellDelta = _cell,
            StartCell = _start,
            BallGrid = _ballGrid,
        };
        scheduler.Schedule(distance, _grid.Length, 16).Complete();
        long t1 = Stopwatch.GetTimestamp();
        scheduler.Schedule(FieldJob(), _field.Length, 32).Complete();
        long t2 = Stopwatch.GetTimestamp();
        JobGenerateMesh mesh = MeshJob();
        scheduler.Schedule(mesh).Complete();
        long t3 = Stopwatch.GetTimestamp();
        int vc = _vertexCount[0], ic = _indexCount[0];
        scheduler.Schedule(new JobGenerateUV { VerticesToModify = _vertices, MaxHeight = 0.03f * _layers }, vc, 64).Complete();
        long t4 = Stopwatch.GetTimestamp();
        MetaballMeshGenerator.Upload(_mesh, _vertices.AsReadOnlySpan()[..vc], _indices.AsReadOnlySpan()[..ic], (MeshUpdateFlags)15);
        ResetOutputs();
        long t5 = Stopwatch.GetTimestamp();
        Vertices = vc;
        Triangles = ic / 3;
        Cut = _stopped[0] != 0;
        double f = 1000.0 / Stopwatch.Frequency;
        t[0] = (t1 - t0) * f;
        t[1] = (t2 - t1) * f;
        t[2] = (t3 - t2) * f;
        t[3] = (t4 - t3) * f;
        t[4] = (t5 - t4) * f;
        t[5] = (t5 - t0) * f;
        return t;
    }

    /// <summary>
    /// Runs the mesh job on the calling thread over the field of the last <see cref="Run"/>, then
    /// the upload; returns the two times in ms (the warm-core figures, no other core involved).
    /// </summary>
    /// <summary>Clears the weld map and the counters, as the generator does after each upload.</summary>
    public void ResetOutputs()
    {
        _map.Clear();
        _indexCount[0] = 0;
        _vertexCount[0] = 0;
    }

    public (double Mesh, double Upload) RunMeshHere()
    {
        JobGenerateMesh mesh = MeshJob();
        long t0 = Stopwatch.GetTimestamp();
        mesh.Execute();
        long t1 = Stopwatch.GetTimestamp();
        int vc = _vertexCount[0], ic = _indexCount[0];
        MetaballMeshGenerator.Upload(_mesh, _vertices.AsReadOnlySpan()[..vc], _indices.AsReadOnlySpan()[..ic], (MeshUpdateFlags)15);
        long t2 = Stopwatch.GetTimestamp();
        ResetOutputs();
        double f = 1000.0 / Stopwatch.Frequency;
        return ((t1 - t0) * f, (t2 - t1) * f);
    }

    /// <summary>Writes the field again from the current distance grid on the given threads (same content, freshly written lines).</summary>
    public void RefreshField(JobScheduler scheduler) => scheduler.Schedule(FieldJob(), _field.Length, 32).Complete();

    private JobInitScalarField FieldJob() => new()
    {
        InputDistanceField = _grid,
        OutputScalarField = _field,
        HeightOffset = 0f,
        Amplitude = 0.5f,
        IsoLevel = 100,
        ColumnMasks = _layers <= 64 ? _masks : default,
        ColumnSamples = _samples,
        ColumnColors = _columnColors,
    };

    // The mesh job as the generator fills it, over this runner's buffers.
    internal JobGenerateMesh MeshJob() => new JobGenerateMesh
    {
        InputScalarField = _field,
        InputDistanceField = _grid,
        OutputVertices = _vertices,
        OutputTriangles = _indices,
        GeneratedIndicesCount = _indexCount,
        GeneratedVerticesCount = _vertexCount,
        VerticesHashMap = _map,
        CellHeight = 0.03f,
        IsoLevel = 100,
        ColumnMasks = _layers <= 64 ? _masks : default,
        ColumnSamples = _samples,
        ColumnColors = _columnColors,
        ActiveColumns = _active,
        ActiveLayers = _cuts,
        CapacityReached = _stopped,
        EdgeCache = _edgeCache,
        LatticeGrid = true,
    };

    public void Dispose()
    {
        _pos.Dispose();
        _colors.Dispose();
        _radii.Dispose();
        _grid.Dispose();
        _field.Dispose();
        _masks.Dispose();
        _samples.Dispose();
        _columnColors.Dispose();
        _active.Dispose();
        _cuts.Dispose();
        _vertices.Dispose();
        _indices.Dispose();
        _indexCount.Dispose();
        _vertexCount.Dispose();
        _stopped.Dispose();
        _map.Dispose();
        _ballGrid.Dispose();
        _edgeCache.Dispose();
    }
}
