using System.Text.Json;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The daily level in the real game, with the real mouse and keyboard: the start screen's daily
/// button plays the day's level in place of the saved one, play begins with a key, the day is
/// counted in the settings file and the campaign's level is left as it was.
/// </summary>
public sealed class DailyWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-daily-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact(RealInput = true)]
    public void TheDailyButtonPlaysTheDaysLevelAndCountsTheDay()
    {
        string played = Path.Combine(_dir, "played.png");
        using (var game = new GameSession(output, _dir, "--seed", "5", "--level", "3", "--dt", "0.0166667", "--stop-on-log", "Play started", "--screenshot", played))
        {
            Assert.Contains("proven on try", game.WaitFor("Daily level of"));
            game.WaitFor("Start screen in place");
            game.Click(ScreenLayout.Center("Daily"), "Daily");
            Assert.Contains("(in place of level 3)", game.WaitFor("Level placed: Daily"));
            game.WaitFor("Start screen in place", 2);
            game.Key("space");
            Assert.Equal(0, game.WaitForExit());
        }
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")));
        Assert.Equal(1, saved.RootElement.GetProperty("DailyDays").GetInt32());
        Assert.Equal(2, saved.RootElement.GetProperty("Level").GetInt32());
        Assert.Equal(3, saved.RootElement.GetProperty("CurrentLevel").GetInt32());

        // In play the top bar names the day's level where the level number stands otherwise.
        (float white, float dark) = PngImage.Load(played).TextShares(ScreenLayout.Of("Level label"));
        Assert.True(white > 0.1f && dark > 0.05f, $"the top bar's title shows ({white:P0} white, {dark:P0} dark)");
    }
}
