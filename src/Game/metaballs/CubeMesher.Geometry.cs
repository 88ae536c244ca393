using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace MarchingCubes;

/// <summary>The mesher's pure helpers: welding keys, the hue rule and face normals.</summary>
internal unsafe partial struct CubeMesher
{
    /// <summary>The position rounded to the nearest thousandth, halves upward: vertices that agree to it are one vertex.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 WeldKey(Vector3 p)
    {
        Vector128<float> v = Vector128.Floor(p.AsVector128() * 1000f + Vector128.Create(0.5f)) * 0.001f;
        return v.AsVector3();
    }

    /// <summary>Evens out a triangle's hues: a lone differing middle hue takes its neighbour's, and so on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ApplyHueRule(ref float h0, ref float h1, ref float h2)
    {
        if (h0 != h1 && h1 != h2)
        {
            h1 = h0;
        }
        else if (h0 != h1 && h1 == h2)
        {
            h0 = h1;
        }
        else if (h0 == h1 && h1 != h2)
        {
            h1 = h2;
        }
    }

    /// <summary>
    /// cross(p1 − p0, p2 − p0): each lane does the scalar formula's operations in its order
    /// (x = uy·vz − uz·vy, and so on), so the bits are those of the component-by-component form.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 FaceCross(Vector3 p0, Vector3 p1, Vector3 p2) =>
        FaceCross(new Vector4(p0, 0f), new Vector4(p1, 0f), new Vector4(p2, 0f)).AsVector3();

    /// <summary>The same for positions with w = 0; w stays 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 FaceCross(Vector4 p0, Vector4 p1, Vector4 p2)
    {
        Vector128<float> u = (p1 - p0).AsVector128(), v = (p2 - p0).AsVector128();
        Vector128<float> uYzx = Vector128.Shuffle(u, Vector128.Create(1, 2, 0, 3));
        Vector128<float> uZxy = Vector128.Shuffle(u, Vector128.Create(2, 0, 1, 3));
        Vector128<float> vYzx = Vector128.Shuffle(v, Vector128.Create(1, 2, 0, 3));
        Vector128<float> vZxy = Vector128.Shuffle(v, Vector128.Create(2, 0, 1, 3));
        return (uYzx * vZxy - uZxy * vYzx).AsVector4();
    }

    /// <summary>n / |n| with |n|² summed x, y, z in that order; (0, 1, 0) when that is not a positive finite number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalise(Vector3 n)
    {
        float len2 = n.X * n.X + n.Y * n.Y + n.Z * n.Z;
        if (!(len2 > 0f) || !float.IsFinite(len2))
        {
            return Vector3.UnitY;
        }
        float len = MathF.Sqrt(len2);
        return (new Vector4(n.X, n.Y, n.Z, 0f) / len).AsVector3();
    }

    /// <summary>Turns the cross products the run left in its vertices' normals into unit normals (see PrepareTriangle).</summary>
    public static void NormaliseFaceNormals(VertexData* vertices, int count)
    {
        for (int i = 0; i < count; i++)
        {
            vertices[i].normal = Normalise(vertices[i].normal);
        }
    }
}
