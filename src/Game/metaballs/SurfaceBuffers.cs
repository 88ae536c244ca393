using System.Numerics;
using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// Every native buffer of the surface pipeline, with one owner: the two slots of the distance
/// grid, the field and the field's column summaries; the ball arrays and their coarse grid; the
/// mesh outputs, counters, weld map and the mesher's scratch, and the banded mesher's storage.
/// Allocated together for one grid (zero-filled) and released together. The jobs that read and
/// write them are built and scheduled here too (SurfaceBuffers.Jobs.cs), so the generator, the
/// export tools, the benchmarks and the tests run the same wiring. Main thread only, outside the
/// jobs' window.
/// </summary>
internal sealed partial class SurfaceBuffers : IDisposable
{
    /// <summary>Slot of each double buffer that the current frame reads.</summary>
    public const int READ = 0;

    /// <summary>Slot of each double buffer that the current frame's field jobs write.</summary>
    public const int WRITE = 1;

    private readonly NativeArray<DistanceFieldCell>[] _distance = new NativeArray<DistanceFieldCell>[2];
    private readonly ScalarField<ScalarFieldCell>[] _field = new ScalarField<ScalarFieldCell>[2];
    private readonly NativeArray<ulong>[] _masks = new NativeArray<ulong>[2];
    private readonly byte[] _masksIso = new byte[2];
    private readonly NativeArray<byte>[] _samples = new NativeArray<byte>[2];
    private readonly NativeArray<Vector3>[] _colors = new NativeArray<Vector3>[2];
    private NativeArray<Vector3> _ballPositions;
    private NativeArray<Vector3> _ballColors;
    private NativeArray<float> _ballRadii;
    private MetaballBallGrid _ballGrid;
    private NativeArray<VertexData> _vertices;
    private NativeArray<ushort> _triangles;
    private NativeArray<int> _indexCount;
    private NativeArray<ushort> _vertexCount;
    private NativeHashMap<Vector3, ushort> _map;
    private NativeArray<int> _capacityReached;
    private NativeArray<int> _activeColumns;
    private NativeArray<ulong> _activeLayers;
    private NativeArray<int> _edgeCache;
    private MeshBands _bands;
    private bool _disposed;
    private bool _lastRunInBands; // the last mesh run took the band order's jobs

    /// <summary>
    /// Allocates the buffers of <paramref name="grid"/> for <paramref name="ballCount"/> balls and
    /// the capacities of <paramref name="settings"/>; <paramref name="bands"/> above 1 lets the mesh
    /// stage run on that many threads. Column summaries exist for fields of up to 64 layers.
    /// </summary>
    public SurfaceBuffers(SurfaceGrid grid, in SurfaceSettings settings, int ballCount, int bands = 1)
    {
        Grid = grid;
        int n = grid.Resolution, layers = grid.Layers;
        bool summarised = layers <= 64;
        for (int i = 0; i < 2; i++)
        {
            _distance[i] = new NativeArray<DistanceFieldCell>(grid.Columns, Allocator.Persistent);
            _field[i] = new ScalarField<ScalarFieldCell>(n, layers, n, Allocator.Persistent);
            if (summarised)
            {
                // A zero field reads as inside everywhere (0 is below any iso level above 0); the
                // summaries must say the same until the field job first writes them. The samples
                // and colours are zero like the field itself.
                _masks[i] = new NativeArray<ulong>(grid.Columns, Allocator.Persistent);
                _masks[i].AsSpan().Fill(settings.IsoLevel > 0 ? (layers == 64 ? ulong.MaxValue : (1UL << layers) - 1) : 0UL);
                _masksIso[i] = settings.IsoLevel;
                _samples[i] = new NativeArray<byte>(grid.Cells, Allocator.Persistent);
            }
            _colors[i] = new NativeArray<Vector3>(grid.Columns, Allocator.Persistent);
        }
        ResizeBalls(ballCount);
        _ballGrid = MetaballBallGrid.Create(n);
        IndexCapacity = (int)Math.Clamp(settings.IndexCapacity, 0, int.MaxValue);
        _vertices = new NativeArray<VertexData>(Math.Max(0, settings.MaxVerticesCount), Allocator.Persistent);
        _triangles = new NativeArray<ushort>(IndexCapacity, Allocator.Persistent);
        _indexCount = new NativeArray<int>(1, Allocator.Persistent);
        _vertexCount = new NativeArray<ushort>(1, Allocator.Persistent);
        _map = new NativeHashMap<Vector3, ushort>(Math.Max(0, settings.MaxVerticesCount), Allocator.Persistent);
        _capacityReached = new NativeArray<int>(1, Allocator.Persistent);
        int quads = (n - 1) * (n - 1);
        _activeColumns = new NativeArray<int>(quads, Allocator.Persistent);
        _activeLayers = new NativeArray<ulong>(quads, Allocator.Persistent);
        _edgeCache = new NativeArray<int>(JobGenerateMesh.EdgeCacheLength(n, n), Allocator.Persistent);
        if (bands > 1 && summarised)
        {
            _bands = new MeshBands(n, layers, n, bands, settings.VertexCapacity);
        }
    }

    /// <summary>
    /// Bands worth splitting the mesh stage into on <paramref name="threads"/> job threads: none
    /// on one thread; otherwise two per thread (taken largest first as threads come free, which
    /// evens out bands of unequal work), each of at least four cube rows, so that the grid rows
    /// every pair of neighbours welds twice at their seam stay few.
    /// </summary>
    public static int BandsFor(int threads, int resolution) => threads <= 1 ? 1 : Math.Max(1, Math.Min(threads * 2, (resolution - 1) / 4));

    /// <summary>Bytes the buffers of a settings value take (the figure the memory budget is checked against).</summary>
    public static unsafe long Bytes(in SurfaceSettings s, int bands)
    {
        long n = s.Resolution, columns = n * n, cells = columns * s.Layers;
        long vertices = Math.Max(0, s.MaxVerticesCount);
        long summaries = s.Layers <= 64 ? 2 * (columns * sizeof(ulong) + cells) : 0;
        return 2 * columns * (sizeof(DistanceFieldCell) + sizeof(Vector3))
            + 2 * cells * sizeof(ScalarFieldCell)
            + summaries
            + columns * (sizeof(int) + sizeof(ulong))
            + (JobGenerateMesh.SlotsPerColumn * columns + 1) * sizeof(int)
            + vertices * (sizeof(VertexData) + 32)
            + Math.Max(0, s.IndexCapacity) * sizeof(ushort)
            + (bands > 1 && s.Layers <= 64 ? MeshBands.Bytes(s.Resolution, s.Layers, s.Resolution, bands, s.VertexCapacity) : 0);
    }

    /// <summary>The grid the buffers were made for (resolution and layers fixed; see <see cref="Widen"/>).</summary>
    public SurfaceGrid Grid { get; private set; }

    /// <summary>Index capacity of the mesh: MaxIndicesCountFactor × cells, truncated.</summary>
    public int IndexCapacity { get; }

    /// <summary>A distance grid (N × N), slot READ or WRITE.</summary>
    public NativeArray<DistanceFieldCell> Distance(int slot) => _distance[slot];

    /// <summary>A field (N × L × N), slot READ or WRITE.</summary>
    public ScalarField<ScalarFieldCell> Field(int slot) => _field[slot];

    /// <summary>A field's per-column inside bits (see <see cref="JobInitScalarField.ColumnMasks"/>); not created past 64 layers.</summary>
    public NativeArray<ulong> ColumnMasks(int slot) => _masks[slot];

    /// <summary>The iso level a slot's inside bits were taken against.</summary>
    public byte ColumnMasksIso(int slot) => _masksIso[slot];

    /// <summary>A field's per-column samples (see <see cref="JobInitScalarField.ColumnSamples"/>); not created past 64 layers.</summary>
    public NativeArray<byte> ColumnSamples(int slot) => _samples[slot];

    /// <summary>A field's per-column colours.</summary>
    public NativeArray<Vector3> ColumnColors(int slot) => _colors[slot];

    /// <summary>Ball centres, (x, 0, z), one per ball.</summary>
    public NativeArray<Vector3> BallPositions => _ballPositions;

    /// <summary>Ball colour triples.</summary>
    public NativeArray<Vector3> BallColors => _ballColors;

    /// <summary>Ball radii.</summary>
    public NativeArray<float> BallRadii => _ballRadii;

    /// <summary>The mesh job's vertex output.</summary>
    public NativeArray<VertexData> Vertices => _vertices;

    /// <summary>The mesh job's index output.</summary>
    public NativeArray<ushort> Triangles => _triangles;

    /// <summary>Vertices the last mesh run wrote.</summary>
    public int VertexCount => _vertexCount[0];

    /// <summary>Indices the last mesh run wrote.</summary>
    public int IndexCount => _indexCount[0];

    /// <summary>Whether the last mesh run stopped at the capacity bound.</summary>
    public bool CutAtCapacity => _capacityReached[0] != 0;

    /// <summary>
    /// The order the mesh stage writes the surface in: <see cref="MeshOrder.Bands"/> for what the
    /// game draws (the default), <see cref="MeshOrder.Plain"/> for the export's files.
    /// </summary>
    public MeshOrder Order { get; set; } = MeshOrder.Bands;

    /// <summary>Number of bands the mesh stage is split into (1: the single-threaded mesher).</summary>
    public int MeshBandCount => _bands.IsCreated ? _bands.Count : 1;

    /// <summary>Whether the last banded mesh run gave up on its bands and meshed alone (a band was full, or the field did not suit them).</summary>
    public bool LastMeshRanAlone => _bands.IsCreated && _bands.LastRunMeshedAlone;

    /// <summary>
    /// Where the last run's capacity cut fell when it ran in band order: the first cube row of
    /// the band it cut (that band keeps its triangles before the cut, every later band is left
    /// out) and how many triangles it left out. (−1, 0) without a cut, and after a run in the
    /// plain loop's order or on one band, whose cut leaves out every triangle after the first
    /// that does not fit (docs/ARCHITECTURE.md, "Where the capacity cuts the surface").
    /// </summary>
    public (int FirstRow, int Triangles) BandCut => _lastRunInBands && CutAtCapacity ? _bands.LastBandCut : (-1, 0);

    /// <summary>Makes the band order's jobs record when each band ran and on which thread (for the bench's breakdown).</summary>
    internal unsafe long* TraceBands()
    {
        if (!_bands.IsCreated)
        {
            return null;
        }
        _bands.StartTrace();
        return _bands.Trace;
    }

    /// <summary>The band storage's first row of band b (for the bench's breakdown).</summary>
    internal int BandRowStart(int b) => _bands.RowStart(b);

    /// <summary>Makes the band order's bands reserve no slots beyond their cut grid edges (for tests).</summary>
    internal void LeaveNoSpareSlots() => _bands.NoSpareSlots = true;

    /// <summary>Exchanges the READ and WRITE slots of every double buffer (the array records, not their elements).</summary>
    public void Swap()
    {
        (_distance[READ], _distance[WRITE]) = (_distance[WRITE], _distance[READ]);
        (_field[READ], _field[WRITE]) = (_field[WRITE], _field[READ]);
        (_masks[READ], _masks[WRITE]) = (_masks[WRITE], _masks[READ]);
        (_masksIso[READ], _masksIso[WRITE]) = (_masksIso[WRITE], _masksIso[READ]);
        (_samples[READ], _samples[WRITE]) = (_samples[WRITE], _samples[READ]);
        (_colors[READ], _colors[WRITE]) = (_colors[WRITE], _colors[READ]);
    }

    /// <summary>Widens the covered square (see <see cref="SurfaceGrid.Widened"/>); no buffer changes.</summary>
    public void Widen(float extra) => Grid = Grid.Widened(extra);

    /// <summary>Reallocates the ball arrays for <paramref name="count"/> balls (zero-filled).</summary>
    public void ResizeBalls(int count)
    {
        _ballPositions.Dispose();
        _ballColors.Dispose();
        _ballRadii.Dispose();
        _ballPositions = new NativeArray<Vector3>(count, Allocator.Persistent);
        _ballColors = new NativeArray<Vector3>(count, Allocator.Persistent);
        _ballRadii = new NativeArray<float>(count, Allocator.Persistent);
    }

    /// <summary>Empties the weld map and sets both counters to 0, as after every upload.</summary>
    public void ResetMeshOutputs()
    {
        _map.Clear();
        _indexCount[0] = 0;
        _vertexCount[0] = 0;
    }

    /// <summary>Releases every buffer; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        for (int i = 0; i < 2; i++)
        {
            _distance[i].Dispose();
            _field[i].Dispose();
            _masks[i].Dispose();
            _samples[i].Dispose();
            _colors[i].Dispose();
        }
        _ballPositions.Dispose();
        _ballColors.Dispose();
        _ballRadii.Dispose();
        _ballGrid.Dispose();
        _vertices.Dispose();
        _triangles.Dispose();
        _indexCount.Dispose();
        _vertexCount.Dispose();
        _map.Dispose();
        _capacityReached.Dispose();
        _activeColumns.Dispose();
        _activeLayers.Dispose();
        _edgeCache.Dispose();
        _bands.Dispose();
    }
}
