using System.Numerics;

namespace MarchingCubes;

/// <summary>One point of the horizontal distance grid.</summary>
public struct DistanceFieldCell
{
    /// <summary>World position of the grid point; y is always 0.</summary>
    public Vector3 LocalPos;

    /// <summary>Colour triple (hue, saturation, value) of the balls covering the point.</summary>
    internal Vector3 MetaballColor;

    /// <summary>Blended coverage; negative where no ball covers the point.</summary>
    public float Value;
}
