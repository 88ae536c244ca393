/*
 * Pins down the JSON that AnimationCurveJson.TryRead accepts, either an array of keys or an object
 * naming a preset, and the messages it gives for the rest. Valid curves go through Read and are
 * compared by their keys or by a sampled value; invalid ones call TryRead directly, which must
 * return false, a null curve and a message containing the expected fragment.
 */
using System.Text.Json;
using Gloop.Engine.Animation;

namespace Gloop.Tests.Animation;

public class AnimationCurveJsonTests
{
    /// <summary>
    /// Hands the reader's own message to the assertion, so an unexpected refusal explains itself.
    /// </summary>
    private static AnimationCurve Read(string json)
    {
        Assert.True(AnimationCurveJson.TryRead(JsonDocument.Parse(json).RootElement, out AnimationCurve? curve, out string problem), problem);
        return curve!;
    }

    [Fact]
    public void KeysComeAsTimeValueAndOptionalTangents()
    {
        // The middle key leaves out its tangents and must equal a Keyframe built from time and
        // value alone.
        AnimationCurve curve = Read("[[0, 0, 0, 4], [0.5, 1], [1, 0, -2, 0]]");
        Assert.Equal([new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -2f, 0f)], curve.Keys);
    }

    /// <summary>
    /// Rows that omit a parameter also pin its default: the first bounce peaks at 0.35 without
    /// naming peakTime. Ease-in to 2 gives 2 × 0.5² = 0.5 halfway.
    /// </summary>
    [Theory]
    [InlineData("""{ "preset": "bounce", "peak": 0.5 }""", 0.35f, 0.5f)]
    [InlineData("""{ "preset": "bounce", "peak": 0.2, "peakTime": 0.5 }""", 0.5f, 0.2f)]
    [InlineData("""{ "preset": "flash" }""", 0f, 1f)]
    [InlineData("""{ "preset": "flash", "from": 0.6 }""", 0f, 0.6f)]
    [InlineData("""{ "preset": "linear", "from": 1, "to": 3 }""", 0.5f, 2f)]
    [InlineData("""{ "preset": "ease-in-out" }""", 0.5f, 0.5f)]
    [InlineData("""{ "preset": "ease-in", "to": 2 }""", 0.5f, 0.5f)]
    [InlineData("""{ "preset": "ease-out" }""", 0.5f, 0.75f)]
    [InlineData("""{ "preset": "constant", "value": -3 }""", 0.7f, -3f)]
    public void PresetsAreNamedWithTheirParameters(string json, float t, float expected) =>
        Assert.Equal(expected, Read(json).Evaluate(t), 5);

    /// <summary>
    /// Two keys at the same time are an error here, whereas AnimationCurve.AddKey replaces the
    /// older one.
    /// </summary>
    [Theory]
    [InlineData("[]", "no keys")]
    [InlineData("0.5", "array of keys or an object")]
    [InlineData("[[0, 0], [0, 1]]", "key 1 at time 0 does not come after key 0")]
    [InlineData("[[0, 0], [1, 1], [0.5, 2]]", "key 2 at time 0.5 does not come after key 1")]
    [InlineData("[[0, 0, 1]]", "key 0 is not [time, value]")]
    [InlineData("[[0, \"up\"]]", "key 0 holds \"up\"")]
    [InlineData("[5]", "key 0 is not")]
    [InlineData("""{ "peak": 1 }""", "needs \"preset\"")]
    [InlineData("""{ "preset": "wiggle" }""", "unknown curve preset 'wiggle'")]
    [InlineData("""{ "preset": "bounce", "peek": 1 }""", "preset 'bounce' has no parameter 'peek' (it takes peak, peakTime)")]
    [InlineData("""{ "preset": "bounce", "peak": "high" }""", "'peak' must be a number")]
    [InlineData("""{ "preset": "bounce", "peakTime": 1 }""", "peakTime must lie strictly between 0 and 1")]
    [InlineData("""{ "preset": "constant" }""", "needs \"value\"")]
    public void BadCurvesSayWhatIsWrong(string json, string problem)
    {
        Assert.False(AnimationCurveJson.TryRead(JsonDocument.Parse(json).RootElement, out AnimationCurve? curve, out string why));
        Assert.Null(curve);
        Assert.Contains(problem, why);
    }
}
