namespace Gloop.Engine.Mathematics;

/// <summary>
/// One-dimensional gradient noise: smooth, repeatable, about −1..1, with a new random slope at
/// every whole number. For shakes and wobbles that must not jitter.
/// </summary>
public static class SmoothNoise
{
    /// <summary>The noise at <paramref name="x"/>; 0 at every whole number.</summary>
    public static float Sample(float x)
    {
        if (!float.IsFinite(x))
        {
            return 0f;
        }
        float fi = MathF.Floor(x);
        int i = (int)fi;
        float t = x - fi;
        float g0 = Gradient(i), g1 = Gradient(i + 1);
        float a = g0 * t, b = g1 * (t - 1f);
        float fade = t * t * t * (t * (t * 6f - 15f) + 10f);
        return 2f * (a + (b - a) * fade);
    }

    // A slope in [−1, 1] hashed from the lattice point.
    private static float Gradient(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
