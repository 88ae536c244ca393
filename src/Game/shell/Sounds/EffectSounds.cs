namespace Gloop.Shell.Sounds;

/// <summary>
/// The four effects, synthesised at <see cref="Synth.Rate"/> mono. Each starts and ends in
/// silence (raised-cosine attacks, tails that decay to nothing) and is scaled to a peak of
/// <see cref="Peak"/> (the held fail sting to <see cref="HeldPeak"/>), so none clips and they
/// sound about equally loud next to each other.
/// </summary>
internal static class EffectSounds
{
    /// <summary>Peak level of the struck effects (about −2 dB below full scale).</summary>
    public const float Peak = 0.8f;

    /// <summary>Peak level of the fail sting, whose tone is held rather than struck.</summary>
    public const float HeldPeak = 0.55f;

    // A round, marimba-like tone: a strong fundamental, a quickly fading octave and a glint.
    private static readonly Partial[] Bubble = [new(1f, 1f, 0.045f), new(2f, 0.25f, 0.02f), new(3f, 0.06f, 0.01f)];

    // A dull thud: the fundamental and a soft odd harmonic, no brightness.
    private static readonly Partial[] Thud = [new(1f, 1f, 0.07f), new(3f, 0.12f, 0.025f)];

    // A bell for the jingle: long fundamental, shorter octave and twelfth.
    private static readonly Partial[] Bell = [new(1f, 1f, 0.45f), new(2f, 0.35f, 0.18f), new(3f, 0.12f, 0.08f), new(4.01f, 0.05f, 0.05f)];

    // A soft reed for the sting: odd harmonics that fall slowly, low-passed afterwards.
    private static readonly Partial[] Reed = [new(1f, 1f, 0.9f), new(3f, 0.3f, 0.5f), new(5f, 0.12f, 0.3f)];

    /// <summary>
    /// A soft, cheerful pop (0.2 s): a bubble that rises an octave in 50 ms, and a second,
    /// smaller bubble a fifth above 45 ms later.
    /// </summary>
    public static float[] GoodPop()
    {
        var s = new float[Synth.Samples(0.2f)];
        Synth.Strike(s, 520f, Bubble, 1f, attack: 0.003f, holdFor: 0.15f, release: 0.05f, glideTo: 1040f, glideTime: 0.05f);
        int second = Synth.Samples(0.045f);
        Synth.Strike(s.AsSpan(second), 780f, Bubble, 0.4f, attack: 0.003f, holdFor: 0.1f, release: 0.05f, glideTo: 1560f, glideTime: 0.04f);
        Synth.NormalizePeak(s, Peak);
        return s;
    }

    /// <summary>
    /// A duller pop (0.25 s): a low thud that sinks from 300 to 140 Hz, with a puff of darkened
    /// noise at its start, through a low-pass that takes the edge off.
    /// </summary>
    public static float[] BadPop()
    {
        var s = new float[Synth.Samples(0.25f)];
        Synth.Strike(s, 300f, Thud, 1f, attack: 0.004f, holdFor: 0.19f, release: 0.06f, glideTo: 140f, glideTime: 0.12f);
        // The puff: noise darkened by two low-pass passes into a soft thump.
        var puff = new float[Synth.Samples(0.03f)];
        Synth.NoiseBurst(puff, 0.6f, seed: 0x9E3779B9u);
        Synth.LowPass(puff, 700f);
        Synth.LowPass(puff, 700f);
        for (int i = 0; i < puff.Length; i++)
        {
            s[i] += puff[i];
        }
        Synth.LowPass(s, 1200f);
        FadeTail(s, 0.01f);
        Synth.NormalizePeak(s, Peak);
        return s;
    }

    /// <summary>
    /// A short victory jingle (1.5 s): bells climbing C5, E5, G5, then C6 with E6 and a G5 under
    /// them ringing out, with a light echo.
    /// </summary>
    public static float[] Victory()
    {
        var dry = new float[Synth.Samples(1.5f)];
        (float At, float Note, float Gain, float Hold)[] notes =
        [
            (0f, 72f, 0.7f, 0.25f), (0.1f, 76f, 0.7f, 0.25f), (0.2f, 79f, 0.75f, 0.25f),
            (0.32f, 84f, 0.9f, 0.9f), (0.32f, 88f, 0.45f, 0.9f), (0.32f, 79f, 0.4f, 0.9f),
        ];
        foreach ((float at, float note, float gain, float hold) in notes)
        {
            Synth.Strike(dry.AsSpan(Synth.Samples(at)), Synth.Midi(note), Bell, gain, attack: 0.004f, holdFor: hold, release: 0.2f);
        }
        var wet = (float[])dry.Clone();
        Synth.Echo(dry, wet, Synth.Samples(0.11f), 0.3f, taps: 3, circular: false);
        FadeTail(wet, 0.1f);
        Synth.NormalizePeak(wet, Peak);
        return wet;
    }

    /// <summary>
    /// A gentle fail sting (1.4 s): a soft reed stepping down G4, F♯4, F4 and settling on E4,
    /// which sags half a step as it fades.
    /// </summary>
    public static float[] Fail()
    {
        var s = new float[Synth.Samples(1.4f)];
        (float At, float Note, float Hold)[] steps = [(0f, 67f, 0.17f), (0.22f, 66f, 0.17f), (0.44f, 65f, 0.17f)];
        foreach ((float at, float note, float hold) in steps)
        {
            Synth.Strike(s.AsSpan(Synth.Samples(at)), Synth.Midi(note), Reed, 0.8f, attack: 0.015f, holdFor: hold, release: 0.05f);
        }
        Synth.Strike(s.AsSpan(Synth.Samples(0.66f)), Synth.Midi(64f), Reed, 0.9f, attack: 0.015f, holdFor: 0.45f, release: 0.25f,
            glideTo: Synth.Midi(63f), glideTime: 0.6f);
        Synth.LowPass(s, 1800f);
        FadeTail(s, 0.02f);
        // A held tone is louder to the ear than a pop of the same peak: this one peaks lower so
        // the sting sounds as loud as the other effects, not louder.
        Synth.NormalizePeak(s, HeldPeak);
        return s;
    }

    // Whatever the filters and echoes left at the very end fades to exact silence, so the clip
    // never stops on a click.
    private static void FadeTail(Span<float> s, float seconds)
    {
        int n = Math.Min(s.Length, Synth.Samples(seconds));
        int start = s.Length - n;
        for (int i = 0; i < n; i++)
        {
            s[start + i] *= 1f - Synth.Fade(i, n);
        }
    }
}
