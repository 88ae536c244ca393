/*
 * Fixes how flat array indices map to grid coordinates and back, in two and three dimensions.
 */
using Gloop.Engine.Mathematics;
using Gloop.Metaballs;

namespace Gloop.Tests.Metaballs;

public class IndexUtilitiesTests
{
    [Theory]
    [InlineData(17, 1, 1, 1)]
    [InlineData(5, 1, 0, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(23, 3, 1, 2)]
    public void FlatIndicesAndPositionsRoundTripWithFourColumnsAndThreeRows(int index, int x, int y, int z)
    {
        // Columns vary fastest, then z, then y: index = x + 4 × z + 12 × y. So 23 = 3 + 4 × 2 + 12
        // × 1, which shows that the second size counts rows in z, not layers.
        Assert.Equal(new Int3(x, y, z), IndexUtilities.IndexToXyz(index, 4, 3));
        Assert.Equal(index, IndexUtilities.XyzToIndex(new Int3(x, y, z), 4, 3));
        Assert.Equal(index, IndexUtilities.XyzToIndex(x, y, z, 4, 3));
        Assert.Equal(x, IndexUtilities.XyzToX(index, 4));
        Assert.Equal(y, IndexUtilities.XyzToY(index, 4, 3));
        Assert.Equal(z, IndexUtilities.XyzToZ(index, 4, 3));
    }

    [Fact]
    public void TwoDimensionalIndicesUseTheSecondCoordinateAsTheRow()
    {
        Assert.Equal(new Int2(1, 2), IndexUtilities.IndexToXy(7, 3));
        Assert.Equal(7, IndexUtilities.XyToIndex(new Int2(1, 2), 3));
        Assert.Equal(7, IndexUtilities.XyToIndex(1, 2, 3));
    }
}
