/*
 * Pins the conversion of hue, saturation and value triples to RGB bytes in the PLY export.
 */
using System.Numerics;
using Gloop.Metaballs.Export;

namespace Gloop.Tests.Metaballs.Export;

public class PlySurfaceWriterTests
{
    /// <summary>
    /// Half brightness is 127.5 and rounds up to 128; a NaN hue gives the same red as hue 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 255, 0, 0)]
    [InlineData(1f / 6f, 1f, 1f, 255, 255, 0)]
    [InlineData(2f / 3f, 1f, 1f, 0, 0, 255)]
    [InlineData(1f / 3f, 1f, 1f, 0, 255, 0)]
    [InlineData(0f, 0f, 0.5f, 128, 128, 128)]
    [InlineData(float.NaN, 1f, 1f, 255, 0, 0)]
    [InlineData(0f, 0f, 0f, 0, 0, 0)]
    public void ColourTriplesBecomeRgbBytes(float h, float s, float v, int r, int g, int b)
    {
        Assert.Equal(((byte)r, (byte)g, (byte)b), PlySurfaceWriter.HsvToRgbBytes(new Vector3(h, s, v)));
    }
}
