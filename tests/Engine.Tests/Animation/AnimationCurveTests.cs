/*
 * Checks animation curves from the outside, by comparing what they evaluate to with values worked
 * out by hand or by a formula in the test. The first tests cover the interpolation between keys,
 * the values outside them and the order of the key list. The later ones cover the ready-made
 * presets, sampling by elapsed time and duration, and that evaluating does not allocate. The tests
 * share no state but the table of presets.
 */
using Gloop.Engine.Animation;

namespace Gloop.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    // Flat tangents between 0 and 1 give smoothstep: 3s² − 2s³.
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void FlatTangentsGiveTheSmoothstepShape(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut().Evaluate(t), 5);

    [Fact]
    public void TangentsShapeTheSegmentAndKeysAreHitExactly()
    {
        // From (0, 0) leaving with slope 4 to (2, 1) arriving with slope −1:
        // h10·dt·m0 + h01·v1 + h11·dt·m1 with dt = 2.
        var curve = new AnimationCurve(new Keyframe(2f, 1f, -1f, 0f), new Keyframe(0f, 0f, 0f, 4f));
        // The constructor was given the key at 2 first, so this shows that it sorts its keys.
        Assert.Equal(0f, curve.Keys[0].Time);
        foreach (float t in new[] { 0.3f, 1f, 1.7f })
        {
            // Tangents are slopes per unit of time, so each is scaled by the segment's length of
            // 2. At t = 1, s is 0.5 and the terms are 0.125·2·4 = 1, 0.5·1 = 0.5 and −0.125·2·−1 =
            // 0.25, which makes 1.75.
            float s = t / 2f;
            float expected = (s * s * s - 2 * s * s + s) * 2f * 4f + (-2 * s * s * s + 3 * s * s) * 1f + (s * s * s - s * s) * 2f * -1f;
            Assert.Equal(expected, curve.Evaluate(t), 5);
        }
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(2f));
        // The slope near the start follows the out-tangent.
        Assert.Equal(4f, (curve.Evaluate(1e-3f) - curve.Evaluate(0f)) / 1e-3f, 1);
    }

    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1.5f, 3f)]
    [InlineData(3f, 4f)]
    [InlineData(99f, 4f)]
    [InlineData(float.NaN, 2f)]
    [InlineData(float.NegativeInfinity, 2f)]
    [InlineData(float.PositiveInfinity, 4f)]
    public void OutsideItsKeysACurveHoldsTheFirstAndLastValues(float t, float expected)
    {
        // The value is held flat, not carried on along the last slope. NaN compares false with
        // every key time and has to end up somewhere: the expected answer is the first value, 2.
        AnimationCurve curve = new(new Keyframe(0.5f, 2f, 0f, 2f), new Keyframe(1.5f, 3f, 1f, 1f), new Keyframe(3f, 4f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void AnInfiniteTangentMakesAStepAndAnEmptyCurveIsZero()
    {
        // An infinite tangent put into the cubic formula would give infinity or NaN, so the
        // segment has to hold its left value, 1, right up to the next key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(123f));
    }

    [Fact]
    public void KeysStaySortedAndAKeyAtTheSameTimeReplacesTheOldOne()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 1f));
        // AddKey returns the index at which the key lands: 0 before the key at 1, then 2 at the
        // end, then 1 for the key that takes the old one's place, so three keys remain.
        Assert.Equal(0, curve.AddKey(new Keyframe(0f, 0f)));
        Assert.Equal(2, curve.AddKey(new Keyframe(2f, 2f)));
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, 9f)));
        Assert.Equal([0f, 9f, 2f], curve.Keys.Select(k => k.Value));
        // NaN has no place in a sorted list, so it is refused on entry.
        Assert.Throws<ArgumentException>(() => curve.AddKey(new Keyframe(float.NaN, 0f)));
    }

    /// <summary>
    /// Each row holds a name for the failure message, the curve, and its values at 0 and at 1.
    /// </summary>
    public static TheoryData<string, AnimationCurve, float, float> Presets => new()
    {
        { "linear", AnimationCurve.Linear(), 0f, 1f },
        { "linear 2→−1", AnimationCurve.Linear(2f, -1f), 2f, -1f },
        { "ease-in-out", AnimationCurve.EaseInOut(), 0f, 1f },
        { "ease-in", AnimationCurve.EaseIn(), 0f, 1f },
        { "ease-out", AnimationCurve.EaseOut(), 0f, 1f },
        { "bounce", AnimationCurve.Bounce(), 0f, 0f },
        { "bounce 0.8 at 0.2", AnimationCurve.Bounce(0.8f, 0.2f), 0f, 0f },
        { "flash", AnimationCurve.Flash(), 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Presets), DisableDiscoveryEnumeration = true)]
    public void PresetsStartAndEndWhereTheySayAndStayBetweenTheirExtremes(string name, AnimationCurve curve, float start, float end)
    {
        Assert.Equal(start, curve.Evaluate(0f));
        Assert.Equal(end, curve.Evaluate(1f));
        // The bounds come from the keys and not from the start and end values, because a bounce
        // starts and ends at 0 but rises in between.
        float lo = curve.Keys.Min(k => k.Value), hi = curve.Keys.Max(k => k.Value);
        for (int i = 0; i <= 1000; i++)
        {
            float v = curve.Evaluate(i / 1000f);
            Assert.True(v >= lo - 1e-5f && v <= hi + 1e-5f, $"{name} at {i / 1000f}: {v} leaves [{lo}, {hi}] (overshoot)");
        }
    }

    [Fact]
    public void TheShapedPresetsFollowTheirFormulas()
    {
        // The step of 0.125 is exact in binary, so the loop really reaches t = 1, after nine
        // samples.
        for (float t = 0f; t <= 1f; t += 0.125f)
        {
            Assert.Equal(t, AnimationCurve.Linear().Evaluate(t), 5);
            Assert.Equal(t * t, AnimationCurve.EaseIn().Evaluate(t), 5);
            Assert.Equal(1f - (1f - t) * (1f - t), AnimationCurve.EaseOut().Evaluate(t), 5);
            Assert.Equal((1f - t) * (1f - t), AnimationCurve.Flash().Evaluate(t), 5);
        }
        AnimationCurve bounce = AnimationCurve.Bounce(0.3f, 0.35f);
        // The two arguments of Bounce are the height of the peak and the time at which it is
        // reached. A peak at time 1 is refused.
        Assert.Equal(0.3f, bounce.Evaluate(0.35f), 6);
        Assert.True(bounce.Evaluate(0.1f) > 0f && bounce.Evaluate(0.9f) > 0f, "the squeeze is felt all through");
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimationCurve.Bounce(0.3f, 1f));
    }

    [Theory]
    // The game's sampling: elapsed / duration clamped to [0, 1]; a duration of 0 (a designer
    // value never set) reads the end of the curve.
    [InlineData(0.25f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.5f, 1f)]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(0.1f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    public void NormalisedSamplingClampsToTheCurvesUnitRange(float elapsed, float duration, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear().EvaluateNormalized(elapsed, duration), 5);

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        AnimationCurve curve = AnimationCurve.Bounce();
        // One evaluation before the count is read keeps the costs of a first call out of the
        // measured loop.
        float sum = curve.Evaluate(0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sum += curve.Evaluate(i / 1000f);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }
}
