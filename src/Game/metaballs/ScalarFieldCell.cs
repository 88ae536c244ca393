using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace MarchingCubes;

/// <summary>One cell of the layered scalar field.</summary>
internal struct ScalarFieldCell
{
    /// <summary>Field sample 0..255; below the iso level is inside the surface.</summary>
    public byte Value;

    /// <summary>Colour triple copied from the distance grid.</summary>
    public Vector3 MetaballColor;

    /// <summary>The cell of a column no ball covers: value 255, black. The argument is ignored.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The field jobs' own signature: the value is part of the call, not of the cell.")]
    public static ScalarFieldCell Empty(byte value) => new() { Value = 255 };

    /// <summary>A half-empty cell: value 200, black.</summary>
    public static ScalarFieldCell EmptyHalf() => new() { Value = 200 };
}
