namespace Gloop.Engine.Animation;

// Ready-made curves on the normalised time [0, 1].
public sealed partial class AnimationCurve
{
    /// <summary>The same value at every time.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line from <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static AnimationCurve Linear(float from = 0f, float to = 1f) =>
        new(new Keyframe(0f, from, to - from, to - from), new Keyframe(1f, to, to - from, to - from));

    /// <summary>Smooth start and end (flat tangents): the smoothstep shape from 0 to 1.</summary>
    public static AnimationCurve EaseInOut(float from = 0f, float to = 1f) =>
        new(new Keyframe(0f, from), new Keyframe(1f, to));

    /// <summary>Slow start, full speed at the end: from + (to − from) · t².</summary>
    public static AnimationCurve EaseIn(float from = 0f, float to = 1f) =>
        new(new Keyframe(0f, from, 0f, 0f), new Keyframe(1f, to, 2f * (to - from), 0f));

    /// <summary>Full speed at the start, slow end: from + (to − from) · (1 − (1 − t)²).</summary>
    public static AnimationCurve EaseOut(float from = 0f, float to = 1f) =>
        new(new Keyframe(0f, from, 0f, 2f * (to - from)), new Keyframe(1f, to, 0f, 0f));

    /// <summary>
    /// Starts and ends at 0 and reaches <paramref name="peak"/> at <paramref name="peakTime"/>:
    /// a fast rise that slows into the peak, then a smooth return that settles flat at 1. Used as
    /// a squeeze weight (the blob's radius shrinks by the curve's value) and for a star's pop.
    /// </summary>
    public static AnimationCurve Bounce(float peak = 0.3f, float peakTime = 0.35f)
    {
        if (!(peakTime > 0f && peakTime < 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(peakTime), peakTime, "The peak of a bounce lies strictly between 0 and 1.");
        }
        return new AnimationCurve(
            new Keyframe(0f, 0f, 0f, 2f * peak / peakTime),
            new Keyframe(peakTime, peak, 0f, 0f),
            new Keyframe(1f, 0f, 0f, 0f));
    }

    /// <summary>Fades from <paramref name="from"/> at 0 to 0 at 1, fast first and settling flat: from · (1 − t)².</summary>
    public static AnimationCurve Flash(float from = 1f) =>
        new(new Keyframe(0f, from, 0f, -2f * from), new Keyframe(1f, 0f, 0f, 0f));
}
