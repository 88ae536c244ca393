using System.Numerics;

namespace MarchingCubes;

/// <summary>One corner of a marching cube: world position, colour triple and field sample.</summary>
internal struct MarchingCubeVertex
{
    /// <summary>Corner position in world coordinates.</summary>
    public Vector3 Pos;

    /// <summary>Colour triple (hue first) of the field cell at the corner.</summary>
    public Vector3 Color;

    /// <summary>Field sample at the corner.</summary>
    public byte Value;
}
