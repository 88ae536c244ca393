/*
 * Runs the game as separate processes, one to record a bot's attempt to a replay file and a later
 * one to play that file back, and judges them by exit code and printed output. The theories share
 * one helper, which takes where to record, which bot plays and where to play back; the fact covers
 * a playback cut short by a frame limit. The recording must have exited before its file is loaded,
 * since the loaded frame count goes into the message expected from the playback.
 */
using Gloop.Bots;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// A replay file recorded by one run of the program plays back the same in another, headless or
/// in the window, whichever recorded it: nothing of the attempt depends on the process (string
/// hashes, thread timing) or on the window (its frame times, its sound).
/// </summary>
public sealed class ReplayProcessTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own directory and
    /// can't pick up another case's attempt.json.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("good")]
    [InlineData("bad")]
    [LongRunning]
    public void AnAttemptRecordedInOneHeadlessRunPlaysBackTheSameInAnother(string bot) => RecordAndPlay("headless", bot, "headless");

    [WindowTheory]
    [InlineData("window", "good", "headless")]
    [InlineData("headless", "bad", "window")]
    [LongRunning]
    public void AnAttemptRecordedInOneRunPlaysBackTheSameInAnotherWithOrWithoutTheWindow(string recordIn, string bot, string playIn) => RecordAndPlay(recordIn, bot, playIn);

    private void RecordAndPlay(string recordIn, string bot, string playIn)
    {
        // One display serves both runs, and is made if either needs the window. With both headless
        // it stays null, which the using statement accepts.
        XServer? server = recordIn == "window" || playIn == "window" ? new XServer(1280, 720) : null;
        using (server)
        {
            string file = Path.Combine(_dir, "attempt.json");
            string settings = Path.Combine(_dir, "settings.json");
            File.WriteAllText(settings, "{ \"FirstLaunch\": 1 }"); // not a first start: the reward offers show
            // A window draws a frame in tens of milliseconds under Xvfb: keep its attempts short.
            string frames = server is null ? "1500" : "420";
            string[] record = ["--bot", bot, "--seed", "9", "--level", "4", "--record", file, "--settings", settings, "--frames", frames];
            // Only a windowed recording is given a fixed frame time.
            record = recordIn == "window" ? [.. record, "--dt", "0.0166667"] : [.. record, "--headless"];
            using (var recording = new GloopRun(_dir, record, server?.Display))
            {
                Assert.Equal(0, recording.Wait(GameSlots.Patience));
                Assert.Contains($"recorded the attempt in {file}", recording.Output);
            }
            Replay replay = ReplayFile.Load(file, out string error) ?? throw new Xunit.Sdk.XunitException(error);

            // The playback gets no bot, seed or level, only the file.
            string[] play = playIn == "window" ? ["--replay", file] : ["--replay", file, "--headless"];
            // Declared inside the server's using block, so the playback is disposed before the
            // display it may be drawing on.
            using var playback = new GloopRun(_dir, play, server?.Display);
            int code = playback.Wait(GameSlots.Patience);

            // Written before the asserts, so a failing run still shows its output.
            output.WriteLine(playback.Output);
            Assert.Equal(0, code);
            Assert.Contains($"replay {file}: all {replay.Frames} frames match the recording", playback.Output);
            Budget.Report($"replay across runs ({bot} bot recorded {recordIn}, played {playIn}): {replay.Level}, {replay.Frames} frames, {replay.Result}, buttons {string.Join(" ", replay.Actions.Select(a => a.Action))}, every frame's digest equal");
        }
    }

    [Fact]
    public void APlaybackStoppedByFramesBeforeTheRecordingsEndSaysSoAndSucceeds()
    {
        string file = Path.Combine(_dir, "attempt.json");
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{ \"FirstLaunch\": 1 }");
        using (var recording = new GloopRun(_dir, ["--bot", "good", "--seed", "9", "--level", "4", "--record", file, "--settings", settings, "--frames", "600", "--headless"]))
        {
            Assert.Equal(0, recording.Wait(GameSlots.Patience));
        }
        Replay replay = ReplayFile.Load(file, out string error) ?? throw new Xunit.Sdk.XunitException(error);
        // 600 is only the limit asked for. The recording must run well past the playback's 200
        // frames, or there would be no early stop to report.
        Assert.True(replay.Frames > 250, $"the recording holds only {replay.Frames} frames");

        using var playback = new GloopRun(_dir, ["--replay", file, "--headless", "--frames", "200"], null);
        int code = playback.Wait(GameSlots.Patience);

        output.WriteLine(playback.Output);
        Assert.Equal(0, code);
        Assert.Contains($"replay {file}: stopped early, after 200 of {replay.Frames} frames; all 200 match the recording", playback.Output);
        Assert.DoesNotContain("differs", playback.Output);
    }
}
