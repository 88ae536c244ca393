using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Gloop.Shell.Sounds;

// Notes: struck tones of decaying partials and held tones for pads and bass. A steady partial is
// a damped rotation, (x, y) turned by the partial's angle and shrunk by its decay every sample,
// y being the sound: no table, no exp per sample. Four rotations run side by side on four
// consecutive samples, each stepping four samples at a time, so the loop carries no dependency
// from one sample to the next. Every note's envelope is drawn once into a scratch buffer and
// shared by its partials.
internal static partial class Synth
{
    // Amplitude below which a decaying partial is no longer computed (−100 dB).
    private const float Silence = 1e-5f;

    // Start-up synthesis runs on one thread; the scratch grows to the longest note.
    [ThreadStatic]
    private static float[]? _envelope;

    /// <summary>
    /// Adds a struck tone: each partial a sine at the note's frequency times its ratio, decaying
    /// by its own time constant; a raised-cosine attack of <paramref name="attack"/> seconds and,
    /// from <paramref name="holdFor"/> seconds on, a raised-cosine release of
    /// <paramref name="release"/> seconds, after which the tone is silent. The pitch glides
    /// exponentially from <paramref name="frequency"/> to <paramref name="glideTo"/> over
    /// <paramref name="glideTime"/> seconds (no glide when it is 0).
    /// </summary>
    public static void Strike(Span<float> into, float frequency, ReadOnlySpan<Partial> partials, float gain,
        float attack, float holdFor, float release, float glideTo = 0f, float glideTime = 0f)
    {
        var shape = new Envelope(attack, holdFor, release, into.Length);
        Span<float> env = EnvelopeScratch(shape);
        int glideN = glideTime > 0f ? Math.Max(1, Samples(glideTime)) : 0;
        foreach (Partial p in partials)
        {
            float amp = p.Amplitude * gain;
            float decay = MathF.Exp(-1f / (p.Decay * Rate));
            if (glideN == 0)
            {
                // Past the point where the partial has fallen below −100 dB nothing audible is left.
                int audible = amp > Silence ? (int)Math.Ceiling(Math.Log(amp / Silence) / -Math.Log(decay)) : 0;
                int n = Math.Min(env.Length, audible);
                AddRotation(into[..n], env[..n], frequency * p.Ratio / Rate, decay, amp, 0f, Rate);
                continue;
            }
            Glide(into, env, frequency * p.Ratio / Rate, MathF.Pow(glideTo / frequency, 1f / glideN), glideN, amp, decay);
        }
    }

    /// <summary>
    /// Adds a held tone for pads and bass: a sine with an optional third harmonic (a softened
    /// triangle), the same tone detuned by <paramref name="detuneCents"/> up and down when above
    /// 0 (a slow chorus), a raised-cosine swell of <paramref name="attack"/> seconds and a release
    /// of <paramref name="release"/> seconds from <paramref name="holdFor"/> on. Low tones may
    /// be drawn at a lower <paramref name="rate"/> and brought up with <see cref="UpsampleLoop"/>.
    /// </summary>
    public static void Hold(Span<float> into, float frequency, float gain, float third, float detuneCents,
        float attack, float holdFor, float release, int rate = Rate)
    {
        var shape = new Envelope(attack, holdFor, release, into.Length, rate);
        Span<float> env = EnvelopeScratch(shape);
        int voices = detuneCents > 0f ? 2 : 1;
        for (int v = 0; v < voices; v++)
        {
            float cents = voices == 1 ? 0f : v == 0 ? -detuneCents : detuneCents;
            float step = (float)(frequency * Math.Pow(2.0, cents / 1200.0) / rate);
            // The detuned voices start a quarter turn apart so the pair does not start in unison.
            AddRotation(into[..env.Length], env, step, 1f, gain / voices, v * 0.25f, rate, third);
        }
    }

    private static Span<float> EnvelopeScratch(in Envelope shape)
    {
        if (_envelope is null || _envelope.Length < shape.End)
        {
            _envelope = new float[Math.Max(shape.End, 1 << 16)];
        }
        Span<float> env = _envelope.AsSpan(0, shape.End);
        shape.Fill(env);
        return env;
    }

    // into[n] += env[n] · a·dⁿ·sin θₙ, θₙ = 2π(phase + n·step), plus third · a·sin 3θₙ (steady
    // tones only: the third harmonic is taken from y at full amplitude a).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddRotation(Span<float> into, ReadOnlySpan<float> env, float step, float decay, float amp, float phase, int rate, float third = 0f)
    {
        int n = into.Length;
        double w = 2.0 * Math.PI * step;
        // Lane k starts at sample k.
        Span<float> x0 = stackalloc float[4], y0 = stackalloc float[4];
        for (int k = 0; k < 4; k++)
        {
            double a = amp * Math.Pow(decay, k), t = 2.0 * Math.PI * phase + k * w;
            x0[k] = (float)(a * Math.Cos(t));
            y0[k] = (float)(a * Math.Sin(t));
        }
        Vector128<float> x = Vector128.Create((ReadOnlySpan<float>)x0), y = Vector128.Create((ReadOnlySpan<float>)y0);
        float d4 = (float)Math.Pow(decay, 4);
        var c = Vector128.Create((float)Math.Cos(4 * w) * d4);
        var s = Vector128.Create((float)Math.Sin(4 * w) * d4);
        bool steady = decay == 1f;
        // With the amplitude a folded into y = a·sin θ: a·sin 3θ = 3y − (4 / a²)·y³.
        var t3 = Vector128.Create(third);
        var three = Vector128.Create(3f);
        var cube = Vector128.Create(4f / (amp * amp));
        ref float dst = ref MemoryMarshal.GetReference(into);
        ref float src = ref MemoryMarshal.GetReference(env);
        int i = 0;
        for (; i + 4 <= n; i += 4)
        {
            Vector128<float> e = Vector128.LoadUnsafe(ref src, (nuint)i);
            Vector128<float> wave = third == 0f ? y : y + t3 * (three * y - cube * y * y * y);
            (Vector128.LoadUnsafe(ref dst, (nuint)i) + e * wave).StoreUnsafe(ref dst, (nuint)i);
            Vector128<float> nx = c * x - s * y;
            y = s * x + c * y;
            x = nx;
            if (steady && (i & 4095) == 4092)
            {
                // Rounding slowly changes a rotation's length; put it back on its circle.
                Vector128<float> r = Vector128.Create(amp) / Vector128.Sqrt(x * x + y * y);
                x *= r;
                y *= r;
            }
        }
        for (int k = 0; i < n; i++, k++)
        {
            float yk = y.GetElement(k);
            float wave = yk + third * (3f * yk - cube.GetElement(0) * yk * yk * yk);
            into[i] += env[i] * wave;
        }
    }

    // A glide changes the step every sample, so a gliding partial reads the sine table.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Glide(Span<float> into, ReadOnlySpan<float> env, float inc, float glideStep, int glideN, float amp, float decay)
    {
        float phase = 0f;
        for (int i = 0; i < env.Length; i++)
        {
            into[i] += amp * env[i] * Sine(phase);
            phase += inc;
            phase -= (int)phase;
            if (i < glideN)
            {
                inc *= glideStep;
            }
            amp *= decay;
        }
    }
}
