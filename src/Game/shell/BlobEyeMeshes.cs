using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Shell;

/// <summary>
/// The mesh of one cartoon eye, built in code: a white ball a little taller than wide, a dark
/// pupil bulging from its front and a small gloss highlight on the pupil, up and towards the
/// nose. The eye looks along +z from the origin; the highlight sits on the inner side (−x for the
/// right eye), so the pair reads as looking the same way. Vertex colours carry white, pupil and
/// highlight; the eye material's colour tints them all.
/// </summary>
internal static class BlobEyeMeshes
{
    /// <summary>Half width, half height and half depth of the white, world units.</summary>
    public static readonly Vector3 WhiteRadii = new(0.12f, 0.14f, 0.085f);

    /// <summary>Colour of the pupil (before the material's tint).</summary>
    public static readonly Vector4 PupilColor = new(0.09f, 0.07f, 0.14f, 1f);

    /// <summary>One eye; <paramref name="left"/> mirrors the highlight.</summary>
    public static Mesh Eye(bool left)
    {
        var b = new MeshBuilder();
        Quaternion front = Quaternion.Identity;
        b.Sphere(Vector3.Zero, WhiteRadii, front, null, rings: 10, bottomToTop: (new Vector4(0.9f, 0.9f, 0.93f, 1f), Vector4.One));
        b.Sphere(new Vector3(0f, -0.014f, 0.058f), new Vector3(0.068f, 0.084f, 0.04f), front, null, rings: 8, bottomToTop: (PupilColor, PupilColor));
        float side = left ? 1f : -1f;
        b.Sphere(new Vector3(0.024f * side, 0.03f, 0.095f), new Vector3(0.024f, 0.026f, 0.01f), front, null, rings: 6, bottomToTop: (Vector4.One, Vector4.One));
        return b.Build(left ? "Eye L" : "Eye R");
    }
}
