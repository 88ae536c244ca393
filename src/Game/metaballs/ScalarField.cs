using System.Runtime.CompilerServices;
using Gloop.Engine.Collections;
using Gloop.Engine.Mathematics;
using Gloop.Metaballs;

namespace MarchingCubes;

/// <summary>
/// A three-dimensional grid of cells (Width columns × Height layers × Depth rows) stored flat
/// in native memory, layers slowest. A value handle: copies handed to jobs share the storage;
/// only the creator disposes it, once.
/// </summary>
internal struct ScalarField<T> : IDisposable where T : unmanaged
{
    private NativeArray<T> _data;

    /// <summary>Allocates a zero-filled field of the given size.</summary>
    public ScalarField(int widthArg, int heightArg, int depthArg, Allocator allocator)
    {
        Width = widthArg;
        Height = heightArg;
        Depth = depthArg;
        _data = new NativeArray<T>(checked(widthArg * heightArg * depthArg), allocator);
    }

    /// <summary>Number of columns (x).</summary>
    public int Width { get; }

    /// <summary>Number of layers (y).</summary>
    public int Height { get; }

    /// <summary>Number of rows (z).</summary>
    public int Depth { get; }

    /// <summary>Number of cells, Width × Height × Depth.</summary>
    public readonly int Length => Width * Height * Depth;

    /// <summary>Whether the field has storage.</summary>
    public readonly bool IsCreated => _data.IsCreated;

    /// <summary>The cells in flat-index order.</summary>
    public readonly NativeArray<T> Data => _data;

    /// <summary>Releases the storage (owner only).</summary>
    public void Dispose() => _data.Dispose();

    /// <summary>Stores a cell at a flat index (unchecked in release builds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void SetData(T data, int index) => _data[index] = data;

    /// <summary>
    /// Reads the cell at (column, layer, row); fails, with an all-zero cell, only when the flat
    /// index falls outside the storage (a column past the row's end reads the next row).
    /// </summary>
    public readonly bool TryGetData(Int3 localPosition, out T data)
    {
        int i = IndexUtilities.XyzToIndex(localPosition, Width, Depth);
        if (i >= 0 && i < _data.Length)
        {
            data = _data[i];
            return true;
        }
        data = default;
        return false;
    }

    /// <summary>Cell at (column, layer, row), unchecked in release builds.</summary>
    public readonly T GetData(Int3 xyz) => _data[IndexUtilities.XyzToIndex(xyz, Width, Depth)];

    /// <summary>Cell at a flat index, unchecked in release builds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly T GetData(int index) => _data[index];

    /// <summary>Layer of a flat index.</summary>
    public readonly int GetHeightIndex(int localPos) => IndexUtilities.XyzToY(localPos, Width, Depth);

    /// <summary>Distance-grid index of the column under a flat index.</summary>
    public readonly int GetDistanceIndex(int localPos) =>
        IndexUtilities.XyzToX(localPos, Width) + Width * IndexUtilities.XyzToZ(localPos, Width, Depth);

    /// <summary>(column, layer, row) of a flat index.</summary>
    public readonly Int3 GetXYZIndex(int index) =>
        new(IndexUtilities.XyzToX(index, Width), IndexUtilities.XyzToY(index, Width, Depth), IndexUtilities.XyzToZ(index, Width, Depth));

    /// <summary>Distance-grid index of column xy.X, row xy.Y.</summary>
    public readonly int GetDistanceIndex(Int2 xy) => xy.X + Width * xy.Y;
}
