using System.Runtime.CompilerServices;

namespace Gloop.Shell.Sounds;

/// <summary>
/// A note's amplitude shape in samples: a raised-cosine rise over the attack, 1 while held, a
/// raised-cosine fall over the release, silent from <see cref="End"/> on.
/// </summary>
internal readonly struct Envelope
{
    private readonly int _attack, _releaseStart, _release;

    /// <summary>The shape for times in seconds at a sample rate, cut to a buffer of <paramref name="limit"/> samples.</summary>
    public Envelope(float attack, float holdFor, float release, int limit, int rate = Synth.Rate)
    {
        _attack = Math.Max(1, (int)(attack * rate));
        _releaseStart = (int)(holdFor * rate);
        _release = Math.Max(1, (int)(release * rate));
        End = Math.Max(0, Math.Min(limit, _releaseStart + _release));
    }

    /// <summary>The first sample after the note (or the buffer's end).</summary>
    public int End { get; }

    /// <summary>Writes the envelope's first <see cref="End"/> samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> into)
    {
        Span<float> env = into[..End];
        int rise = Math.Min(_attack, End);
        env[rise..].Fill(1f);
        // Raised cosines: 0.5 − 0.5·cos(π·i/n) is 0.5 − 0.5·sin(2π(0.25 + i/2n)); the table
        // phase stays within [0.25, 0.75).
        float k = 0.5f / _attack;
        for (int i = 0; i < rise; i++)
        {
            env[i] = 0.5f - 0.5f * Synth.Sine(0.25f + i * k);
        }
        k = 0.5f / _release;
        for (int i = Math.Max(0, _releaseStart); i < End; i++)
        {
            env[i] *= 0.5f + 0.5f * Synth.Sine(0.25f + (i - _releaseStart) * k);
        }
    }
}
