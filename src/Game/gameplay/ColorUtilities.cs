using System.Numerics;

namespace Gloop;

/// <summary>
/// Converts designer RGB colours to the (hue, saturation, value) triples the surface carries.
/// Hue is in turns (0 red, 1/6 yellow, 2/3 blue); the third component is the largest channel.
/// </summary>
public static class ColorUtilities
{
    /// <summary>The triple of an RGBA colour's red, green and blue; alpha is ignored.</summary>
    public static Vector3 Color2HSL(Vector4 color) => Convert(color.X, color.Y, color.Z);

    /// <summary>The triple of (r, g, b).</summary>
    public static Vector3 RGB2HSL(Vector3 rgb) => Convert(rgb.X, rgb.Y, rgb.Z);

    private static Vector3 Convert(float r, float g, float b)
    {
        // Dominant channel; ties go to red before green and to green before blue.
        float v, c1, c2, offset;
        if (b > g && b > r)
        {
            v = b; c1 = r; c2 = g; offset = 4f;
        }
        else if (g > r)
        {
            v = g; c1 = b; c2 = r; offset = 2f;
        }
        else
        {
            v = r; c1 = g; c2 = b; offset = 0f;
        }
        if (v == 0f)
        {
            return Vector3.Zero;
        }
        float small = MathF.Min(c1, c2);
        float diff = v - small;
        float s, h;
        if (diff == 0f)
        {
            s = 0f;
            h = offset + (c1 - c2);
        }
        else
        {
            s = diff / v;
            h = offset + (c1 - c2) / diff;
        }
        float hue = h / 6f;
        if (hue < 0f)
        {
            hue += 1f;
        }
        return new Vector3(hue, s, v);
    }
}
