/*
 * Pins down how the scalar field turns three coordinates into one flat index, and what its lookups
 * and copies do. X runs fastest, then Z, then the layer Y, so on the 4 × 2 × 3 field the index is
 * x + 4z + 12y. Each test allocates its own field and releases it itself, since the storage is not
 * left to the garbage collector.
 */
using Gloop.Engine.Collections;
using Gloop.Engine.Mathematics;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

public class ScalarFieldTests
{
    [Fact]
    public void AFourByTwoByThreeFieldMapsIndicesToColumnsLayersAndRows()
    {
        var f = new ScalarField<ScalarFieldCell>(4, 2, 3, Allocator.Temp);
        try
        {
            Assert.Equal(24, f.Length);
            // 17 = 12 + 5: one full layer of 4 × 3 cells, then cell 5 of the next, which is column
            // 1 of row 1.
            Assert.Equal(5, f.GetDistanceIndex(17));
            Assert.Equal(1, f.GetHeightIndex(17));
            Assert.Equal(new Int3(1, 1, 1), f.GetXYZIndex(17));
            Assert.Equal(9, f.GetDistanceIndex(new Int2(1, 2)));
            Assert.All(f.Data.ToArray(), c => Assert.True(c.Value == 0 && c.MetaballColor == default));
        }
        finally
        {
            f.Dispose();
        }
    }

    [Theory]
    [InlineData(4, 0, 0, true, 4)]    // past the row's end: column 0 of row 1
    [InlineData(0, 2, 0, false, -1)]  // flat index 24 = Length
    [InlineData(-1, 0, 0, false, -1)]
    [InlineData(-1, 0, 1, true, 3)]   // column 3 of row 0
    [InlineData(3, 1, 2, true, 23)]
    public void TryGetDataTestsTheFlatIndexOnly(int x, int y, int z, bool found, int flat)
    {
        var f = new ScalarField<ScalarFieldCell>(4, 2, 3, Allocator.Temp);
        try
        {
            for (int i = 0; i < f.Length; i++)
            {
                // Each cell stores its index plus one, so that a value of 0 can only mean a failed
                // lookup.
                f.SetData(new ScalarFieldCell { Value = (byte)(i + 1) }, i);
            }
            Assert.Equal(found, f.TryGetData(new Int3(x, y, z), out ScalarFieldCell cell));
            // A failed lookup must hand back a default cell, not leftover data.
            Assert.Equal(found ? flat + 1 : 0, cell.Value);
            if (found)
            {
                Assert.Equal(flat + 1, f.GetData(new Int3(x, y, z)).Value);
            }
        }
        finally
        {
            f.Dispose();
        }
    }

    [DebugBuildFact]
    public void CopiesShareTheStorageAndReadAsReleasedAfterTheOwnerDisposes()
    {
        var owner = new ScalarField<byte>(2, 2, 2, Allocator.Persistent);
        ScalarField<byte> copy = owner;
        // The write goes through the copy and the read through the owner, which shows that
        // assignment duplicates the handle and not the cells.
        copy.SetData(9, 3);
        Assert.Equal(9, owner.GetData(3));
        owner.Dispose();
        Assert.Throws<ObjectDisposedException>(() => copy.GetData(3));
    }

    [Fact]
    public void PresetCellsAreEmptyAndHalfEmpty()
    {
        // The argument 7 shows up in neither the value nor the colour.
        Assert.Equal(255, ScalarFieldCell.Empty(7).Value);
        Assert.Equal(default, ScalarFieldCell.Empty(7).MetaballColor);
        Assert.Equal(200, ScalarFieldCell.EmptyHalf().Value);
    }
}
