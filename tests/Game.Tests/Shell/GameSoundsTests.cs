using Gloop.Engine.Audio;
using Gloop.Shell;

namespace Gloop.Tests.Shell;

/// <summary>The game's synthesised clips, made once for the class (the synthesis is the slow part).</summary>
public sealed class GameSoundsTests(GameSoundsTests.Clips clips) : IClassFixture<GameSoundsTests.Clips>
{
    // The volume the game's music source plays at.
    private const float MusicVolume = 0.3f;

    public static TheoryData<string, float> Lengths => new()
    {
        { GameSounds.GoodPopName, 0.2f },
        { GameSounds.BadPopName, 0.25f },
        { GameSounds.VictoryName, 1.5f },
        { GameSounds.FailName, 1.4f },
    };

    public static TheoryData<string> Effects => [GameSounds.GoodPopName, GameSounds.BadPopName, GameSounds.VictoryName, GameSounds.FailName];

    [Fact]
    public void EveryClipIsNamedLikeItsEffectKindAnd48kHzMono()
    {
        Assert.Equal(["GoodPop", "BadPop", "Victory", "Fail", "Music"], clips.Sounds.All.Select(c => c.Name));
        Assert.All(clips.Sounds.All, c => Assert.Equal((48000, 1), (c.SampleRate, c.Channels)));
        Assert.Same(clips.Sounds.Victory, clips.Sounds.Get("Victory"));
        Assert.Null(clips.Sounds.Get("Jingle"));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EffectsLastWhatTheySay(string name, float seconds) =>
        Assert.Equal((int)(seconds * 48000), clips.Sounds.Get(name)!.Frames);

    [Fact]
    public void TheMusicIsEightBarsAtNinetyBeatsAMinute() =>
        Assert.Equal(32 * 60 * 48000 / 90, clips.Sounds.Music.Frames);

    [Fact]
    public void NoClipClipsAndEveryClipIsClearlyAudible()
    {
        foreach (AudioClip c in clips.Sounds.All)
        {
            float peak = 0f;
            foreach (float s in c.Samples)
            {
                Assert.True(float.IsFinite(s), $"{c.Name} holds a non-finite sample");
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            // Below −0.9 dBFS: headroom for the mixer and for conversion to 16 bits.
            Assert.InRange(peak, 0.3f, 0.9f);
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsStartAndEndInSilenceSoTheyNeverClick(string name)
    {
        ReadOnlySpan<float> s = clips.Sounds.Get(name)!.Samples;
        Assert.True(MathF.Abs(s[0]) < 1e-3f, $"{name} starts at {s[0]}");
        float tail = MaxAbs(s[^48..]);
        Assert.True(tail < 2e-3f, $"{name}'s last millisecond reaches {tail}");
        // A sharp onset is fine, a step is not: the first millisecond rises, it does not jump.
        Assert.True(MaxAbs(s[..8]) < 0.2f, $"{name} jumps at its start");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void AtItsVolumeTheMusicSitsAtLeastSixDecibelsUnderEveryEffect(string name)
    {
        // Loudness as heard: an effect's loudest 50 ms, the music's loudest second.
        float effect = LoudestWindowRms(clips.Sounds.Get(name)!.Samples, 2400);
        float music = LoudestWindowRms(clips.Sounds.Music.Samples, 48000) * MusicVolume;
        Assert.True(music <= effect * 0.5f, $"music at {MusicVolume}: {music:F3} rms, {name}: {effect:F3}");
        Assert.True(music > effect * 0.1f, $"music at {MusicVolume} ({music:F3}) would be lost under {name} ({effect:F3})");
    }

    [Fact]
    public void TheMusicLoopsWithoutASeam()
    {
        ReadOnlySpan<float> s = clips.Sounds.Music.Samples;
        int n = s.Length;
        float maxStep = 0f, maxBend = 0f;
        for (int i = 2; i < n; i++)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            maxBend = MathF.Max(maxBend, MathF.Abs(s[i] - 2f * s[i - 1] + s[i - 2]));
        }
        // Across the seam the wave moves and bends no more than anywhere inside the loop.
        Assert.True(MathF.Abs(s[0] - s[n - 1]) <= maxStep, $"jump of {s[0] - s[n - 1]} at the seam");
        Assert.True(MathF.Abs(s[0] - 2f * s[n - 1] + s[n - 2]) <= maxBend, "kink at the seam");
        Assert.True(MathF.Abs(s[1] - 2f * s[0] + s[n - 1]) <= maxBend, "kink after the seam");
        // And neither end is faded: the tune plays through it at its usual loudness.
        float rms = Rms(s);
        Assert.True(Rms(s[^12000..]) > 0.5f * rms && Rms(s[..12000]) > 0.5f * rms, "the loop fades at an end");
    }

    [Fact]
    public void TheSameBytesComeOutEveryTime()
    {
        GameSounds again = GameSounds.Create();
        for (int i = 0; i < again.All.Count; i++)
        {
            Assert.True(again.All[i].Samples.SequenceEqual(clips.Sounds.All[i].Samples), $"{again.All[i].Name} differs between two runs");
        }
    }

    private static float MaxAbs(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (float v in s)
        {
            m = MathF.Max(m, MathF.Abs(v));
        }
        return m;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += (double)v * v;
        }
        return (float)Math.Sqrt(sum / s.Length);
    }

    private static float LoudestWindowRms(ReadOnlySpan<float> s, int window)
    {
        float best = 0f;
        for (int start = 0; start + window <= s.Length; start += window / 4)
        {
            best = MathF.Max(best, Rms(s.Slice(start, window)));
        }
        return best;
    }

    /// <summary>The clips, synthesised once for every test of the class.</summary>
    public sealed class Clips
    {
        public GameSounds Sounds { get; } = GameSounds.Create();
    }
}
