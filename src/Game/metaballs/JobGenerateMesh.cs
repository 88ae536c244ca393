using System.Numerics;
using System.Runtime.CompilerServices;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using Gloop.Engine.Mathematics;

namespace MarchingCubes;

/// <summary>
/// Marches every cube of a completed field (layer, then row, then column), emitting the table's
/// triangles with hue-evened colours and face normals, and welds vertices that agree to the
/// thousandth. A single job: all cubes append to the same counters, arrays and map, so the
/// output order is fixed by the loop. With column summaries it visits only the cubes they mark
/// as cut, in the same order, so the output is identical to the plain loop. It never writes past
/// either array: before a triangle that might not fit it stops, and the mesh so far stays valid.
/// </summary>
internal unsafe partial struct JobGenerateMesh : IJob
{
    /// <summary>A completed field (N × L × N).</summary>
    public ScalarField<ScalarFieldCell> InputScalarField;

    /// <summary>The distance grid whose points give the horizontal corner positions.</summary>
    public NativeArray<DistanceFieldCell> InputDistanceField;

    /// <summary>Vertex output (capacity MaxVerticesCount, at most 65,535 used).</summary>
    public NativeArray<VertexData> OutputVertices;

    /// <summary>Index output, three per triangle.</summary>
    public NativeArray<ushort> OutputTriangles;

    /// <summary>One int: indices written so far (the driver leaves it at 0).</summary>
    public NativeArray<int> GeneratedIndicesCount;

    /// <summary>One ushort: vertices written.</summary>
    public NativeArray<ushort> GeneratedVerticesCount;

    /// <summary>Welding key → vertex index; empty at the start of a run.</summary>
    public NativeHashMap<Vector3, ushort> VerticesHashMap;

    /// <summary>Not read; the driver sets 0.</summary>
    public int CurrentColor;

    /// <summary>Height of one layer, world units.</summary>
    public float CellHeight;

    /// <summary>A sample below it is inside.</summary>
    public byte IsoLevel;

    /// <summary>
    /// Optional per-column inside bits of this field against this job's iso level (bit h of entry
    /// x + W × z: layer h's sample is below it); cubes are classified from them. Without them
    /// every cube is classified from its bytes.
    /// </summary>
    public NativeArray<ulong> ColumnMasks;

    /// <summary>Scratch for the cut cube columns, (N − 1)² entries; needed with ColumnMasks.</summary>
    public NativeArray<int> ActiveColumns;

    /// <summary>Scratch for the cut layers of each listed column, (N − 1)² entries.</summary>
    public NativeArray<ulong> ActiveLayers;

    /// <summary>Optional one int: 1 after a run that stopped at the capacity bound, else 0.</summary>
    public NativeArray<int> CapacityReached;

    /// <summary>
    /// Optional scratch of <see cref="EdgeCacheLength"/> ints that lets neighbouring cubes reuse
    /// the vertex of a grid edge they share instead of looking it up again: for the layer being
    /// marched, each grid point's vertical edge and its horizontal edges by direction in two
    /// planes (the layer's floor and ceiling), side by side so a cube's slots share few cache
    /// lines. Entries carry a stamp of the run and layer, so it is never cleared between runs.
    /// Fields of more than 64 layers do without.
    /// </summary>
    public NativeArray<int> EdgeCache;

    /// <summary>
    /// Optional: the distance grid is the regular lattice the distance job writes (x set by the
    /// column, z by the row). With its lines and the layers at least <see cref="LatticeMinimumSpacing"/>
    /// apart, only vertices that round like a grid point go through the weld map (needs the edge cache).
    /// </summary>
    public bool LatticeGrid;

    /// <summary>
    /// Optional: above 0, each vertex is made with the texture coordinate the uv job would give
    /// it for this MaxHeight (the same bits), so no uv job needs to run after this one; 0 leaves
    /// uv (1, 1) for the uv job to replace.
    /// </summary>
    public float UvMaxHeight;

    // Columns plus rows up to which the lattice's coordinates are copied to the stack for a run.
    private const int MaxLatticeArrays = 4096;

    /// <summary>Smallest point spacing and layer height at which <see cref="LatticeGrid"/> takes effect.</summary>
    public const float LatticeMinimumSpacing = 0.004f;

    /// <summary>
    /// Optional per-column samples of this field, column by column (entry (x + W × z) × L + h:
    /// layer h's sample), for fields of at most 64 layers; with them the mesher reads a corner
    /// column's samples side by side instead of cells spread over the layers.
    /// </summary>
    public NativeArray<byte> ColumnSamples;

    /// <summary>Optional per-column colours of this field, for fields whose columns are one colour from top to bottom.</summary>
    public NativeArray<Vector3> ColumnColors;

    /// <summary>Edge slots per column: the vertical edge and four horizontal ones in each of two planes.</summary>
    public const int SlotsPerColumn = 9;

    /// <summary>Ints of edge cache a W × D field needs: nine slots per column, plus the run counter.</summary>
    public static int EdgeCacheLength(int w, int d) => checked(SlotsPerColumn * w * d + 1);

    // The run counter lives in the last int; each run takes 64 stamps (one per layer), and after
    // 511 runs the cache is wiped and counting restarts, so a stale entry never matches.
    private const int RunsPerWipe = 511;

    /// <inheritdoc />
    public void Execute()
    {
        GeneratedVerticesCount[0] = 0;
        int w = InputScalarField.Width, d = InputScalarField.Depth;
        bool slotsFit = EdgeCache.IsCreated && EdgeCache.Length >= EdgeCacheLength(w, d);
        var target = new MeshTarget
        {
            Vertices = OutputVertices.GetUnsafePtr(),
            Triangles = OutputTriangles.GetUnsafePtr(),
            VertexCapacity = Math.Min(OutputVertices.Length, ushort.MaxValue),
            IndexCapacity = OutputTriangles.Length,
            IndexStart = GeneratedIndicesCount[0],
            Map = VerticesHashMap,
            Slots = slotsFit ? EdgeCache.GetUnsafePtr() : null,
            SlotsLength = slotsFit ? EdgeCacheLength(w, d) : 0,
            ActiveColumns = ActiveColumns.IsCreated ? ActiveColumns.GetUnsafePtr() : null,
            ActiveLayers = ActiveLayers.IsCreated ? ActiveLayers.GetUnsafePtr() : null,
            RowStart = 0,
            RowEnd = d - 1,
        };
        MeshRows(ref target, -1);
        GeneratedVerticesCount[0] = (ushort)target.VertexCount;
        GeneratedIndicesCount[0] = target.IndexCount;
        if (CapacityReached.IsCreated)
        {
            CapacityReached[0] = target.Stopped ? 1 : 0;
        }
    }

    /// <summary>Whether the summaries fit this field, so cubes can be classified from them.</summary>
    internal readonly bool Summarised
    {
        get
        {
            int w = InputScalarField.Width, d = InputScalarField.Depth;
            return ColumnMasks.IsCreated && InputScalarField.Height <= 64 && w <= 0xFFFF && d <= 0x7FFF
                && ColumnMasks.Length >= w * d && ActiveColumns.Length >= (w - 1) * (d - 1) && ActiveLayers.Length >= (w - 1) * (d - 1);
        }
    }

    /// <summary>Whether the lattice welds apply (see <see cref="LatticeGrid"/>); the banded mesher needs them.</summary>
    internal readonly bool LatticeWeldsApply(int* slots)
    {
        int w = InputScalarField.Width, d = InputScalarField.Depth;
        return slots != null && LatticeGrid && w >= 2 && d >= 2 && IsWideLattice(w, d);
    }

    /// <summary>
    /// Marches the target's cube rows, every layer, in the plain loop's order, into the target's
    /// arrays. <paramref name="seamRows"/> ≥ 0 makes the run record the band's seams (see
    /// <see cref="MeshTarget"/>); −1 records nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal readonly void MeshRows(ref MeshTarget t, int seamRows)
    {
        int w = InputScalarField.Width, layers = InputScalarField.Height, d = InputScalarField.Depth;
        t.VertexCount = 0;
        t.IndexCount = t.IndexStart;
        t.Stopped = false;
        t.StoppedLayer = int.MaxValue;
        t.NearCount = 0;
        t.SeamBottomCount = 0;
        if (layers - 1 < 1 || w < 2 || d < 2 || t.RowEnd <= t.RowStart)
        {
            FillLayerStarts(ref t, layers - 1, 0);
            return;
        }
        Vector4* scratch = stackalloc Vector4[25];
        Vector3* triangleColors = stackalloc Vector3[15];
        float* sampleScale = stackalloc float[256];
        for (int v = 0; v < 256; v++)
        {
            sampleScale[v] = v / 255f;
        }
        int* cornerOffsets = stackalloc int[8];
        int* cornerColumns = stackalloc int[8];
        for (int k = 0; k < 8; k++)
        {
            // Corner k sits at CubeCorners[k] = (x, layer, z) from the cube's base cell.
            Int3 c = LookupTables.CubeCorners[k];
            cornerColumns[k] = c.X + w * c.Z;
            cornerOffsets[k] = cornerColumns[k] + w * d * c.Y;
        }
        int columns = w * d;
        int* edgeVertices = stackalloc int[12];
        int* edgeCandidates = stackalloc int[12];
        int* edgeStamps = stackalloc int[12];
        int** edgeSlots = stackalloc int*[20];
        int* slots = null;
        int runStamp = 0;
        if (t.Slots != null && layers <= 64)
        {
            // The band's cache covers its own grid rows only: shift it so grid row RowStart's
            // slots sit at its start.
            slots = t.Slots - SlotsPerColumn * w * t.RowStart;
            runStamp = t.RunStamp != 0 ? t.RunStamp : NextRunStamp(t.Slots, t.SlotsLength);
        }
        bool lattice = LatticeWeldsApply(slots);
        int latticeLength = lattice && w + d <= MaxLatticeArrays ? w + d : 0;
        float* latticeX = stackalloc float[latticeLength];
        if (latticeLength > 0)
        {
            DistanceFieldCell* g = InputDistanceField.GetUnsafePtr();
            for (int x = 0; x < w; x++)
            {
                latticeX[x] = g[x].LocalPos.X;
            }
            for (int z = 0; z < d; z++)
            {
                latticeX[w + z] = g[w * z].LocalPos.Z;
            }
        }
        fixed (int* tri = LookupTables.TriangleTable, edge = LookupTables.EdgeTable, corners = LookupTables.EdgeIndexTable, triangleCount = RowOrder.TriangleCount)
        fixed (byte* firstUse = RowOrder.FirstUse)
        {
            var m = new CubeMesher
            {
                Cells = InputScalarField.Data.GetUnsafePtr(),
                Distance = InputDistanceField.GetUnsafePtr(),
                LatticeX = latticeLength > 0 ? latticeX : null,
                LatticeZ = latticeLength > 0 ? latticeX + w : null,
                Vertices = t.Vertices,
                Triangles = t.Triangles,
                Map = t.Map,
                TriangleTable = tri,
                EdgeTable = edge,
                EdgeCorners = corners,
                SampleScale = sampleScale,
                CornerOffset = cornerOffsets,
                CornerColumn = cornerColumns,
                Samples = layers <= 64 && ColumnSamples.IsCreated && ColumnSamples.Length >= columns * layers ? ColumnSamples.GetUnsafePtr() : null,
                Colors = ColumnColors.IsCreated && ColumnColors.Length >= columns ? ColumnColors.GetUnsafePtr() : null,
                CornerPos = scratch,
                EdgePos = scratch + 8,
                TriangleNormal = scratch + 20,
                TriangleColor = triangleColors,
                FirstUse = firstUse,
                TriangleCount = triangleCount,
                EdgeVertex = edgeVertices,
                EdgeCandidate = edgeCandidates,
                EdgeSlot = edgeSlots,
                OppositeSlot = edgeSlots + 12,
                EdgeStamp = edgeStamps,
                LatticeWelds = lattice,
                WeldMargin = lattice ? WeldMargin(w, d, layers) : 0f,
                SeamBottom = seamRows >= 0 ? t.SeamBottom : null,
                SeamBottomCapacity = t.SeamBottomCapacity,
                SeamTop = seamRows >= 0 ? t.SeamTop : null,
                SeamBottomRow = seamRows >= 0 && t.SeamBottom != null ? t.RowStart : -1,
                SeamTopRow = seamRows >= 0 && t.SeamTop != null ? t.RowEnd - 1 : -1,
                NearList = t.NearList,
                NearCapacity = t.NearCapacity,
                Marks = t.Marks,
                Width = w,
                Depth = d,
                Layers = layers,
                CellHeight = CellHeight,
                Iso = IsoLevel / 255f,
                UvMaxHeight = UvMaxHeight,
                IndexCount = t.IndexStart,
                VertexCapacity = t.VertexCapacity,
                IndexCapacity = t.IndexCapacity,
                StopLayer = int.MaxValue,
                TempBase = int.MaxValue,
            };
            if (t.InPlace)
            {
                m.InPlace = true;
                m.FinalNext = t.FinalStart;
                m.RegionEnd = t.RegionEnd;
                m.TempBase = t.TempBase;
                m.ProvisionalVertices = t.ProvisionalVertices;
                m.CountProvisional = t.CountProvisional;
                m.OwnBase = t.OwnBase;
                m.OwnRanks = t.OwnRanks;
                m.LowerBase = t.LowerBase;
                m.LowerRanks = t.LowerRanks;
                m.Live = t.Live;
                m.ProvisionalList = t.ProvisionalList;
                m.ProvisionalCapacity = t.ProvisionalCapacity;
                m.PatchList = t.PatchList;
                m.PatchCapacity = t.PatchCapacity;
                m.SeamBottomRow = t.LowerRanks != null ? t.RowStart : -1;
                m.SeamTopRow = t.OwnRanks != null ? t.RowEnd - 1 : -1;
                MarchListed(ref m, ref t, slots, runStamp, t.Listed, w, layers);
            }
            else if (Summarised && t.ActiveColumns != null && t.ActiveLayers != null)
            {
                MarchSummarised(ref m, ref t, slots, runStamp, w, layers);
            }
            else
            {
                MarchAll(ref m, ref t, slots, runStamp, IsoLevel, w, layers);
            }
            t.VertexCount = m.VertexCount;
            t.IndexCount = m.IndexCount;
            if (t.InPlace)
            {
                t.Finals = m.FinalNext - t.FinalStart;
                t.Provisionals = m.ProvisionalCount;
                t.Patches = m.PatchCount;
                t.TopFilled = m.TopFilled;
                t.Overflowed = m.Overflowed;
                NormaliseInPlace(ref t);
            }
            else
            {
                CubeMesher.NormaliseFaceNormals(t.Vertices, t.VertexCount);
            }
            t.NearCount = m.NearCount;
            t.SeamBottomCount = m.SeamBottomCount;
            t.Stopped = m.Stopped;
            t.StoppedLayer = m.StopLayer;
        }
    }

    // The band order's vertices of this run: the seam slots it filled, those in creation order
    // and the provisional ones kept aside, each normalised once.
    private static void NormaliseInPlace(ref MeshTarget t)
    {
        for (int v = t.OwnBase; v < t.FinalStart; v++)
        {
            if (t.Live[v] != 0)
            {
                CubeMesher.NormaliseFaceNormals(t.Vertices + v, 1);
            }
        }
        CubeMesher.NormaliseFaceNormals(t.Vertices + t.FinalStart, t.Finals);
        CubeMesher.NormaliseFaceNormals(t.ProvisionalVertices, t.Provisionals);
    }

    // Layers from `from` on start (and end) where the run stopped.
    private static void FillLayerStarts(ref MeshTarget t, int cubeLayers, int from)
    {
        for (int y = from; y <= cubeLayers && t.LayerVertexStart != null; y++)
        {
            t.LayerVertexStart[y] = t.VertexCount;
            t.LayerIndexStart[y] = t.IndexCount;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void BeginLayer(ref CubeMesher m, ref MeshTarget t, int* slots, int y, int runStamp)
    {
        m.BeginLayer(slots, y, runStamp);
        if (t.LayerVertexStart != null)
        {
            t.LayerVertexStart[y] = m.VertexCount;
            t.LayerIndexStart[y] = m.IndexCount;
        }
    }

    private static int NextRunStamp(int* cache, int length)
    {
        int run = cache[length - 1];
        if (run < 0 || run >= RunsPerWipe)
        {
            new Span<int>(cache, length).Clear();
            run = 0;
        }
        cache[length - 1] = run + 1;
        return 1 + 64 * run;
    }

    // 1000 × M × 2^−17, M a bound on every coordinate and edge length of the lattice; off (0)
    // for lattices so far out that the bound would be loose against a thousandth.
    private readonly float WeldMargin(int w, int d, int layers)
    {
        DistanceFieldCell* g = InputDistanceField.GetUnsafePtr();
        Vector3 first = g[0].LocalPos, last = g[w * d - 1].LocalPos;
        float m = MathF.Max(MathF.Max(MathF.Abs(first.X), MathF.Abs(last.X)), MathF.Max(MathF.Abs(first.Z), MathF.Abs(last.Z)));
        float cell = MathF.Max(g[1].LocalPos.X - first.X, g[w].LocalPos.Z - first.Z);
        m = MathF.Max(m + cell, layers * CellHeight) + cell + CellHeight;
        return float.IsFinite(m) && m < 200f ? 1000f * m / 131072f : 0f;
    }

    private readonly bool IsWideLattice(int w, int d)
    {
        DistanceFieldCell* g = InputDistanceField.GetUnsafePtr();
        float dx = g[1].LocalPos.X - g[0].LocalPos.X, dz = g[w].LocalPos.Z - g[0].LocalPos.Z;
        return dx >= LatticeMinimumSpacing && dz >= LatticeMinimumSpacing && CellHeight >= LatticeMinimumSpacing && d >= 2;
    }
}
