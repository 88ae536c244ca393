using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloop.Rendering;

/// <summary>
/// One vertex of the surface as it is shown (<see cref="SurfaceShadingJob"/>): on the balls'
/// smooth shape, with the shape's normal, the balls' colour and what its highlight needs. The
/// engine's default layout (position, normal, RGBA colour, uv; 48 bytes).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShadedVertex
{
    /// <summary>Position in the surface object's space.</summary>
    public Vector3 Position;

    /// <summary>Outward unit normal of the shape.</summary>
    public Vector3 Normal;

    /// <summary>RGB colour; w is the gloss: 1 on a ball's dome, 0 towards the joins between balls.</summary>
    public Vector4 Color;

    /// <summary>x and z of the centre of the ball whose dome is strongest here.</summary>
    public Vector2 Uv;
}
