using System.Collections;
using Gloop.Engine.Timing;

namespace Gloop.Engine.Animation;

/// <summary>
/// The one shape every curve animation of the game shares (a blob's bounce, the hurt flash, a
/// star's bounce, a prop's wobble): an elapsed time t grows by the frame time each step, the
/// curve is sampled at t / duration clamped to [0, 1] (a duration of 0 or less reads the
/// curve's end), the value is clamped to [0, 1] and handed on, and the routine ends at the first
/// resumption at which t has reached 1 second, whatever the duration. So past the duration the
/// curve's end value holds until the second is up, and a duration above 1 never reaches the
/// curve's end. Start it as a timed routine; its first step runs at once.
/// </summary>
public static class CurveRoutine
{
    /// <summary>The routine; <paramref name="apply"/> gets each step's value (a missing curve gives 0).</summary>
    public static IEnumerator ForOneSecond(GameClock clock, AnimationCurve? curve, float duration, Action<float> apply)
    {
        float t = 0f;
        while (true)
        {
            t += clock.DeltaTime;
            apply(Math.Clamp(curve?.EvaluateNormalized(t, duration) ?? 0f, 0f, 1f));
            yield return null;
            if (t >= 1f)
            {
                yield break;
            }
        }
    }
}
