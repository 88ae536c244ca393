using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Gloop.Tests.Audio;

/// <summary>
/// The sound check scene in a real window with the real audio output. ALSA reads its whole
/// configuration from ALSA_CONFIG_PATH: a null PCM gives a device that starts and plays without
/// a sound card; a configuration with no PCM at all gives no device. Either way the game runs
/// its frames, frees every native audio object and exits cleanly.
/// </summary>
public sealed partial class AudioWindowTests(ITestOutputHelper output) : IDisposable
{
    // One pass of the schedule at 60 frames a second, and a little more.
    private static readonly string[] SoundCheck = ["--scene", "sound-check", "--frames", "540", "--dt", "0.0166667"];

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-alsa-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void TheWindowStartsAudioPlaysEverySoundAndShutsDownClean()
    {
        (int exit, string log) = RunWithAlsa("pcm.!default { type null }\nctl.!default { type null }\n");
        Assert.Equal(0, exit);
        Assert.Contains("Audio device started", log);
        Assert.Contains("Sound check: pass 1 done", log);
        // Four effects uploaded; the music and the single pop streamed as voices.
        Match closed = ClosedLine().Match(log);
        Assert.True(closed.Success, "the output reports what it played when it closes");
        Assert.Equal(4, int.Parse(closed.Groups["clips"].Value));
        Assert.True(int.Parse(closed.Groups["shots"].Value) >= 12, closed.Value);
        Assert.Equal(2, int.Parse(closed.Groups["voices"].Value));
        Assert.True(int.Parse(closed.Groups["chunks"].Value) > 2, closed.Value);
        Assert.Contains("GPU objects left: 0; audio objects left: 0", log);
        Assert.DoesNotContain("[error]", log);
    }

    [WindowFact]
    public void WithoutADeviceTheGameRunsSilentAfterOneLine()
    {
        (int exit, string log) = RunWithAlsa("# no sound devices here\n");
        Assert.Equal(0, exit);
        Assert.Single(NoDeviceLine().Matches(log));
        Assert.Contains("Sound check: pass 1 done", log);
        Assert.DoesNotContain("Audio device started", log);
        Assert.Contains("GPU objects left: 0; audio objects left: 0", log);
        Assert.DoesNotContain("[error]", log);
    }

    private (int Exit, string Log) RunWithAlsa(string config)
    {
        string path = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(path, config);
        (int exit, string log) = GameProcess.Run(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = path }, SoundCheck);
        output.WriteLine(log);
        return (exit, log);
    }

    [GeneratedRegex(@"Audio closed: (?<clips>\d+) clips uploaded, (?<shots>\d+) one-shots played \(\d+ restarted a busy voice\), (?<voices>\d+) voices, (?<chunks>\d+) stream chunks")]
    private static partial Regex ClosedLine();

    [GeneratedRegex("No audio device")]
    private static partial Regex NoDeviceLine();
}
