/*
 * Tests the two jobs that prepare the field for meshing, on inputs small enough to work out by
 * hand. JobInitDistanceField turns balls into one eased value and one colour per grid point;
 * SampleOnePoint runs it for a single point at the origin. JobInitScalarField then spreads such a
 * value over a column of layers as bytes and records in a bit mask which layers lie inside. The
 * easing and sampling functions are also called directly.
 */
using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

public class FieldJobsTests
{
    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(0.25f, 0.5875f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.75f, 0.05f)]
    [InlineData(0.9f, -0.028f)]
    [InlineData(1f, -0.1f)]
    [InlineData(3f, -0.1f)]
    public void OneBallOfRadiusOneGivesTheEasedValueAtEachDistance(float distance, float expected)
    {
        // With a coverage of 1 - distance, the expected values ease out from -0.1 to 0.1 below the
        // threshold and from 0.1 to 0.75 above it. At distance 0.25 the coverage 0.75 is halfway
        // from 0.5 to 1, EaseOut(0.5) is 0.75, and 0.1 + 0.65 × 0.75 = 0.5875.
        DistanceFieldCell cell = SampleOnePoint([new Vector3(distance, 0f, 0f)], [new Vector3(0.5f, 1f, 1f)], [1f], threshold: 0.5f);
        Assert.Equal(expected, cell.Value, 5);
        Assert.Equal(Vector3.Zero, cell.LocalPos);
    }

    [Fact]
    public void AThresholdOfOneGivesMinimalValueToEveryFullyCoveredPoint()
    {
        // A threshold of 1 leaves no range above it to ease over, so the result must be the
        // minimal value and not the outcome of a division by zero.
        Assert.Equal(0.1f, SampleOnePoint([Vector3.Zero], [Vector3.One], [1f], threshold: 1f).Value);
        Assert.Equal(0.1f, SampleOnePoint([Vector3.Zero, new Vector3(0.2f, 0, 0)], [Vector3.One, Vector3.One], [1f, 1f], threshold: 1f).Value);
    }

    [Fact]
    public void TheHueIsThePlainMeanAndTheOtherComponentsComeFromBallZero()
    {
        // Ball 1 barely covers the point; ball 2 does not cover it at all.
        DistanceFieldCell cell = SampleOnePoint(
            [Vector3.Zero, new Vector3(0.99f, 0f, 0f), new Vector3(5f, 0f, 0f)],
            [new Vector3(0f, 0.2f, 0.3f), new Vector3(2f / 3f, 1f, 1f), new Vector3(0.9f, 1f, 1f)],
            [1f, 1f, 1f], threshold: 0.5f);
        // The mean of 0 and 2/3 is 1/3. Weighting by coverage would give almost 0, and counting
        // ball 2 would raise the mean.
        Assert.Equal(1f / 3f, cell.MetaballColor.X, 6);
        Assert.Equal(new Vector2(0.2f, 0.3f), new Vector2(cell.MetaballColor.Y, cell.MetaballColor.Z));
    }

    [Fact]
    public void APointOnTheRimCountsAsCoveredAndAddsNothing()
    {
        // The first ball lies exactly one radius away. Its hue still enters the mean, (0.6 + 0.2)
        // / 2, but the value is the one the centred ball gives alone.
        DistanceFieldCell cell = SampleOnePoint([new Vector3(1f, 0f, 0f), Vector3.Zero], [new Vector3(0.6f, 1, 1), new Vector3(0.2f, 1, 1)], [1f, 1f], 0.5f);
        Assert.Equal(0.4f, cell.MetaballColor.X, 6); // mean of both hues
        Assert.Equal(0.75f, cell.Value);
    }

    [Fact]
    public void EasingFunctionsFollowTheirFormulas()
    {
        Assert.Equal(0.25f, JobInitDistanceField.EaseIn(0.5f));
        Assert.Equal(0.75f, JobInitDistanceField.EaseOut(0.5f));
        Assert.Equal(0.7f, JobInitDistanceField.Flip(0.3f), 6);
        Assert.Equal(0.5f, JobInitDistanceField.EaseInOut(0.5f));
    }

    [Theory]
    [InlineData(0.75f, new byte[] { 70, 44, 19, 6, 31 })]
    [InlineData(0.1f, new byte[] { 12, 38, 63, 89, 114 })]
    [InlineData(0f, new byte[] { 25, 51, 76, 102, 127 })]
    [InlineData(-0.01f, new byte[] { 255, 255, 255, 255, 255 })]
    public void ScalarSamplesOfFiveLayers(float v, byte[] expected)
    {
        var grid = new NativeArray<DistanceFieldCell>(1, Allocator.TempJob);
        var field = new ScalarField<ScalarFieldCell>(1, 5, 1, Allocator.TempJob);
        var masks = new NativeArray<ulong>(1, Allocator.TempJob);
        grid[0] = new DistanceFieldCell { Value = v, MetaballColor = new Vector3(0.3f, 1f, 1f) };
        // The samples follow 255 × 0.5 × |(h + 1) / 5 - v|, cut to a whole number. For v = 0.75
        // and layer 0 that is 255 × 0.275 = 70.1, so 70. A negative v skips the formula and fills
        // the column with 255, which is outside.
        new JobInitScalarField { InputDistanceField = grid, OutputScalarField = field, Amplitude = 0.5f, IsoLevel = 100, ColumnMasks = masks }.Run(5);
        ScalarFieldCell[] cells = field.Data.ToArray();
        Assert.Equal(expected, Array.ConvertAll(cells, c => c.Value));
        Assert.All(cells, c => Assert.Equal(v < 0 ? Vector3.Zero : new Vector3(0.3f, 1f, 1f), c.MetaballColor));
        // Bit h stands for layer h and is set when its sample is below the iso level of 100. For v
        // = 0 the samples 25, 51 and 76 qualify, so the mask is 7.
        ulong mask = 0;
        for (int h = 0; h < 5; h++)
        {
            mask |= expected[h] < 100 ? 1UL << h : 0;
        }
        Assert.Equal(mask, masks[0]);
        grid.Dispose();
        field.Dispose();
        masks.Dispose();
    }

    [Theory]
    [InlineData(0.5f, 255)]    // s = 1: 255
    [InlineData(0.504f, 0)]    // s × 255 = 256.02: wraps to 0
    [InlineData(0.7f, 50)]     // 306: low 8 bits 50
    public void SamplesPast255KeepTheirLowEightBits(float heightOffset, int expected)
    {
        // Top layer of five with amplitude 0.5 and v = 0: s = |heightOffset + 0.5|.
        Assert.Equal(expected, JobInitScalarField.Sample(0f, 4, 5, heightOffset, 0.5f));
    }

    /// <summary>
    /// Runs the distance job for a one-cell grid starting at the origin, so a ball's distance is
    /// simply the length of its position. The three input arrays hold one entry per ball and must
    /// have equal lengths.
    /// </summary>
    private static DistanceFieldCell SampleOnePoint(Vector3[] pos, Vector3[] colors, float[] radii, float threshold)
    {
        var p = new NativeArray<Vector3>(pos, Allocator.TempJob);
        var c = new NativeArray<Vector3>(colors, Allocator.TempJob);
        var r = new NativeArray<float>(radii, Allocator.TempJob);
        var grid = new NativeArray<DistanceFieldCell>(1, Allocator.TempJob);
        try
        {
            new JobInitDistanceField
            {
                MetaballsPosInput = p,
                MetaballsColorsInput = c,
                MetaballsRadiusInput = r,
                GridCellsWrite = grid,
                Threshold = threshold,
                UsualValue = 0.75f,
                MinimalValue = 0.1f,
                GridResolution = 1,
                CellDelta = 1f,
                StartCell = Vector3.Zero,
            }.Run(1);
            // The cell is read before the finally block disposes the grid.
            return grid[0];
        }
        finally
        {
            p.Dispose();
            c.Dispose();
            r.Dispose();
            grid.Dispose();
        }
    }
}
