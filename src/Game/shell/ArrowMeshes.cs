using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Shell;

/// <summary>
/// The guide arrow's mesh, built in code: a chunky flat arrow lying in the ground plane and
/// pointing along +z from z = 0 to <see cref="Length"/>, a bright top face over darker sides,
/// standing on a slightly larger dark outline plate so it reads against any floor. Vertex
/// colours carry the light and dark parts; the material's colour (the player's colour) tints
/// them.
/// </summary>
internal static class ArrowMeshes
{
    /// <summary>Length of the arrow from its tail to its tip, world units.</summary>
    public const float Length = 0.95f;

    /// <summary>Width of the head, world units.</summary>
    public const float HeadWidth = 0.7f;

    /// <summary>The arrow.</summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilder();
        Vector4 top = Vector4.One, side = new(0.62f, 0.62f, 0.62f, 1f), outline = new(0.28f, 0.26f, 0.3f, 1f);
        const float shaftHalf = 0.15f, headHalf = HeadWidth * 0.5f, neck = 0.42f, pad = 0.055f;
        // The outline: the same two shapes grown by the pad, under the arrow.
        b.Prism(Shaft(shaftHalf + pad, -pad, neck + pad), 0f, 0.05f, outline, outline);
        b.Prism(Head(headHalf + pad * 1.6f, neck - pad, Length + pad * 1.8f), 0f, 0.05f, outline, outline);
        b.Prism(Shaft(shaftHalf, 0f, neck + 0.02f), 0.05f, 0.13f, top, side);
        b.Prism(Head(headHalf, neck, Length), 0.05f, 0.13f, top, side);
        return b.Build("Arrow");
    }

    // Counter-clockwise seen from above (x right, z up the screen).
    private static Vector2[] Shaft(float half, float z0, float z1) => [new(-half, z0), new(half, z0), new(half, z1), new(-half, z1)];

    private static Vector2[] Head(float half, float z0, float tip) => [new(-half, z0), new(half, z0), new(0f, tip)];
}
