using System.Numerics;
using System.Runtime.CompilerServices;

namespace MarchingCubes;

/// <summary>The mesh job's two cube loops: every cube, or only the cube columns the summaries list as cut.</summary>
internal unsafe partial struct JobGenerateMesh
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MarchAll(ref CubeMesher m, ref MeshTarget t, int* slots, int runStamp, byte iso, int w, int layers)
    {
        ScalarFieldCell* c = m.Cells;
        int plane = w * m.Depth;
        for (int y = 0; y < layers - 1; y++)
        {
            BeginLayer(ref m, ref t, slots, y, runStamp);
            for (int z = t.RowStart; z < t.RowEnd; z++)
            {
                for (int x = 0; x < w - 1; x++)
                {
                    int i0 = x + w * z + plane * y;
                    int ci = (c[i0].Value < iso ? 1 : 0)
                        | (c[i0 + 1].Value < iso ? 2 : 0)
                        | (c[i0 + 1 + w].Value < iso ? 4 : 0)
                        | (c[i0 + w].Value < iso ? 8 : 0)
                        | (c[i0 + plane].Value < iso ? 16 : 0)
                        | (c[i0 + plane + 1].Value < iso ? 32 : 0)
                        | (c[i0 + plane + 1 + w].Value < iso ? 64 : 0)
                        | (c[i0 + plane + w].Value < iso ? 128 : 0);
                    if (ci != 0 && ci != 255 && !m.Emit(x, y, z, ci))
                    {
                        t.VertexCount = m.VertexCount;
                        t.IndexCount = m.IndexCount;
                        FillLayerStarts(ref t, layers - 1, y + 1);
                        return;
                    }
                }
            }
        }
        t.VertexCount = m.VertexCount;
        t.IndexCount = m.IndexCount;
        FillLayerStarts(ref t, layers - 1, layers - 1);
    }

    // Bit h of a column's inside bits moved to bit 4h (layers 0 to 15).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Nibbles(ulong bits)
    {
        ulong v = bits & 0xFFFF;
        v = (v | (v << 24)) & 0x0000_00FF_0000_00FFUL;
        v = (v | (v << 12)) & 0x000F_000F_000F_000FUL;
        v = (v | (v << 6)) & 0x0303_0303_0303_0303UL;
        v = (v | (v << 3)) & 0x1111_1111_1111_1111UL;
        return v;
    }

    // Lists once, in row-then-column order, every cube column some of whose cubes are cut
    // (neither all eight corners inside nor all outside), with a bit per cut layer; then walks
    // layer by layer over that list, which keeps the plain loop's order. The cube index comes
    // from the four columns' inside bits, so the field is read only where a vertex is placed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private readonly void MarchSummarised(ref CubeMesher m, ref MeshTarget t, int* slots, int runStamp, int w, int layers)
    {
        int count = ListColumns(t.ActiveColumns, t.ActiveLayers, t.RowStart, t.RowEnd);
        MarchListed(ref m, ref t, slots, runStamp, count, w, layers);
    }

    // The cut cube columns of cube rows [rowStart, rowEnd), in row-then-column order; returns
    // how many. Entries hold x and z in 16 bits each (grids are far below 65,536 points a side),
    // which spares two integer divisions per cube. Up to 16 layers an entry keeps, instead of
    // the cut layers, each layer's four corner bits as a nibble: layer y's cube index is then
    // one byte of it. With <paramref name="counts"/>, also adds there the triangles the listed
    // cubes make and the cut grid edges the rows own (see JobListBands): each cube column counts
    // the x edge and the vertical edge at its far corner and the z edge beside it, the first
    // column also those of its near side, and with <paramref name="firstRow"/> the first row
    // those of the row before it; with <paramref name="perRow"/>, each row's triangles there.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal readonly int ListColumns(int* columns, ulong* cuts, int rowStart, int rowEnd, int* counts = null, bool firstRow = false, int* perRow = null)
    {
        int w = InputScalarField.Width, layers = InputScalarField.Height;
        ulong* masks = ColumnMasks.GetUnsafePtr();
        ulong layerBits = layers - 1 >= 64 ? ulong.MaxValue : (1UL << (layers - 1)) - 1;
        ulong planeBits = layers >= 64 ? ulong.MaxValue : (1UL << layers) - 1;
        bool nibbles = layers <= 16;
        int count = 0, triangles = 0, owned = 0;
        fixed (int* rowTriangles = RowOrder.TriangleCount)
        {
            for (int z = rowStart; z < rowEnd; z++)
            {
                if (perRow != null)
                {
                    perRow[z] = triangles;
                }
                ulong* r0 = masks + z * w;
                ulong* r1 = r0 + w;
                ulong b = r0[0], c = r1[0];
                for (int x = 0; x < w - 1; x++)
                {
                    // The right-hand corners of one cube column are the left-hand ones of the next.
                    ulong a = b, e = c;
                    b = r0[x + 1];
                    c = r1[x + 1];
                    ulong any = a | b | c | e;
                    if (any == 0)
                    {
                        continue;
                    }
                    ulong all = a & b & c & e;
                    ulong cut = (any | (any >> 1)) & ~(all & (all >> 1)) & layerBits;
                    if (cut == 0)
                    {
                        continue;
                    }
                    ulong entry = nibbles ? Nibbles(a) | (Nibbles(b) << 1) | (Nibbles(c) << 2) | (Nibbles(e) << 3) : cut;
                    columns[count] = x | (z << 16);
                    cuts[count] = entry;
                    if (counts != null)
                    {
                        for (int y = 0; y < layers - 1; y++)
                        {
                            triangles += rowTriangles[ListedCube(masks, w, columns[count], entry, y, nibbles)];
                        }
                        owned += BitOperations.PopCount((e ^ c) & planeBits) + BitOperations.PopCount((c ^ (c >> 1)) & layerBits)
                            + BitOperations.PopCount((b ^ c) & planeBits);
                        if (x == 0)
                        {
                            owned += BitOperations.PopCount((e ^ (e >> 1)) & layerBits) + BitOperations.PopCount((a ^ e) & planeBits);
                        }
                        if (firstRow && z == rowStart)
                        {
                            owned += BitOperations.PopCount((a ^ b) & planeBits) + BitOperations.PopCount((b ^ (b >> 1)) & layerBits)
                                + (x == 0 ? BitOperations.PopCount((a ^ (a >> 1)) & layerBits) : 0);
                        }
                    }
                    count++;
                }
                if (perRow != null)
                {
                    perRow[z] = triangles - perRow[z];
                }
            }
        }
        if (counts != null)
        {
            counts[0] = triangles;
            counts[1] = owned;
        }
        return count;
    }

    // The cube index of layer y of listed column i.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ListedCube(ulong* masks, int w, int column, ulong cuts, int y, bool nibbles)
    {
        if (nibbles)
        {
            return (int)((cuts >> (4 * y)) & 0xFF);
        }
        if ((cuts & (1UL << y)) == 0)
        {
            return 0;
        }
        ulong* r0 = masks + (column & 0xFFFF) + w * (column >> 16);
        // Corner k's inside bit is bit y (lower corners) or y + 1 (upper) of its column.
        int lower = (int)((r0[0] >> y) & 1) | (int)(((r0[1] >> y) & 1) << 1)
            | (int)(((r0[1 + w] >> y) & 1) << 2) | (int)(((r0[w] >> y) & 1) << 3);
        int upper = (int)((r0[0] >> (y + 1)) & 1) | (int)(((r0[1] >> (y + 1)) & 1) << 1)
            | (int)(((r0[1 + w] >> (y + 1)) & 1) << 2) | (int)(((r0[w] >> (y + 1)) & 1) << 3);
        return lower | (upper << 4);
    }

    // Walks the listed columns layer by layer.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private readonly void MarchListed(ref CubeMesher m, ref MeshTarget t, int* slots, int runStamp, int count, int w, int layers)
    {
        ulong* masks = ColumnMasks.GetUnsafePtr();
        int* columns = t.ActiveColumns;
        ulong* cuts = t.ActiveLayers;
        bool nibbles = layers <= 16;
        for (int y = 0; y < layers - 1; y++)
        {
            BeginLayer(ref m, ref t, slots, y, runStamp);
            for (int i = 0; i < count; i++)
            {
                int column = columns[i];
                int ci = ListedCube(masks, w, column, cuts[i], y, nibbles);
                if (ci is 0 or 255)
                {
                    continue;
                }
                if (!m.Emit(column & 0xFFFF, y, column >> 16, ci))
                {
                    t.VertexCount = m.VertexCount;
                    t.IndexCount = m.IndexCount;
                    FillLayerStarts(ref t, layers - 1, y + 1);
                    return;
                }
            }
        }
        t.VertexCount = m.VertexCount;
        t.IndexCount = m.IndexCount;
        FillLayerStarts(ref t, layers - 1, layers - 1);
    }
}
