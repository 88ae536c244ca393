using System.Text.Json;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The game itself in a window: the run command's scene at a saved level, played through by
/// the bot, and the progress the win saves is there for the next run.
/// </summary>
public sealed class GameWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-game-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    [LongRunning]
    public void TheBotWinsALevelInTheWindowAndTheNextRunPlaysTheNextLevel()
    {
        string settings = Path.Combine(_dir, "settings.json");
        string shot = Path.Combine(_dir, "won.png");
        (int exit, string log) = GameProcess.Run("--settings", settings, "--seed", "7", "--level", "2", "--bot", "--frames", "900", "--dt", "0.0166667", "--screenshot", shot);
        output.WriteLine(log);
        Assert.Equal(0, exit);
        Assert.Contains("GPU objects left: 0", log);
        Assert.DoesNotContain("Exception", log);
        using (JsonDocument saved = JsonDocument.Parse(File.ReadAllText(settings)))
        {
            Assert.Equal(2, saved.RootElement.GetProperty("Level").GetInt32()); // level 2 won: the index moved on to the third
            Assert.Equal(3, saved.RootElement.GetProperty("CurrentLevel").GetInt32()); // and the number the screens show with it
            Assert.Equal(1, saved.RootElement.GetProperty("FirstLaunch").GetInt32());
        }
        PngImage image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        string second = Path.Combine(_dir, "next.png");
        (exit, log) = GameProcess.Run("--settings", settings, "--frames", "30", "--dt", "0.0166667", "--screenshot", second);
        output.WriteLine(log);
        Assert.Equal(0, exit);
        Assert.Contains("Level placed: Little clusters (level 3, template 3 of", log);
    }
}
