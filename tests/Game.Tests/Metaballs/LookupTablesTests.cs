/*
 * Checks the marching cubes tables against each other and against a few known rows. Row reads the
 * triangle list of one cube index, and the tests compare it with the edges whose end corners
 * differ in that index. A changed table entry or corner numbering therefore shows up as a mismatch
 * between tables.
 */
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

public class LookupTablesTests
{
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(255, new int[0])]
    [InlineData(1, new[] { 0, 8, 3 })]
    [InlineData(2, new[] { 0, 1, 9 })]
    [InlineData(3, new[] { 1, 8, 3, 9, 8, 1 })]
    [InlineData(7, new[] { 2, 8, 3, 2, 10, 8, 10, 9, 8 })]
    [InlineData(254, new[] { 0, 3, 8 })]
    public void CheckRowsReadAsPublished(int row, int[] expected)
    {
        Assert.Equal(expected, Row(row));
    }

    [Fact]
    public void TheTableHolds820TrianglesAnd32RowsOfFive()
    {
        Assert.Equal(256 * 15, LookupTables.TriangleTable.Length);
        int triangles = 0, fives = 0;
        for (int i = 0; i < 256; i++)
        {
            int[] row = Row(i);
            // Three edge numbers make a triangle, so a remainder would mean a misplaced end
            // marker.
            Assert.Equal(0, row.Length % 3);
            triangles += row.Length / 3;
            fives += row.Length == 15 ? 1 : 0;
        }
        Assert.Equal(820, triangles);
        Assert.Equal(32, fives);
    }

    [Fact]
    public void EveryRowUsesExactlyTheCutEdgesOfItsCubeIndex()
    {
        for (int ci = 0; ci < 256; ci++)
        {
            var cut = new SortedSet<int>();
            for (int e = 0; e < 12; e++)
            {
                int a = LookupTables.EdgeIndexTable[2 * e], b = LookupTables.EdgeIndexTable[2 * e + 1];
                // An edge is cut when exactly one of its two corners is inside. For index 1 only
                // corner 0 is inside, which cuts edges 0, 3 and 8.
                if (((ci >> a) & 1) != ((ci >> b) & 1))
                {
                    cut.Add(e);
                }
            }
            Assert.Equal(cut, new SortedSet<int>(Row(ci)));
            int mask = 0;
            foreach (int e in cut)
            {
                mask |= 1 << e;
            }
            Assert.Equal(mask, LookupTables.EdgeTable[ci]);
        }
        Assert.Equal(0x109, LookupTables.EdgeTable[1]);
        Assert.Equal(0x203, LookupTables.EdgeTable[2]);
        Assert.Equal(0xf00, LookupTables.EdgeTable[15]);
    }

    [Fact]
    public void CornersAndEdgesFollowTheGameNumbering()
    {
        Assert.Equal(new Gloop.Engine.Mathematics.Int3(1, 0, 1), LookupTables.CubeCorners[2]);
        Assert.Equal(new Gloop.Engine.Mathematics.Int3(0, 1, 1), LookupTables.CubeCorners[7]);
        // Each edge takes two consecutive entries, so edge 11 starts at 22 and edge 7 at 14.
        Assert.Equal([3, 7], LookupTables.EdgeIndexTable[22..24]);
        Assert.Equal([7, 4], LookupTables.EdgeIndexTable[14..16]);
    }

    internal static int[] Row(int ci)
    {
        var row = new List<int>();
        // A row with five triangles fills its 15 slots and has no -1, so the length test must come
        // first to keep the read out of the next row.
        for (int t = 0; t < 15 && LookupTables.TriangleTable[ci * 15 + t] != -1; t++)
        {
            row.Add(LookupTables.TriangleTable[ci * 15 + t]);
        }
        return [.. row];
    }
}
