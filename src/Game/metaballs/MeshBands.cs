using System.Numerics;
using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// Storage of the banded mesher: the field's cube rows cut into bands that threads mesh at the
/// same time, each into its own vertex and index arrays with its own edge cache and weld map,
/// then stitched into the plain loop's output (<see cref="JobMeshBands"/>,
/// <see cref="JobStitchBands"/>, <see cref="JobCopyBands"/>). Owned by the surface's buffer
/// set; allocated once per grid, never resized.
/// </summary>
internal unsafe partial struct MeshBands : IDisposable
{
    /// <summary>Near-seam vertices a band may list before it counts as full (the stitch then meshes alone).</summary>
    public const int NearCapacity = 512;

    internal const int DupBit = 1 << 30;

    // A vertex mark that refers to vertex v of band b (another band's vertex with its key).
    internal static int Reference(int b, int v) => -(3 + ((b << 16) | v));

    // Per band: vertex count, index count, stopped, stop layer, near count, then the layers'
    // vertex starts (cube layers + 1), index starts (cube layers + 1), and for the copy each
    // layer's first global index and index count.
    internal const int StateVertexCount = 0, StateIndexCount = 1, StateStopped = 2, StateStopLayer = 3, StateNearCount = 4,
        StateBottomCount = 5, StateDirectDups = 6, StateNearDups = 7, StateHeader = 8 + InPlaceStateLength;

    private NativeArray<int> _rows;
    private NativeArray<VertexData> _vertices;
    private NativeArray<ushort> _indices;
    private NativeArray<int> _marks;
    private NativeArray<int> _cache;
    private NativeArray<int> _cacheStart;
    private NativeArray<int> _seams;
    private NativeArray<int> _near;
    private NativeArray<int> _state;
    private NativeArray<int> _activeColumns;
    private NativeArray<ulong> _activeLayers;
    private NativeArray<NativeHashMap<Vector3, ushort>> _maps;
    private NativeHashMap<Vector3, int> _stitchMap;
    private NativeArray<int> _result;
    private NativeArray<int> _seamsDone;
    private NativeArray<int> _order;
    private NativeArray<int> _provisional;
    private NativeArray<VertexData> _provisionalVertices;
    private NativeArray<int> _patches;
    private NativeArray<byte> _live;
    private NativeArray<ushort> _remap;
    private NativeArray<ushort> _sources;
    private NativeArray<long> _trace;
    private NativeArray<int> _claims;
    private NativeArray<int> _rowWork;

    /// <summary>Allocates <paramref name="bands"/> bands (at most one per cube row) for a W × L × D field.</summary>
    public MeshBands(int w, int layers, int d, int bands, int vertexCapacity)
    {
        Width = w;
        Layers = layers;
        Depth = d;
        Count = Math.Clamp(bands, 1, Math.Max(1, d - 1));
        CubeLayers = Math.Max(0, layers - 1);
        SeamLength = w * (2 * layers - 1);
        BandVertexCapacity = Math.Clamp(3 * vertexCapacity / Count, 1024, ushort.MaxValue);
        BandIndexCapacity = 8 * BandVertexCapacity;
        StateStride = StateHeader + 5 * (CubeLayers + 1);
        BottomCapacity = 2 * SeamLength;
        _rows = new NativeArray<int>(Count + 1, Allocator.Persistent);
        _cacheStart = new NativeArray<int>(Count + 1, Allocator.Persistent);
        int cubeRows = Math.Max(0, d - 1);
        for (int b = 0; b <= Count; b++)
        {
            _rows[b] = (int)((long)b * cubeRows / Count);
        }
        // Each band's cache holds its rows and the grid row above them, then one int; the same
        // total for every cut of the rows into bands (see Recut).
        long cache = (long)JobGenerateMesh.SlotsPerColumn * w * (cubeRows + Count) + Count;
        PlaceCaches();
        _vertices = new NativeArray<VertexData>(Count * BandVertexCapacity, Allocator.Persistent);
        _indices = new NativeArray<ushort>(Count * BandIndexCapacity, Allocator.Persistent);
        _marks = new NativeArray<int>(Count * BandVertexCapacity, Allocator.Persistent);
        _cache = new NativeArray<int>(checked((int)cache), Allocator.Persistent);
        _rowWork = new NativeArray<int>(Math.Max(1, cubeRows), Allocator.Persistent);
        _seams = new NativeArray<int>(Count * SeamStride, Allocator.Persistent);
        _near = new NativeArray<int>(Count * NearCapacity, Allocator.Persistent);
        _state = new NativeArray<int>(Count * StateStride, Allocator.Persistent);
        _activeColumns = new NativeArray<int>(Math.Max(1, (w - 1) * cubeRows), Allocator.Persistent);
        _activeLayers = new NativeArray<ulong>(Math.Max(1, (w - 1) * cubeRows), Allocator.Persistent);
        _maps = new NativeArray<NativeHashMap<Vector3, ushort>>(Count, Allocator.Persistent);
        for (int b = 0; b < Count; b++)
        {
            _maps[b] = new NativeHashMap<Vector3, ushort>(256, Allocator.Persistent);
        }
        _stitchMap = new NativeHashMap<Vector3, int>(256, Allocator.Persistent);
        _result = new NativeArray<int>(ResultLength, Allocator.Persistent);
        _seamsDone = new NativeArray<int>(Count + 1, Allocator.Persistent);
        _order = new NativeArray<int>(Count, Allocator.Persistent);
        for (int b = 0; b < Count; b++)
        {
            _order[b] = b;
        }
        VertexCapacity = Math.Clamp(vertexCapacity, 0, ushort.MaxValue);
        _provisional = new NativeArray<int>(Count * ProvisionalStride * ProvisionalCapacity, Allocator.Persistent);
        _provisionalVertices = new NativeArray<VertexData>(Count * ProvisionalCapacity, Allocator.Persistent);
        _patches = new NativeArray<int>(Count * 2 * PatchCapacity, Allocator.Persistent);
        _live = new NativeArray<byte>(Math.Max(1, VertexCapacity), Allocator.Persistent);
        _remap = new NativeArray<ushort>(Math.Max(1, VertexCapacity), Allocator.Persistent);
        _sources = new NativeArray<ushort>(Math.Max(1, VertexCapacity), Allocator.Persistent);
        _claims = new NativeArray<int>(3 * Count, Allocator.Persistent);
    }

    /// <summary>Bytes the storage of <paramref name="bands"/> bands takes on a W × L × D field.</summary>
    public static long Bytes(int w, int layers, int d, int bands, int vertexCapacity)
    {
        int count = Math.Clamp(bands, 1, Math.Max(1, d - 1));
        long vb = Math.Clamp(3L * vertexCapacity / count, 1024, ushort.MaxValue);
        long cubeRows = Math.Max(0, d - 1);
        return count * vb * (sizeof(VertexData) + 8 * sizeof(ushort) + sizeof(int))
            + count * ((long)ProvisionalStride * ProvisionalCapacity + 2L * PatchCapacity) * sizeof(int) + count * (long)ProvisionalCapacity * sizeof(VertexData) + 5L * Math.Clamp(vertexCapacity, 0, ushort.MaxValue)
            + (long)JobGenerateMesh.SlotsPerColumn * w * (cubeRows + count) * sizeof(int)
            + count * (7L * w * (2 * layers - 1) + 2 * NearCapacity + 5L * layers + 8 + InPlaceStateLength) * sizeof(int)
            + (w - 1) * cubeRows * (sizeof(int) + sizeof(ulong))
            + (cubeRows + 3L * count) * sizeof(int); // each row's work, the claims
    }

    /// <summary>Whether storage exists.</summary>
    public readonly bool IsCreated => _rows.IsCreated;

    /// <summary>Number of bands.</summary>
    public int Count { get; }

    internal int Width { get; }

    internal int Layers { get; }

    internal int Depth { get; }

    internal int CubeLayers { get; }

    internal int SeamLength { get; }

    internal int BandVertexCapacity { get; }

    internal int BandIndexCapacity { get; }

    internal int StateStride { get; }

    /// <summary>Vertex slots the band order may use: the final vertex array's, at most 65,535.</summary>
    internal int VertexCapacity { get; }

    /// <summary>Bands reserve no slots beyond their cut grid edges (see <see cref="Slack"/>).</summary>
    internal bool NoSpareSlots { get; set; }

    // Seam pairs a band may record on its lower row before it counts as full.
    internal int BottomCapacity { get; }

    // Per band: the upper row's vertex per seam edge, the lower row's pairs, then the band's
    // vertices that are another band's (lower-row matches, sorted; near-list matches, in order).
    private readonly int SeamStride => SeamLength + 2 * BottomCapacity + BottomCapacity + NearCapacity;

    /// <summary>Whether the last stitch gave up on the bands and meshed the field alone (a band was full).</summary>
    public readonly bool LastRunMeshedAlone => _result.IsCreated && _result[3] != 0;

    /// <summary>
    /// Where the last band-order run's capacity cut fell: the first cube row of the band it cut
    /// (rows of later bands are all left out) and how many triangles it left out; −1 and 0
    /// without a cut, and after a run in the plain loop's order.
    /// </summary>
    public readonly (int FirstRow, int Triangles) LastBandCut => _result.IsCreated ? (_result[ResultCutRow], _result[ResultDropped]) : (-1, 0);

    internal readonly int RowStart(int b) => _rows[b];

    internal readonly int RowEnd(int b) => _rows[b + 1];

    internal readonly VertexData* BandVertices(int b) => _vertices.GetUnsafePtr() + (long)b * BandVertexCapacity;

    internal readonly ushort* BandIndices(int b) => _indices.GetUnsafePtr() + (long)b * BandIndexCapacity;

    internal readonly int* BandMarks(int b) => _marks.GetUnsafePtr() + (long)b * BandVertexCapacity;

    internal readonly int* BandCache(int b, out int length)
    {
        length = _cacheStart[b + 1] - _cacheStart[b];
        return _cache.GetUnsafePtr() + _cacheStart[b];
    }

    internal readonly int* SeamTop(int b) => _seams.GetUnsafePtr() + (long)b * SeamStride;

    internal readonly int* SeamBottom(int b) => SeamTop(b) + SeamLength;

    internal readonly int* DirectDups(int b) => SeamBottom(b) + 2 * BottomCapacity;

    internal readonly int* NearDups(int b) => DirectDups(b) + BottomCapacity;

    internal readonly int* Near(int b) => _near.GetUnsafePtr() + (long)b * NearCapacity;

    internal readonly int* State(int b) => _state.GetUnsafePtr() + (long)b * StateStride;

    internal readonly int* LayerVertexStart(int b) => State(b) + StateHeader;

    internal readonly int* LayerIndexStart(int b) => State(b) + StateHeader + (CubeLayers + 1);

    internal readonly int* CopyIndexStart(int b) => State(b) + StateHeader + 2 * (CubeLayers + 1);

    internal readonly int* CopyIndexCount(int b) => State(b) + StateHeader + 3 * (CubeLayers + 1);

    // Per layer: the global number of the layer part's first new vertex.
    internal readonly int* SegmentStart(int b) => State(b) + StateHeader + 4 * (CubeLayers + 1);

    internal readonly int* ActiveColumns(int b) => _activeColumns.GetUnsafePtr() + (long)RowStart(b) * (Width - 1);

    internal readonly ulong* ActiveLayers(int b) => _activeLayers.GetUnsafePtr() + (long)RowStart(b) * (Width - 1);

    internal readonly NativeHashMap<Vector3, ushort> Map(int b) => _maps[b];

    internal readonly NativeHashMap<Vector3, int> StitchMap => _stitchMap;

    // [0] vertices, [1] indices, [2] cut at capacity, [3] meshed alone, [4] a seam did not match;
    // then the band order's (see MeshBands.InPlace.cs).
    internal readonly int* Result => _result.GetUnsafePtr();

    // The order in which threads take the bands: the most work of the last run first, so the
    // longest bands do not start last (the surface changes little from one frame to the next).
    internal readonly int* Order => _order.GetUnsafePtr();

    // Per seam (between bands s − 1 and s): how many of its two bands have finished this run.
    internal readonly int* SeamsDone => _seamsDone.GetUnsafePtr();

    /// <summary>Releases every array; safe to call twice.</summary>
    public void Dispose()
    {
        if (_maps.IsCreated)
        {
            for (int b = 0; b < _maps.Length; b++)
            {
                _maps[b].Dispose();
            }
        }
        _rows.Dispose();
        _vertices.Dispose();
        _indices.Dispose();
        _marks.Dispose();
        _cache.Dispose();
        _cacheStart.Dispose();
        _seams.Dispose();
        _near.Dispose();
        _state.Dispose();
        _activeColumns.Dispose();
        _activeLayers.Dispose();
        _maps.Dispose();
        _stitchMap.Dispose();
        _result.Dispose();
        _seamsDone.Dispose();
        _order.Dispose();
        _provisional.Dispose();
        _provisionalVertices.Dispose();
        _patches.Dispose();
        _live.Dispose();
        _remap.Dispose();
        _sources.Dispose();
        _trace.Dispose();
        _claims.Dispose();
        _rowWork.Dispose();
    }
}
