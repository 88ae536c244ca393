using System.Numerics;

namespace Gloop;

/// <summary>Conversions between the surface's hue–saturation–value triples and red–green–blue.</summary>
public static class ColorSpace
{
    /// <summary>RGB (each 0..1) of a triple (hue in turns, saturation, value), the same formula the surface shader uses.</summary>
    public static Vector3 HsvToRgb(Vector3 hsv)
    {
        float h = hsv.X - MathF.Floor(hsv.X);
        Vector3 p = Vector3.Abs(Fract(new Vector3(h + 1f, h + 2f / 3f, h + 1f / 3f)) * 6f - new Vector3(3f));
        Vector3 c = Vector3.Clamp(p - Vector3.One, Vector3.Zero, Vector3.One);
        return hsv.Z * Vector3.Lerp(Vector3.One, c, Math.Clamp(hsv.Y, 0f, 1f));
    }

    /// <summary>RGBA with alpha 1 of a triple.</summary>
    public static Vector4 HsvToRgba(Vector3 hsv) => new(HsvToRgb(hsv), 1f);

    private static Vector3 Fract(Vector3 v) => v - new Vector3(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));
}
