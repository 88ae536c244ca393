using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloop.Rendering;

/// <summary>
/// One vertex of the surface as it is shown: the marching-cubes vertex moved onto the balls'
/// smooth footprint, with the balls' field normal and colour. The engine's default layout
/// (position, normal, RGBA colour, uv; 48 bytes).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShadedVertex
{
    /// <summary>Position in the surface object's space.</summary>
    public Vector3 Position;

    /// <summary>Outward normal of the balls' field (unnormalised length is meaningless).</summary>
    public Vector3 Normal;

    /// <summary>RGB colour; w is 0, which tells the layer shader the vertex is already shaded (a mesh whose colour has three components reads w = 1).</summary>
    public Vector4 Color;

    /// <summary>The source vertex's texture coordinate.</summary>
    public Vector2 Uv;
}
