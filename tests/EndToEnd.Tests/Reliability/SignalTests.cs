using Gloop.Bots;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end a run the way closing the window does, headless and in the
/// window: exit code 0, the world's destruction calls run (the attempt being recorded is written
/// to its replay file, every native buffer and GPU object is given back), the log says so, and
/// the settings open cleanly.
/// </summary>
public sealed class SignalTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void ASignalClosesAHeadlessRunAsTheWindowDoes(int signal, string name) => SignalDuringPlay(signal, name, window: false);

    [WindowTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void ASignalClosesTheWindowAsClosingItDoes(int signal, string name) => SignalDuringPlay(signal, name, window: true);

    private void SignalDuringPlay(int signal, string name, bool window)
    {
        XServer? server = window ? new XServer(1280, 720) : null;
        using (server)
        {
            string replay = Path.Combine(_dir, "attempt.json");
            string settings = Path.Combine(_dir, "settings.json");
            string[] args = window
                ? ["--bot", "--record", replay, "--settings", settings, "--dt", "0.0166667"]
                : ["--headless", "--bot", "--record", replay, "--settings", settings];
            using var game = new GloopRun(_dir, args, server?.Display, signalsAtDefault: true);
            // The bot is playing the attempt being recorded when the signal comes.
            Assert.True(game.WaitFor("Play started", GameSlots.Patience), game.Output);

            game.Signal(signal);
            int code = game.Wait(GameSlots.Patience);

            output.WriteLine(game.Output);
            Assert.Equal(0, code);
            Assert.Contains(window ? $"Window closed ({name})" : $"frames ({name})", game.Output);
            Assert.Contains("Native buffers left: 0", game.Output);
            Assert.Contains($"recorded the attempt in {replay}", game.Output);
            Assert.Contains("(unfinished)", game.Output); // the signal came during the attempt, not after it
            Assert.DoesNotContain("Exception", game.Output);
            if (window)
            {
                Assert.Contains("GPU objects left: 0; audio objects left: 0", game.Output);
            }
            Assert.Contains(window ? "Window closed" : "Headless run ended", File.ReadAllText(Path.Combine(_dir, "gloop.log")));
            Replay? recorded = ReplayFile.Load(replay, out string error);
            Assert.True(recorded is not null, error);
            Assert.True(recorded!.Frames > 0);
            using var log = new LogCapture();
            Assert.Equal(1, new SettingsStore(settings).GetInt("sound", 0));
            Assert.Empty(log.Lines);
        }
    }
}
