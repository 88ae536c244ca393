using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Marches every cube of a completed field (layer, then row, then column), emitting the table's
/// triangles with hue-evened colours and face normals, and welds vertices that agree to the
/// thousandth. A single job: all cubes append to the same counters, arrays and map, so the
/// output order is fixed by the loop. With column summaries it visits only the cubes they mark
/// as cut, in the same order, so the output is identical to the plain loop. It never writes past
/// either array: before a triangle that might not fit it stops, and the mesh so far stays valid.
/// </summary>
public unsafe struct JobGenerateMesh : IJob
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

    /// <summary>Optional per-column inside bits written with the field; without them every cube is classified from its bytes.</summary>
    public NativeArray<ulong> ColumnMasks;

    /// <summary>Scratch for the cut cube columns, (N − 1)² entries; needed with ColumnMasks.</summary>
    public NativeArray<int> ActiveColumns;

    /// <summary>Scratch for the cut layers of each listed column, (N − 1)² entries.</summary>
    public NativeArray<ulong> ActiveLayers;

    /// <summary>Optional one int: 1 after a run that stopped at the capacity bound, else 0.</summary>
    public NativeArray<int> CapacityReached;

    /// <summary>
    /// Optional scratch of <see cref="EdgeCacheLength"/> ints that lets neighbouring cubes reuse
    /// the vertex of an edge they share in the same direction instead of looking it up again.
    /// Entries carry a run stamp, so it is never cleared between runs.
    /// </summary>
    public NativeArray<int> EdgeCache;

    /// <summary>Ints of edge cache a W × L × D field needs: five edge kinds per cell, plus the stamp.</summary>
    public static int EdgeCacheLength(int w, int layers, int d) => checked(5 * w * layers * d + 1);

    /// <inheritdoc />
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Execute()
    {
        GeneratedVerticesCount[0] = 0;
        int w = InputScalarField.Width, layers = InputScalarField.Height, d = InputScalarField.Depth;
        bool stopped = false;
        if (layers - 1 >= 1 && w >= 2 && d >= 2)
        {
            Vector4* scratch = stackalloc Vector4[20];
            Vector3* colors = stackalloc Vector3[12];
            float* sampleScale = stackalloc float[256];
            for (int v = 0; v < 256; v++)
            {
                sampleScale[v] = v / 255f;
            }
            int* cornerOffsets = stackalloc int[8] { 0, 1, 1 + w, w, w * d, w * d + 1, w * d + 1 + w, w * d + w };
            int* edgeVertices = stackalloc int[12];
            int* slotOffsets = stackalloc int[24];
            int* edgeCandidates = stackalloc int[12];
            int* cache = null;
            int stamp = 0;
            if (EdgeCache.IsCreated && EdgeCache.Length >= EdgeCacheLength(w, layers, d))
            {
                cache = EdgeCache.GetUnsafePtr();
                stamp = NextStamp(cache, EdgeCacheLength(w, layers, d));
                FillSlotOffsets(slotOffsets, w, layers, d);
            }
            fixed (int* tri = LookupTables.TriangleTable, edge = LookupTables.EdgeTable, corners = LookupTables.EdgeIndexTable)
            {
                var m = new CubeMesher
                {
                    Cells = InputScalarField.Data.GetUnsafePtr(),
                    Distance = InputDistanceField.GetUnsafePtr(),
                    Vertices = OutputVertices.GetUnsafePtr(),
                    Triangles = OutputTriangles.GetUnsafePtr(),
                    Map = VerticesHashMap,
                    TriangleTable = tri,
                    EdgeTable = edge,
                    EdgeCorners = corners,
                    CornerPos = scratch,
                    EdgePos = scratch + 8,
                    EdgeColor = colors,
                    SampleScale = sampleScale,
                    CornerOffset = cornerOffsets,
                    EdgeVertex = edgeVertices,
                    EdgeCache = cache,
                    EdgeSlotOffset = slotOffsets,
                    OppositeSlotOffset = slotOffsets + 12,
                    EdgeCandidate = edgeCandidates,
                    CacheStamp = stamp,
                    Width = w,
                    Depth = d,
                    CellHeight = CellHeight,
                    IsoLevel = IsoLevel,
                    Iso = IsoLevel / 255f,
                    IndexCount = GeneratedIndicesCount[0],
                    VertexCapacity = Math.Min(OutputVertices.Length, ushort.MaxValue),
                    IndexCapacity = OutputTriangles.Length,
                };
                bool summarised = ColumnMasks.IsCreated && layers <= 64 && w <= 0xFFFF && d <= 0x7FFF
                    && ActiveColumns.Length >= (w - 1) * (d - 1) && ActiveLayers.Length >= (w - 1) * (d - 1);
                if (summarised)
                {
                    MarchSummarised(ref m, w, layers, d);
                }
                else
                {
                    MarchAll(ref m, w, layers, d);
                }
                GeneratedVerticesCount[0] = (ushort)m.VertexCount;
                GeneratedIndicesCount[0] = m.IndexCount;
                stopped = m.Stopped;
            }
        }
        if (CapacityReached.IsCreated)
        {
            CapacityReached[0] = stopped ? 1 : 0;
        }
    }

    // The stamp lives in the last int; after 32,767 runs the cache is wiped and counting restarts.
    private static int NextStamp(int* cache, int length)
    {
        int stamp = cache[length - 1] + 1;
        if (stamp > 0x7FFF || stamp < 1)
        {
            new Span<int>(cache, length).Clear();
            stamp = 1;
        }
        cache[length - 1] = stamp;
        return stamp;
    }

    // Slots by kind: vertical edges, +x and −x edges, +z and −z edges, each indexed by the flat
    // index of the cell the edge starts from (its lower, smaller-x or smaller-z end).
    private static void FillSlotOffsets(int* o, int w, int layers, int d)
    {
        int plane = w * d;
        int kind = plane * layers;
        int v = 0, xp = kind, xn = 2 * kind, zp = 3 * kind, zn = 4 * kind;
        o[0] = xp;
        o[1] = zp + 1;
        o[2] = xn + w;
        o[3] = zn;
        o[4] = xp + plane;
        o[5] = zp + 1 + plane;
        o[6] = xn + w + plane;
        o[7] = zn + plane;
        o[8] = v;
        o[9] = v + 1;
        o[10] = v + 1 + w;
        o[11] = v + w;
        // The same grid edge walked the other way by the neighbouring cube (horizontal edges
        // only; vertical ones always run upward).
        o[12] = xn;
        o[13] = zn + 1;
        o[14] = xp + w;
        o[15] = zp;
        o[16] = xn + plane;
        o[17] = zn + 1 + plane;
        o[18] = xp + w + plane;
        o[19] = zp + plane;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MarchAll(ref CubeMesher m, int w, int layers, int d)
    {
        for (int y = 0; y < layers - 1; y++)
        {
            for (int z = 0; z < d - 1; z++)
            {
                for (int x = 0; x < w - 1; x++)
                {
                    if (!m.March(x, y, z))
                    {
                        return;
                    }
                }
            }
        }
    }

    // Lists once, in row-then-column order, every cube column some of whose cubes are cut
    // (neither all eight corners inside nor all outside), with a bit per cut layer; then walks
    // layer by layer over that list, which keeps the plain loop's order. Entries hold x and z
    // in 16 bits each (grids are far below 65,536 points a side), which spares two integer
    // divisions per cube.
    private const int Lookahead = 8;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarchSummarised(ref CubeMesher m, int w, int layers, int d)
    {
        ulong* masks = ColumnMasks.GetUnsafePtr();
        int* columns = ActiveColumns.GetUnsafePtr();
        ulong* cuts = ActiveLayers.GetUnsafePtr();
        ulong layerBits = layers - 1 >= 64 ? ulong.MaxValue : (1UL << (layers - 1)) - 1;
        int count = 0;
        for (int z = 0; z < d - 1; z++)
        {
            ulong* r0 = masks + z * w;
            ulong* r1 = r0 + w;
            for (int x = 0; x < w - 1; x++)
            {
                ulong a = r0[x], b = r0[x + 1], c = r1[x + 1], e = r1[x];
                ulong any = a | b | c | e;
                if (any == 0)
                {
                    continue;
                }
                ulong all = a & b & c & e;
                ulong cut = (any | (any >> 1)) & ~(all & (all >> 1)) & layerBits;
                if (cut != 0)
                {
                    columns[count] = x | (z << 16);
                    cuts[count] = cut;
                    count++;
                }
            }
        }
        ScalarFieldCell* cells = m.Cells;
        DistanceFieldCell* dist = m.Distance;
        int plane = w * d;
        for (int y = 0; y < layers - 1; y++)
        {
            ulong bit = 1UL << y;
            for (int i = 0; i < count; i++)
            {
                if (Sse.IsSupported && i + Lookahead < count)
                {
                    // The field was written by other cores, often last frame: start fetching the
                    // cells of a cube a few entries ahead so their lines arrive before they are read.
                    int packed = columns[i + Lookahead];
                    int ahead = (packed & 0xFFFF) + w * (packed >> 16);
                    ScalarFieldCell* c = cells + ahead + plane * y;
                    Sse.Prefetch0(c);
                    Sse.Prefetch0(c + w);
                    Sse.Prefetch0(c + plane);
                    Sse.Prefetch0(c + plane + w);
                    Sse.Prefetch0(dist + ahead);
                    Sse.Prefetch0(dist + ahead + w);
                }
                if ((cuts[i] & bit) != 0)
                {
                    int column = columns[i];
                    if (!m.March(column & 0xFFFF, y, column >> 16))
                    {
                        return;
                    }
                }
            }
        }
    }
}
