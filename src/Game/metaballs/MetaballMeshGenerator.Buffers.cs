using System.Numerics;
using Gloop.Engine.Collections;
using MarchingCubes;

namespace Gloop.Metaballs;

/// <summary>Allocation, release and swapping of the generator's native buffers (main thread, outside the job window).</summary>
public sealed partial class MetaballMeshGenerator
{
    private readonly NativeArray<DistanceFieldCell>[] _distanceFieldDoubleBuffer = new NativeArray<DistanceFieldCell>[2];
    private readonly ScalarField<ScalarFieldCell>[] _scalarFieldDoubleBuffer = new ScalarField<ScalarFieldCell>[2];
    private readonly NativeArray<ulong>[] _columnMasksDoubleBuffer = new NativeArray<ulong>[2];
    private readonly byte[] _columnMasksIso = new byte[2]; // the iso level each summary was taken against
    private readonly NativeArray<ulong>[] _columnSamplesDoubleBuffer = new NativeArray<ulong>[2];
    private readonly NativeArray<Vector3>[] _columnColorsDoubleBuffer = new NativeArray<Vector3>[2];
    private NativeArray<VertexData> _vertices;
    private NativeArray<ushort> _triangles;
    private NativeArray<int> _generatedIndicesCount;
    private NativeArray<ushort> _generatedVerticesCount;
    private NativeHashMap<Vector3, ushort> _verticesHashMap;
    private int _maxIndicesCount;
    private NativeArray<Vector3> _metaballsPos;
    private NativeArray<Vector3> _metaballsColors;
    private NativeArray<float> _metaballsRadius;
    private MetaballBallGrid _ballGrid;
    private NativeArray<int> _activeColumns;
    private NativeArray<ulong> _activeLayers;
    private NativeArray<int> _capacityReached;
    private NativeArray<int> _edgeCache;
    private bool _allocated;

    /// <summary>The distance grid the current frame reads.</summary>
    public NativeArray<DistanceFieldCell> DistanceFieldRead => _distanceFieldDoubleBuffer[READ];

    /// <summary>The distance grid the current frame's distance job writes.</summary>
    public NativeArray<DistanceFieldCell> DistanceFieldWrite => _distanceFieldDoubleBuffer[WRITE];

    /// <summary>The field the current frame's mesh job reads.</summary>
    public ScalarField<ScalarFieldCell> ScalarFieldRead => _scalarFieldDoubleBuffer[READ];

    /// <summary>The field the current frame's field job writes.</summary>
    public ScalarField<ScalarFieldCell> ScalarFieldWrite => _scalarFieldDoubleBuffer[WRITE];

    /// <summary>The vertex array as the jobs wrote it (valid after the late step for the last upload's count).</summary>
    public NativeArray<VertexData> Vertices => _vertices;

    /// <summary>The index array as the jobs wrote it.</summary>
    public NativeArray<ushort> Triangles => _triangles;

    /// <summary>Index capacity: MaxIndicesCountFactor × field cells, truncated.</summary>
    public int MaxIndicesCount => _maxIndicesCount;

    /// <summary>Whether the last completed mesh job stopped at the capacity bound.</summary>
    public bool LastRunCutAtCapacity => _capacityReached.IsCreated && _capacityReached[0] != 0;

    /// <summary>Whether a buffer set is allocated.</summary>
    public bool IsAllocated => _allocated;

    /// <summary>Allocates the field double buffers, the ball arrays and the mesh buffers, in that order.</summary>
    public void GeneratePersistentData()
    {
        InitializeFieldsDoubleBuffers();
        InitializeMetaballsData();
        InitializeNativeMeshData();
        _allocated = true;
    }

    /// <summary>Releases every buffer this generator allocated; safe to call when none are.</summary>
    public void DisposePersistentData()
    {
        for (int i = 0; i < 2; i++)
        {
            _distanceFieldDoubleBuffer[i].Dispose();
            _scalarFieldDoubleBuffer[i].Dispose();
            _scalarFieldDoubleBuffer[i] = default;
            _columnMasksDoubleBuffer[i].Dispose();
            _columnSamplesDoubleBuffer[i].Dispose();
            _columnColorsDoubleBuffer[i].Dispose();
        }
        _vertices.Dispose();
        _triangles.Dispose();
        _generatedIndicesCount.Dispose();
        _generatedVerticesCount.Dispose();
        _verticesHashMap.Dispose();
        DisposeMetaballArrays();
        _ballGrid.Dispose();
        _activeColumns.Dispose();
        _activeLayers.Dispose();
        _capacityReached.Dispose();
        _edgeCache.Dispose();
        _allocated = false;
    }

    /// <summary>Exchanges the READ and WRITE distance grids.</summary>
    public void SwapGridCellsDoubleBuffer() =>
        (_distanceFieldDoubleBuffer[READ], _distanceFieldDoubleBuffer[WRITE]) = (_distanceFieldDoubleBuffer[WRITE], _distanceFieldDoubleBuffer[READ]);

    /// <summary>Exchanges the READ and WRITE fields (and their column summaries).</summary>
    public void SwapScalarFieldDoubleBuffer()
    {
        (_scalarFieldDoubleBuffer[READ], _scalarFieldDoubleBuffer[WRITE]) = (_scalarFieldDoubleBuffer[WRITE], _scalarFieldDoubleBuffer[READ]);
        (_columnMasksDoubleBuffer[READ], _columnMasksDoubleBuffer[WRITE]) = (_columnMasksDoubleBuffer[WRITE], _columnMasksDoubleBuffer[READ]);
        (_columnMasksIso[READ], _columnMasksIso[WRITE]) = (_columnMasksIso[WRITE], _columnMasksIso[READ]);
        (_columnSamplesDoubleBuffer[READ], _columnSamplesDoubleBuffer[WRITE]) = (_columnSamplesDoubleBuffer[WRITE], _columnSamplesDoubleBuffer[READ]);
        (_columnColorsDoubleBuffer[READ], _columnColorsDoubleBuffer[WRITE]) = (_columnColorsDoubleBuffer[WRITE], _columnColorsDoubleBuffer[READ]);
    }

    /// <summary>
    /// Whether an N × N grid of the given side and layer count is usable: N ≥ 2, a positive
    /// finite side, at least one layer, and buffers within <see cref="MemoryBudgetBytes"/>.
    /// </summary>
    public bool GridFits(int resolution, float size, int layers, out string problem)
    {
        problem = "";
        if (resolution < 2)
        {
            problem = "the resolution must be at least 2";
        }
        else if (!float.IsFinite(size) || size <= 0f)
        {
            problem = "the size must be a positive number";
        }
        else if (layers < 1)
        {
            problem = "there must be at least one layer";
        }
        else
        {
            long bytes = BufferBytes(resolution, layers);
            if (bytes > MemoryBudgetBytes)
            {
                problem = $"its buffers would take {bytes / (1024 * 1024)} MiB, over the {MemoryBudgetBytes / (1024 * 1024)} MiB budget";
            }
        }
        return problem.Length == 0;
    }

    private unsafe long BufferBytes(int n, int layers)
    {
        long columns = (long)n * n;
        long cells = columns * layers;
        long indices = (long)(MaxIndicesCountFactor * (double)cells);
        long vertices = Math.Max(0, MaxVerticesCount);
        return 2 * columns * sizeof(DistanceFieldCell)
            + 2 * cells * sizeof(ScalarFieldCell)
            + 2 * columns * sizeof(ulong)
            + 2 * columns * (sizeof(ulong) + sizeof(Vector3))
            + 2 * columns * (sizeof(int) + sizeof(ulong))
            + (9 * columns + 1) * sizeof(int)
            + vertices * (sizeof(VertexData) + 32)
            + Math.Max(0, indices) * sizeof(ushort);
    }

    private void InitializeFieldsDoubleBuffers()
    {
        int n = _distanceGridParams.GridResolution;
        int layers = _scalarFieldParams.HeightLayersCount;
        for (int i = 0; i < 2; i++)
        {
            _distanceFieldDoubleBuffer[i] = new NativeArray<DistanceFieldCell>(n * n, Allocator.Persistent);
            _scalarFieldDoubleBuffer[i] = new ScalarField<ScalarFieldCell>(n, layers, n, Allocator.Persistent);
            if (layers <= 64)
            {
                // A zero field reads as inside everywhere (0 is below any iso level above 0);
                // the summaries must say the same until the field job first writes them.
                _columnMasksDoubleBuffer[i] = new NativeArray<ulong>(n * n, Allocator.Persistent);
                ulong zeroFieldMask = _scalarFieldParams.IsoLevel > 0 ? (layers == 64 ? ulong.MaxValue : (1UL << layers) - 1) : 0UL;
                _columnMasksDoubleBuffer[i].AsSpan().Fill(zeroFieldMask);
                _columnMasksIso[i] = _scalarFieldParams.IsoLevel;
            }
            if (layers <= 8)
            {
                // Zero-filled like the field itself: every sample 0, every colour black.
                _columnSamplesDoubleBuffer[i] = new NativeArray<ulong>(n * n, Allocator.Persistent);
                _columnColorsDoubleBuffer[i] = new NativeArray<Vector3>(n * n, Allocator.Persistent);
            }
        }
        _ballGrid = MetaballBallGrid.Create(n);
        int quads = (n - 1) * (n - 1);
        _activeColumns = new NativeArray<int>(quads, Allocator.Persistent);
        _activeLayers = new NativeArray<ulong>(quads, Allocator.Persistent);
        _edgeCache = new NativeArray<int>(JobGenerateMesh.EdgeCacheLength(n, n), Allocator.Persistent);
    }

    private void InitializeMetaballsData()
    {
        int m = _metaballs.Length;
        _metaballsPos = new NativeArray<Vector3>(m, Allocator.Persistent);
        _metaballsColors = new NativeArray<Vector3>(m, Allocator.Persistent);
        _metaballsRadius = new NativeArray<float>(m, Allocator.Persistent);
    }

    private void InitializeNativeMeshData()
    {
        int n = _distanceGridParams.GridResolution;
        long cells = (long)n * n * _scalarFieldParams.HeightLayersCount;
        _maxIndicesCount = (int)Math.Clamp((long)(MaxIndicesCountFactor * (double)cells), 0, int.MaxValue);
        int vertices = Math.Max(0, MaxVerticesCount);
        _vertices = new NativeArray<VertexData>(vertices, Allocator.Persistent);
        _triangles = new NativeArray<ushort>(_maxIndicesCount, Allocator.Persistent);
        _generatedIndicesCount = new NativeArray<int>(1, Allocator.Persistent);
        _generatedVerticesCount = new NativeArray<ushort>(1, Allocator.Persistent);
        _verticesHashMap = new NativeHashMap<Vector3, ushort>(vertices, Allocator.Persistent);
        _capacityReached = new NativeArray<int>(1, Allocator.Persistent);
    }

    private void ReallocateMetaballArrays()
    {
        if (!_allocated)
        {
            return;
        }
        DisposeMetaballArrays();
        InitializeMetaballsData();
    }

    private void DisposeMetaballArrays()
    {
        _metaballsPos.Dispose();
        _metaballsColors.Dispose();
        _metaballsRadius.Dispose();
    }
}
