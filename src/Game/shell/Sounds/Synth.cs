using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Gloop.Shell.Sounds;

/// <summary>
/// The building blocks of the game's sounds: a table sine, struck tones made of decaying
/// partials, raised-cosine fades, a one-pole low-pass, echoes and peak scaling. Everything works
/// in place on float spans at <see cref="Rate"/> and uses only fixed arithmetic in a fixed
/// order, so a sound comes out with the same bytes on every run. Steady partials are rotations
/// computed four samples at a time (see Synth.Tones.cs) and gliding ones read a 4,096-point
/// table, which keeps the start-up synthesis of all clips within a few tens of milliseconds.
/// </summary>
internal static partial class Synth
{
    /// <summary>Samples per second of every game sound.</summary>
    public const int Rate = 48000;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;

    // One period plus a guard point, so the interpolation never wraps.
    private static readonly float[] SineTable = MakeTable();

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Samples in a number of seconds (rounded down).</summary>
    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>sin(2π · phase), phase in turns within [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        float x = phase * TableSize;
        int i = (int)x;
        float f = x - i;
        i &= TableSize - 1;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    /// <summary>0 at sample 0 rising along a raised cosine to 1 at <paramref name="length"/> and after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Fade(int i, int length)
    {
        if (i >= length)
        {
            return 1f;
        }
        // Half a cosine period over the fade: 0.5 − 0.5·cos(π·i/length).
        float phase = 0.25f + 0.5f * i / length;
        return 0.5f - 0.5f * Sine(phase - (int)phase);
    }

    /// <summary>
    /// One-pole low-pass in place at a cutoff in hertz (for samples at <paramref name="rate"/>). With <paramref name="circular"/> the
    /// signal is taken as one period of a loop: the filter runs once to learn the state the loop
    /// ends in and again from that state, so the filtered loop joins itself without a seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> samples, float cutoff, bool circular = false, int rate = Rate)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        float y = 0f;
        if (circular)
        {
            foreach (float x in samples)
            {
                y += a * (x - y);
            }
        }
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    /// <summary>
    /// Adds <paramref name="taps"/> echoes of <paramref name="dry"/> into <paramref name="into"/>,
    /// the k-th delayed by k × <paramref name="delay"/> samples at <paramref name="feedback"/>^k.
    /// With <paramref name="circular"/> the echoes wrap around the end (a loop's echo tails sound
    /// at its start); otherwise they stop at the end of <paramref name="into"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(ReadOnlySpan<float> dry, Span<float> into, int delay, float feedback, int taps, bool circular)
    {
        float g = 1f;
        for (int k = 1; k <= taps; k++)
        {
            g *= feedback;
            int shift = k * delay;
            if (circular)
            {
                AddScaledWrapped(into, shift, dry, g);
            }
            else if (shift < into.Length)
            {
                int run = Math.Min(dry.Length, into.Length - shift);
                AddScaled(into.Slice(shift, run), dry[..run], g);
            }
        }
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="loop"/> from <paramref name="start"/> on, wrapping around its end.</summary>
    public static void AddWrapped(Span<float> loop, int start, ReadOnlySpan<float> source) => AddScaledWrapped(loop, start, source, 1f);

    /// <summary>
    /// Brings a loop drawn at a quarter of <see cref="Rate"/> up to the full rate by linear
    /// interpolation, the last point leading into the first, adding it into
    /// <paramref name="into"/> (four times as long). For tones well below the low rate's band
    /// (a pad under 1 kHz at 12 kHz) the images this leaves near 12 kHz lie 60 dB down.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void UpsampleLoop(ReadOnlySpan<float> quarter, Span<float> into)
    {
        int n = quarter.Length;
        for (int i = 0; i < n; i++)
        {
            float a = quarter[i], d = quarter[i + 1 < n ? i + 1 : 0] - a;
            int j = 4 * i;
            into[j] += a;
            into[j + 1] += a + 0.25f * d;
            into[j + 2] += a + 0.5f * d;
            into[j + 3] += a + 0.75f * d;
        }
    }

    private static void AddScaledWrapped(Span<float> loop, int start, ReadOnlySpan<float> source, float gain)
    {
        int n = loop.Length;
        int at = ((start % n) + n) % n;
        int offset = 0;
        while (offset < source.Length)
        {
            int run = Math.Min(source.Length - offset, n - at);
            AddScaled(loop.Slice(at, run), source.Slice(offset, run), gain);
            offset += run;
            at = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddScaled(Span<float> into, ReadOnlySpan<float> source, float gain)
    {
        ref float dst = ref MemoryMarshal.GetReference(into);
        ref float src = ref MemoryMarshal.GetReference(source);
        var g = Vector128.Create(gain);
        int i = 0;
        for (; i + 4 <= source.Length; i += 4)
        {
            (Vector128.LoadUnsafe(ref dst, (nuint)i) + g * Vector128.LoadUnsafe(ref src, (nuint)i)).StoreUnsafe(ref dst, (nuint)i);
        }
        for (; i < source.Length; i++)
        {
            into[i] += gain * source[i];
        }
    }

    /// <summary>Scales the samples so the largest magnitude is <paramref name="peak"/>; returns the factor used.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float NormalizePeak(Span<float> samples, float peak)
    {
        float max = Peak(samples);
        if (max <= 0f)
        {
            return 1f;
        }
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
        return k;
    }

    /// <summary>The largest magnitude of the samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        return max;
    }

    /// <summary>Root mean square of the samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += (double)s * s;
        }
        return samples.IsEmpty ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// A short burst of white noise from a fixed-seed xorshift (the same every run), added with a
    /// 2 ms raised-cosine onset and a linear decay to 0 over its length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseBurst(Span<float> into, float gain, uint seed)
    {
        uint s = seed == 0 ? 1u : seed;
        for (int i = 0; i < into.Length; i++)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            float white = (s >> 8) * (2f / (1 << 24)) - 1f;
            into[i] += gain * white * Fade(i, Samples(0.002f)) * (1f - (float)i / into.Length);
        }
    }

    private static float[] MakeTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            t[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        }
        return t;
    }
}
