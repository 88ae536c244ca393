/*
 * Checks ColorUtilities.HSV2RGB on known colours, with hue, saturation and value each from 0 to 1
 * and a small tolerance for float error.
 */
using System.Numerics;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

public class ColorUtilitiesToRgbTests
{
    /// <summary>
    /// Hue 1 must wrap round to red like hue 0, and saturation 0 gives grey whatever the hue. In
    /// the last row hue 0.75 is 4.5 sixths, halfway from blue to magenta: red is 1 - 0.5 * 0.5 =
    /// 0.75.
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
    [MemberData(nameof(Colors), DisableDiscoveryEnumeration = true)]
    public void HueSaturationValueBecomesRedGreenBlue(Vector3 hsv, Vector3 rgb)
    {
        Vector3 got = ColorUtilities.HSV2RGB(hsv);
        Assert.True(Vector3.Distance(rgb, got) < 1e-5f, $"{hsv} gave {got}, expected {rgb}");
    }
}
