using Gloop.Engine.Mathematics;

namespace Gloop.Metaballs;

/// <summary>
/// Grid index arithmetic shared by the surface jobs and the debug tools: x is the column, z the
/// row, y the layer; flat index = x + columns × (z + rows × layer), 2D index = x + columns × row.
/// Division truncates toward zero.
/// </summary>
internal static class IndexUtilities
{
    /// <summary>(column, row) of a distance-grid index.</summary>
    public static Int2 IndexToXy(int index, int columnCount) => new(index % columnCount, index / columnCount);

    /// <summary>Distance-grid index of (column xy.X, row xy.Y).</summary>
    public static int XyToIndex(Int2 xy, int columnCount) => xy.X + columnCount * xy.Y;

    /// <summary>Distance-grid index of (column x, row y).</summary>
    public static int XyToIndex(int x, int y, int columnCount) => x + y * columnCount;

    /// <summary>(column, layer, row) of a flat field index.</summary>
    public static Int3 IndexToXyz(int index, int columnCount, int rowCount) =>
        new(index % columnCount, index / (columnCount * rowCount), index / columnCount % rowCount);

    /// <summary>Flat field index of (column, layer, row).</summary>
    public static int XyzToIndex(Int3 xyz, int columnCount, int rowCount) => xyz.X + columnCount * (xyz.Z + rowCount * xyz.Y);

    /// <summary>Flat field index of column x, layer y, row z.</summary>
    public static int XyzToIndex(int x, int y, int z, int columnCount, int rowCount) => x + columnCount * (z + y * rowCount);

    /// <summary>Column of a flat index.</summary>
    public static int XyzToX(int xyz, int columnCount) => xyz % columnCount;

    /// <summary>Layer of a flat index.</summary>
    public static int XyzToY(int xyz, int columnCount, int rowCount) => xyz / (columnCount * rowCount);

    /// <summary>Row of a flat index.</summary>
    public static int XyzToZ(int xyz, int columnCount, int rowCount) => xyz / columnCount % rowCount;
}
