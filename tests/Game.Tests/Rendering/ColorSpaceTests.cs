/*
 * Checks ColorSpace.HsvToRgb against six known colours, allowing a distance of 1e-5 for rounding.
 */
using System.Numerics;

namespace Gloop.Tests.Rendering;

public class ColorSpaceTests
{
    /// <summary>
    /// Hue is a fraction of the full turn, so 1/6 is yellow, 2/3 is blue and 1 wraps round to red.
    /// With saturation 0 the hue has no effect and grey comes out.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Colors => new()
    {
        { new Vector3(0f, 1f, 1f), new Vector3(1f, 0f, 0f) },
        { new Vector3(1f / 6f, 1f, 1f), new Vector3(1f, 1f, 0f) },
        { new Vector3(2f / 3f, 1f, 1f), new Vector3(0f, 0f, 1f) },
        { new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        { new Vector3(1f, 1f, 1f), new Vector3(1f, 0f, 0f) },
        { new Vector3(0.75f, 0.5f, 1f), new Vector3(0.75f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Colors))]
    public void HueSaturationValueBecomesRedGreenBlue(Vector3 hsv, Vector3 rgb)
    {
        Vector3 got = ColorSpace.HsvToRgb(hsv);
        Assert.True(Vector3.Distance(rgb, got) < 1e-5f, $"{hsv} gave {got}, expected {rgb}");
    }
}
