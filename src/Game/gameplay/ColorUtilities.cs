using System.Numerics;

namespace Gloop.Gameplay;

/// <summary>
/// The game's one colour-space conversion: designer RGB colours to the (hue, saturation,
/// value) triples the surface carries, and back to RGB for drawing and export. Hue is in turns
/// (0 red, 1/6 yellow, 2/3 blue); the third component is the largest channel.
/// </summary>
public static class ColorUtilities
{
    /// <summary>The triple of an RGBA colour's red, green and blue; alpha is ignored.</summary>
    internal static Vector3 Color2HSL(Vector4 color) => Convert(color.X, color.Y, color.Z);

    /// <summary>The triple of (r, g, b).</summary>
    internal static Vector3 RGB2HSL(Vector3 rgb) => Convert(rgb.X, rgb.Y, rgb.Z);

    /// <summary>
    /// RGB (each 0..1) of a triple (hue in turns, saturation, value), the same formula the
    /// surface shader uses. A hue that is not a finite number reads as 0; saturation and value
    /// are clamped to [0, 1].
    /// </summary>
    internal static Vector3 HSV2RGB(Vector3 hsv)
    {
        float h = float.IsFinite(hsv.X) ? hsv.X - MathF.Floor(hsv.X) : 0f;
        Vector3 p = Vector3.Abs(Fract(new Vector3(h + 1f, h + 2f / 3f, h + 1f / 3f)) * 6f - new Vector3(3f));
        Vector3 c = Vector3.Clamp(p - Vector3.One, Vector3.Zero, Vector3.One);
        float s = float.IsNaN(hsv.Y) ? 0f : Math.Clamp(hsv.Y, 0f, 1f);
        float v = float.IsNaN(hsv.Z) ? 0f : Math.Clamp(hsv.Z, 0f, 1f);
        return v * Vector3.Lerp(Vector3.One, c, s);
    }

    /// <summary>RGBA with alpha 1 of a triple.</summary>
    public static Vector4 HSV2RGBA(Vector3 hsv) => new(HSV2RGB(hsv), 1f);

    private static Vector3 Fract(Vector3 v) => v - new Vector3(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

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
