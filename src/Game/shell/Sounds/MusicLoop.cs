using System.Runtime.CompilerServices;

namespace Gloop.Shell.Sounds;

/// <summary>
/// The calm background tune: eight bars in F major at 90 beats a minute (21⅓ s, exactly
/// 1,024,000 samples at 48 kHz), a warm pad on Fmaj7 – Dm7 – B♭maj7 – C(add9), a soft bass on
/// the chords' roots, a music-box melody with an echo, and quiet arpeggio bells. The loop is
/// rendered as a circle: notes and echoes that ring past the end sound at the start, and the
/// pad's filter runs in its looped steady state, so the last sample leads straight into the
/// first and the tune repeats without a seam. Mastered to <see cref="TargetRms"/>, so at the
/// music volume of 0.3 it sits well under the effects.
/// </summary>
internal static class MusicLoop
{
    /// <summary>Loudness the tune is mastered to (about −14 dBFS; at the music volume of 0.3, about −24 dBFS).</summary>
    public const float TargetRms = 0.2f;

    /// <summary>Highest level the mastering may reach.</summary>
    public const float MaxPeak = 0.75f;

    /// <summary>Samples per beat: 90 beats a minute at 48 kHz.</summary>
    public const int Beat = Synth.Rate * 60 / 90;

    /// <summary>Beats in the loop (eight bars of four).</summary>
    public const int Beats = 32;

    // Sample rate of the pad and bass before they are brought up to the full rate.
    private const int LowRate = Synth.Rate / 4;

    // Chords, two bars each: pad voicing (MIDI) and bass root.
    private static readonly (int[] Pad, int Root)[] Chords =
    [
        ([53, 57, 60, 64], 41), // Fmaj7
        ([50, 53, 57, 60], 38), // Dm7
        ([46, 50, 53, 57], 34), // B♭maj7
        ([48, 55, 62, 64], 36), // C(add9)
    ];

    // The melody: (beat, MIDI note, beats held). Bars 7–8 lean on B♭ over C and walk down to G,
    // which leads back into the A over F at the top of the loop.
    private static readonly (float Beat, int Note, float Length)[] Melody =
    [
        (0, 69, 1), (1, 72, 1), (2, 76, 1.5f), (3.5f, 74, 0.5f), (4, 72, 2), (6, 69, 2),
        (8, 74, 1), (9, 72, 1), (10, 69, 1.5f), (11.5f, 67, 0.5f), (12, 65, 2), (14, 69, 2),
        (16, 74, 1), (17, 77, 1), (18, 76, 1.5f), (19.5f, 74, 0.5f), (20, 72, 3), (23, 69, 1),
        (24, 67, 1), (25, 69, 1), (26, 72, 1), (27, 70, 1), (28, 69, 2), (30, 67, 2),
    ];

    // Arpeggio through the pad notes an octave up, one per eighth note.
    private static readonly int[] ArpOrder = [0, 1, 2, 3, 2, 1, 2, 3];

    private static readonly Partial[] MusicBox = [new(1f, 1f, 0.7f), new(2f, 0.22f, 0.25f), new(4f, 0.05f, 0.08f)];

    private static readonly Partial[] Glint = [new(1f, 1f, 0.22f), new(3f, 0.08f, 0.05f)];

    /// <summary>Renders one period of the loop.</summary>
    public static float[] Render()
    {
        int length = Beat * Beats;
        // One scratch buffer for every note; the longest is a pad chord with its release.
        var scratch = new float[Beat * 8 + Synth.Samples(1.5f)];
        // Pad and bass hold low notes for long: they are drawn at a quarter of the rate (a
        // quarter of the work) and brought up before the filter.
        var low = new float[length / 4];
        for (int c = 0; c < Chords.Length; c++)
        {
            int start = c * 8 * Beat;
            float chordHold = 8f * Beat / Synth.Rate - 0.3f;
            foreach (int m in Chords[c].Pad)
            {
                Span<float> n = Note(scratch, (chordHold + 1.2f) / 4f);
                Synth.Hold(n, Synth.Midi(m), 0.16f, third: 0.12f, detuneCents: 5f, attack: 0.9f, holdFor: chordHold, release: 1.2f, rate: LowRate);
                Synth.AddWrapped(low, start / 4, n);
            }
            float bassHold = 1.7f * Beat / Synth.Rate;
            for (int half = 0; half < 4; half++)
            {
                Span<float> n = Note(scratch, (bassHold + 0.25f) / 4f);
                Synth.Hold(n, Synth.Midi(Chords[c].Root), 0.32f, third: 0.2f, detuneCents: 0f, attack: 0.02f, holdFor: bassHold, release: 0.25f, rate: LowRate);
                Synth.AddWrapped(low, (start + half * 2 * Beat) / 4, n);
            }
        }
        // Softened as one looped piece.
        Synth.LowPass(low, 2200f, circular: true, rate: LowRate);
        var mix = new float[length];
        Synth.UpsampleLoop(low, mix);
        for (int c = 0; c < Chords.Length; c++)
        {
            int start = c * 8 * Beat;
            for (int e = 0; e < 16; e++)
            {
                int m = Chords[c].Pad[ArpOrder[e % ArpOrder.Length]] + 12;
                Span<float> n = Note(scratch, 0.6f);
                Synth.Strike(n, Synth.Midi(m), Glint, e % 2 == 0 ? 0.06f : 0.04f, attack: 0.003f, holdFor: 0.45f, release: 0.15f);
                Synth.AddWrapped(mix, start + e * Beat / 2, n);
            }
        }

        var melody = new float[length];
        foreach ((float beat, int m, float beats) in Melody)
        {
            float hold = beats * Beat / Synth.Rate;
            Span<float> n = Note(scratch, hold + 0.35f);
            Synth.Strike(n, Synth.Midi(m), MusicBox, 0.3f, attack: 0.006f, holdFor: hold, release: 0.35f);
            Synth.AddWrapped(melody, (int)(beat * Beat), n);
        }
        // The melody, and a dotted-eighth echo of it that wraps around the loop's end.
        Synth.AddWrapped(mix, 0, melody);
        Synth.Echo(melody, mix, Beat * 3 / 4, 0.32f, taps: 4, circular: true);
        Master(mix);
        return mix;
    }

    // A cleared piece of the scratch buffer long enough for a note of the given seconds.
    private static Span<float> Note(float[] scratch, float seconds)
    {
        Span<float> n = scratch.AsSpan(0, Math.Min(scratch.Length, Synth.Samples(seconds) + 1));
        n.Clear();
        return n;
    }

    // Scales to the target loudness, unless that would push the peak over the limit.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Master(Span<float> mix)
    {
        float rms = Synth.Rms(mix);
        float peak = Synth.Peak(mix);
        float k = MathF.Min(TargetRms / rms, MaxPeak / peak);
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] *= k;
        }
    }
}
