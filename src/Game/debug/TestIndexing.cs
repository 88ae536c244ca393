using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Metaballs;

namespace Gloop.DebugTools;

/// <summary>
/// Self-test of the grid index conversions: when enabled it logs the (column, layer, row) of
/// <see cref="index"/> on a grid of <see cref="_gridResolution"/> columns and rows, then the
/// index converted back, which equals <see cref="index"/> for every index inside the grid.
/// </summary>
internal sealed class TestIndexing : Component
{
    /// <summary>Columns (x) and rows (y) of the grid.</summary>
    public Int2 _gridResolution;

    /// <summary>Layers of the grid; nothing reads it.</summary>
    public int heightCount;

    /// <summary>The flat index converted.</summary>
    public int index;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Int3 xyz = IndexUtilities.IndexToXyz(index, _gridResolution.X, _gridResolution.Y);
        Log.Info(xyz.ToString());
        Log.Info(IndexUtilities.XyzToIndex(xyz, _gridResolution.X, _gridResolution.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
