using System.Diagnostics;
using Gloop.Engine.Audio;
using Gloop.Shell.Sounds;

namespace Gloop.Shell;

/// <summary>
/// The game's own sounds, made in code at start-up (no sound files ship with the game): the
/// four effects named like the effect kinds ("GoodPop", "BadPop", "Victory", "Fail") and the
/// looping background tune ("Music"), all 48 kHz mono. The effects peak at 0.8 (the held fail
/// sting at 0.55); the tune is mastered so that at the music volume of 0.3 it sits about 14 dB
/// under the effects. The same bytes come out on every run. Made once per process and shared (clips are immutable); the desktop registers it as a
/// world service. docs/sounds.md describes each clip.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Clip name of the good-contact pop.</summary>
    internal const string GoodPopName = "GoodPop";

    /// <summary>Clip name of the bad-contact pop.</summary>
    internal const string BadPopName = "BadPop";

    /// <summary>Clip name of the victory jingle.</summary>
    internal const string VictoryName = "Victory";

    /// <summary>Clip name of the fail sting.</summary>
    internal const string FailName = "Fail";

    /// <summary>Clip name of the background tune.</summary>
    internal const string MusicName = "Music";

    /// <summary>Samples per second of every clip.</summary>
    internal const int SampleRate = Synth.Rate;

    private GameSounds(AudioClip good, AudioClip bad, AudioClip victory, AudioClip fail, AudioClip music, double milliseconds)
    {
        GoodPop = good;
        BadPop = bad;
        Victory = victory;
        Fail = fail;
        Music = music;
        All = [good, bad, victory, fail, music];
        SynthesisMilliseconds = milliseconds;
    }

    /// <summary>A soft, rising double bubble for a blob absorbed (0.2 s).</summary>
    public AudioClip GoodPop { get; }

    /// <summary>A dull, sinking thud for a blob of the wrong colour (0.25 s).</summary>
    public AudioClip BadPop { get; }

    /// <summary>A bright bell arpeggio for a level won (1.5 s).</summary>
    public AudioClip Victory { get; }

    /// <summary>A soft falling reed sting for a level lost (1.4 s).</summary>
    public AudioClip Fail { get; }

    /// <summary>The calm background tune, one seamless period of a loop (21⅓ s).</summary>
    public AudioClip Music { get; }

    /// <summary>Every clip: the four effects in effect-kind order, then the music.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>Wall-clock milliseconds the synthesis took.</summary>
    public double SynthesisMilliseconds { get; }

    /// <summary>The clip of a name, or null.</summary>
    internal AudioClip? Get(string name)
    {
        foreach (AudioClip c in All)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Synthesises every clip (a few tens of milliseconds; see <see cref="SynthesisMilliseconds"/>).</summary>
    public static GameSounds Create()
    {
        long start = Stopwatch.GetTimestamp();
        var good = new AudioClip(GoodPopName, SampleRate, 1, EffectSounds.GoodPop());
        var bad = new AudioClip(BadPopName, SampleRate, 1, EffectSounds.BadPop());
        var victory = new AudioClip(VictoryName, SampleRate, 1, EffectSounds.Victory());
        var fail = new AudioClip(FailName, SampleRate, 1, EffectSounds.Fail());
        var music = new AudioClip(MusicName, SampleRate, 1, MusicLoop.Render());
        return new GameSounds(good, bad, victory, fail, music, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}
