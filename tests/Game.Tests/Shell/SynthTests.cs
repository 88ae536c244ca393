/*
 * Runs the Synth routines on small buffers and compares the samples with results obtained another
 * way. Looped processing is compared with a late copy inside a long unlooped run, where the silent
 * start no longer matters. Tones are compared with their sine formula, and wrapping and upsampling
 * with values counted by hand. Noise and Repeat supply the input, and the tests share no state.
 */
using Gloop.Shell.Sounds;

namespace Gloop.Tests.Shell;

/// <summary>
/// The synthesis blocks against plain oracles: a looped filter or echo equals the steady state
/// of the same processing over the loop played several times, and the four-lane rotations equal
/// sines computed one sample at a time.
/// </summary>
public class SynthTests
{
    /// <summary>
    /// The seed fixes the samples, so a failure repeats exactly; values lie between about -1 and 1.
    /// </summary>
    private static float[] Noise(int n, int seed)
    {
        var r = new Random(seed);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            x[i] = (float)(r.NextDouble() * 2 - 1);
        }
        return x;
    }

    private static float[] Repeat(float[] x, int times)
    {
        var y = new float[x.Length * times];
        for (int k = 0; k < times; k++)
        {
            x.CopyTo(y, k * x.Length);
        }
        return y;
    }

    [Theory]
    [InlineData(4000, 2200f)]
    [InlineData(997, 300f)]
    public void ALoopedLowPassIsTheSteadyStateOfTheLoopPlayedOver(int n, float cutoff)
    {
        float[] loop = Noise(n, n);
        // Has to come before the filtering, since LowPass overwrites the buffer it is given.
        float[] played = Repeat(loop, 4);
        Synth.LowPass(played, cutoff);
        Synth.LowPass(loop, cutoff, circular: true);
        for (int i = 0; i < n; i++)
        {
            // Reads the fourth copy: the three before it give the filter time to forget that it
            // started from silence.
            Assert.Equal(played[3 * n + i], loop[i], 5);
        }
    }

    [Fact]
    public void ALoopedEchoWrapsItsTailsToTheStart()
    {
        const int n = 1000;
        float[] dry = Noise(n, 7);
        // Three echoes 450 samples apart reach 1,350 samples: the last two wrap.
        var looped = (float[])dry.Clone();
        Synth.Echo(dry, looped, 450, 0.5f, taps: 3, circular: true);
        float[] played = Repeat(dry, 4);
        var playedWet = (float[])played.Clone();
        Synth.Echo(played, playedWet, 450, 0.5f, taps: 3, circular: false);
        for (int i = 0; i < n; i++)
        {
            // Reads the third copy, samples 2000 to 2999. The longest echo looks back 1,350
            // samples, to 650 at the earliest, so each echo has a source there.
            Assert.Equal(playedWet[2 * n + i], looped[i], 5);
        }
    }

    [Fact]
    public void AddWrappedCarriesANotePastTheEndToTheStart()
    {
        var loop = new float[10];
        // Four samples from index 8 land on 8, 9, 0 and 1. The next call starts at -1, which wraps
        // to 9, where 2 + 10 makes 12.
        Synth.AddWrapped(loop, 8, [1f, 2f, 3f, 4f]);
        Synth.AddWrapped(loop, -1, [10f]);
        Assert.Equal([3f, 4f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 12f], loop);
    }

    [Theory]
    [InlineData(440f, 1f, 0.3f)]
    [InlineData(1234.5f, 3f, 0.05f)]
    [InlineData(97f, 2f, 10f)]
    public void AStruckPartialIsADecayingSine(float frequency, float ratio, float decay)
    {
        // 1,003 samples: the four-lane loop and its one-by-one tail both take part.
        var into = new float[1003];
        Synth.Strike(into, frequency, [new Partial(ratio, 0.5f, decay)], 1f, attack: 0f, holdFor: 1f, release: 1f);
        // The decay factor for one sample: after decay seconds, that is decay × Rate samples, the
        // amplitude has fallen to 1/e.
        double d = Math.Exp(-1.0 / (decay * Synth.Rate));
        for (int i = 1; i < into.Length; i++)
        {
            double expected = 0.5 * Math.Pow(d, i) * Math.Sin(2 * Math.PI * frequency * ratio * i / Synth.Rate);
            Assert.True(Math.Abs(expected - into[i]) < 1e-4, $"sample {i}: {into[i]} instead of {expected}");
        }
    }

    [Fact]
    public void AHeldToneCarriesItsThirdHarmonicAndStaysOnItsCircleOverLongNotes()
    {
        const int rate = 12000;
        // Six seconds of sound, shorter than the ten-second hold, so the release plays no part in
        // the expected values.
        var into = new float[rate * 6];
        Synth.Hold(into, 110f, 0.5f, third: 0.2f, detuneCents: 0f, attack: 0f, holdFor: 10f, release: 1f, rate: rate);
        // Error in a rotated oscillator adds up with length, so the very last sample, 71,999, is
        // checked as well as early ones.
        foreach (int i in new[] { 1, 777, 4099, rate * 6 - 1 })
        {
            double t = 2 * Math.PI * 110.0 * i / rate;
            // The third harmonic's level is relative to the fundamental: 0.5 × 0.2 gives it an
            // amplitude of 0.1.
            double expected = 0.5 * (Math.Sin(t) + 0.2 * Math.Sin(3 * t));
            Assert.True(Math.Abs(expected - into[i]) < 1e-3, $"sample {i}: {into[i]} instead of {expected}");
        }
    }

    [Fact]
    public void UpsamplingDrawsStraightLinesAndJoinsTheLoopsEnds()
    {
        var into = new float[8];
        // Two points over eight samples are four apart: the line climbs from 0 to 4, then falls
        // back towards the first point, stopping at 1 because the next sample would be the loop's
        // start.
        Synth.UpsampleLoop([0f, 4f], into);
        Assert.Equal([0f, 1f, 2f, 3f, 4f, 3f, 2f, 1f], into);
    }
}
