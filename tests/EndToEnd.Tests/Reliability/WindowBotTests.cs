using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>The bad bot in the window (--bot bad), as a person watching would see it: it plays through the game's own adverts and screens, and the run ends cleanly.</summary>
public sealed class WindowBotTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-window-bot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    [LongRunning]
    public void TheBadBotPlaysInTheWindowAndTheRunEndsCleanly()
    {
        using var server = new XServer(1280, 720);
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{ \"FirstLaunch\": 1, \"Level\": 2 }");
        string shot = Path.Combine(_dir, "bad.png");
        using var game = new GloopRun(_dir, ["--bot", "bad", "--seed", "9", "--frames", "600", "--dt", "0.0166667", "--settings", settings, "--screenshot", shot], server.Display);
        int code = game.Wait(GameSlots.Patience);

        output.WriteLine(game.Output);
        Assert.Equal(0, code);
        Assert.Contains("Level placed", game.Output);
        Assert.DoesNotContain("[error]", game.Output);
        Assert.DoesNotContain("Exception", game.Output);
        Assert.Contains("GPU objects left: 0; audio objects left: 0", game.Output);
        Assert.Contains("Native buffers left: 0", game.Output);
        Assert.Equal((1280, 720), (PngImage.Load(shot).Width, PngImage.Load(shot).Height));
    }
}
