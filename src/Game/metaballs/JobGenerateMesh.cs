using System.Numerics;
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

    /// <inheritdoc />
    public void Execute()
    {
        GeneratedVerticesCount[0] = 0;
        int w = InputScalarField.Width, layers = InputScalarField.Height, d = InputScalarField.Depth;
        bool stopped = false;
        if (layers - 1 >= 1 && w >= 2 && d >= 2)
        {
            Vector3* scratch = stackalloc Vector3[40];
            byte* values = stackalloc byte[8];
            int* edgeVertices = stackalloc int[12];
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
                    CornerColor = scratch + 8,
                    EdgePos = scratch + 16,
                    EdgeColor = scratch + 28,
                    CornerValue = values,
                    EdgeVertex = edgeVertices,
                    Width = w,
                    Depth = d,
                    CellHeight = CellHeight,
                    IsoLevel = IsoLevel,
                    Iso = IsoLevel / 255f,
                    IndexCount = GeneratedIndicesCount[0],
                    VertexCapacity = Math.Min(OutputVertices.Length, ushort.MaxValue),
                    IndexCapacity = OutputTriangles.Length,
                };
                bool summarised = ColumnMasks.IsCreated && layers <= 64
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
    // layer by layer over that list, which keeps the plain loop's order.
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
                    columns[count] = x + w * z;
                    cuts[count] = cut;
                    count++;
                }
            }
        }
        for (int y = 0; y < layers - 1; y++)
        {
            ulong bit = 1UL << y;
            for (int i = 0; i < count; i++)
            {
                if ((cuts[i] & bit) != 0)
                {
                    int column = columns[i];
                    if (!m.March(column % w, y, column / w))
                    {
                        return;
                    }
                }
            }
        }
    }
}
