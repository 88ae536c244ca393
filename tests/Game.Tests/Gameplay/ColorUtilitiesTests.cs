/*
 * Checks the conversion from red, green and blue to hue, saturation and value, with hue as a
 * fraction of a full turn.
 */
using System.Numerics;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

public class ColorUtilitiesTests
{
    /// <summary>
    /// Rows hold r, g, b, then h, s, v. In the last one the spread is 0.9 - 0.15 = 0.75, so s =
    /// 0.75 / 0.9 = 0.8333 and h = (4 + 0.45 / 0.75) / 6 = 0.7667.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Rgb => new()
    {
        { 0, 0, 0, 0, 0, 0 },
        { 1, 1, 1, 0, 0, 1 },
        { 1, 0, 0, 0, 1, 1 },
        { 0, 1, 0, 1f / 3f, 1, 1 },
        { 0, 0, 1, 2f / 3f, 1, 1 },
        { 1, 1, 0, 1f / 6f, 1, 1 },      // r = g > b counts as red-dominant
        { 0.5f, 0.5f, 0.5f, 0, 0, 0.5f },
        { 1, 0, 1, 5f / 6f, 1, 1 },      // magenta wraps the hue past 0
        { 0.6f, 0.15f, 0.9f, 0.7666667f, 0.8333334f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Rgb))]
    public void ConvertsToHueSaturationValue(float r, float g, float b, float h, float s, float v)
    {
        Vector3 hsv = ColorUtilities.RGB2HSL(new Vector3(r, g, b));
        Assert.Equal(h, hsv.X, 5);
        Assert.Equal(s, hsv.Y, 5);
        Assert.Equal(v, hsv.Z, 5);
        Assert.Equal(hsv, ColorUtilities.Color2HSL(new Vector4(r, g, b, 0.25f))); // alpha ignored
    }

    [Fact]
    public void PureYellowIsStoredAsTheNearestFloatToOneSixth()
    {
        // Compared without a tolerance, unlike the table.
        Assert.Equal(new Vector3(1f / 6f, 1, 1), ColorUtilities.Color2HSL(new Vector4(1, 1, 0, 1)));
    }
}
