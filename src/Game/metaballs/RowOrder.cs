namespace MarchingCubes;

/// <summary>
/// Tables derived once from the triangle table for the mesher: per cube index, the number of
/// triangles in its row, and its cut edges in the order the row first names them, each as
/// edge | (position in the row &lt;&lt; 4).
/// </summary>
internal static class RowOrder
{
    public static readonly int[] TriangleCount = new int[256];

    public static readonly byte[] FirstUse = BuildFirstUse();

    private static byte[] BuildFirstUse()
    {
        var order = new byte[256 * 12];
        for (int ci = 0; ci < 256; ci++)
        {
            int seen = 0, count = 0;
            int row = ci * LookupTables.TriangleRowLength;
            int at = 0;
            for (; at < LookupTables.TriangleRowLength && LookupTables.TriangleTable[row + at] != -1; at++)
            {
                int e = LookupTables.TriangleTable[row + at];
                if ((seen & (1 << e)) == 0)
                {
                    seen |= 1 << e;
                    order[ci * 12 + count++] = (byte)(e | (at << 4));
                }
            }
            TriangleCount[ci] = at / 3;
        }
        return order;
    }
}
