using System.Numerics;
using System.Text.Json;
using Gloop.Engine.UI;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The level scene's screens in the real game, worked with the real mouse and keyboard (xdotool
/// on a private Xvfb display): the start screen and its play button, a level won with three
/// stars and the next one, a level lost, a second life through the advert, a restart and the
/// quit button, the settings kept for the next run, the pause menu and the developer panel.
/// Every run has its own settings, a fixed seed and fixed frame time; every step waits on a log
/// line. Screenshots are checked where the screen's look is the point.
/// </summary>
public sealed class ScreensWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Vector4 Green = new(0.3f, 0.8f, 0.38f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.8f, 0.18f, 1f);

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-screens-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact(RealInput = true)]
    public void TheStartScreenWaitsAndAClickOnPlayStartsTheLevel()
    {
        string waiting = Path.Combine(_dir, "start.png"), played = Path.Combine(_dir, "played.png");
        using (var game = new GameSession(output, _dir, "--seed", "5", "--level", "1", "--dt", "0.0166667", "--screenshot-on-log", "Start screen in place", waiting, "--stop-on-log", "Play started", "--screenshot", played))
        {
            game.WaitFor("Start screen in place");
            game.Click(ScreenLayout.Center("Play"), "Play");
            Assert.Equal(0, game.WaitForExit());
        }
        PngImage start = PngImage.Load(waiting);
        AssertColour(start, ScreenLayout.Center("Play") + new Vector2(-100f, 30f), Green, "the play button");
        (float white, float dark) = start.TextShares(ScreenLayout.Of("Start title"));
        // Over the dark ground beside the arena (the overview keeps the level clear of the title), only the text is white.
        Assert.True(white > 0.1f && dark > 0.1f, $"the level number shows as white text with a dark outline ({white:P0} white, {dark:P0} dark)");

        PngImage after = PngImage.Load(played);
        Assert.False(Near(after, ScreenLayout.Center("Play") + new Vector2(-100f, 30f), Green), "the play button is still there after the click");
        (white, dark) = after.TextShares(ScreenLayout.Of("Tutorial text"));
        Assert.True(white > 0.08f, "the tutorial line shows once play starts");
    }

    [WindowFact(RealInput = true)]
    [LongRunning]
    public void AWinShowsThreeStarsAndNextPlaysTheNextLevel()
    {
        string stars = Path.Combine(_dir, "stars.png");
        using (var game = new GameSession(output, _dir, "--seed", "7", "--level", "2", "--bot", "--ab-sample", "ProgressBar", "--dt", "0.0166667", "--screenshot-on-log", "Stars shown", stars, "--stop-on-log", "Level placed: Little clusters"))
        {
            Assert.Contains("Stars shown: 1, 1, 1", game.WaitFor("Stars shown"));
            game.WaitFor("Victory screen in place");
            game.Click(ScreenLayout.Center("Next"), "Next");
            game.WaitFor("Next level");
            Assert.Equal(0, game.WaitForExit());
        }
        PngImage image = PngImage.Load(stars);
        for (int i = 1; i <= 3; i++)
        {
            AssertColour(image, ScreenLayout.Center($"Star {i}"), Gold, $"star {i}");
        }
        AssertColour(image, ScreenLayout.Center("Next") + new Vector2(-120f, 25f), Green, "the next button");
    }

    [WindowFact(RealInput = true)]
    [LongRunning]
    public void ALostLevelOffersASecondLifeThroughTheAdvertThenTheMenuRestartsAndQuits()
    {
        string fail = Path.Combine(_dir, "fail.png");
        using var game = new GameSession(output, _dir, "--seed", "5", "--level", "1", "--dt", "0.0166667", "--screenshot-on-log", "Fail screen in place", fail);
        game.WaitFor("Start screen in place");
        game.Key("space");
        game.WaitFor("Play started");
        game.Key("e"); // the developer key: the player turns blue, so the yellow blob ahead hurts
        game.KeyDown("Up");
        game.WaitFor("Fail screen shown");
        game.KeyUp("Up");
        game.WaitFor("Fail screen in place");
        game.Click(ScreenLayout.Center("Second life"), "Second life");
        game.WaitFor("Second life: play goes on");
        game.Key("Escape");
        game.WaitFor("Pause screen in place");
        game.Click(ScreenLayout.Center("Restart level"), "Restart level");
        game.WaitFor("Level restarted");
        game.WaitFor("Level placed: First steps", occurrence: 2);
        game.Key("Escape");
        game.WaitFor("Pause screen in place", occurrence: 2);
        game.Click(ScreenLayout.Center("Quit"), "Quit");
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.Seen, l => l.Contains("Window closed; GPU objects left: 0", StringComparison.Ordinal));

        PngImage image = PngImage.Load(fail);
        AssertColour(image, ScreenLayout.Center("Second life") + new Vector2(-150f, 30f), Green, "the second-life button");
        AssertColour(image, ScreenLayout.Center("Restart") + new Vector2(-120f, 25f), new Vector4(1f, 0.78f, 0.16f, 1f), "the restart button");
        AssertColour(image, new Vector2(640f, 150f), Vector4.One, "the panel");
    }

    [WindowFact(RealInput = true)]
    public void SwitchesToggledInTheSettingsAreStillSetAfterARestartOfTheGame()
    {
        using (var game = new GameSession(output, _dir, "--seed", "5", "--level", "1", "--dt", "0.0166667", "--stop-on-log", "Colour-blind assist on"))
        {
            game.WaitFor("Start screen in place");
            game.Click(ScreenLayout.Center("Settings button"), "Settings button");
            game.WaitFor("Settings screen in place");
            game.Click(ScreenLayout.Center("Sound switch"), "Sound switch");
            game.Click(ScreenLayout.Center("Vibration switch"), "Vibration switch");
            game.Click(ScreenLayout.Center("Colour assist switch"), "Colour assist switch");
            Assert.Equal(0, game.WaitForExit());
        }
        using (JsonDocument saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json"))))
        {
            Assert.Equal(0, saved.RootElement.GetProperty("sound").GetInt32());
            Assert.Equal(0, saved.RootElement.GetProperty("vibration").GetInt32());
            Assert.Equal(1, saved.RootElement.GetProperty("colorBlindAssist").GetInt32());
        }
        string shot = Path.Combine(_dir, "again.png");
        using (var game = new GameSession(output, _dir, "--seed", "5", "--dt", "0.0166667", "--stop-on-log", "Start screen in place", "--screenshot", shot))
        {
            game.WaitFor("Switches: sound off, vibration off");
            game.WaitFor("Colour-blind assist on");
            Assert.Equal(0, game.WaitForExit());
        }
        // The player is yellow: its badge on the top bar carries the white circle of yellow.
        AssertColour(PngImage.Load(shot), ScreenLayout.Center("Player colour"), Vector4.One, "the symbol on the player's badge");
    }

    [WindowFact(RealInput = true)]
    public void EscOpensThePauseMenuAndTheDeveloperPanelAppliesATypedGrid()
    {
        string paused = Path.Combine(_dir, "paused.png"), applied = Path.Combine(_dir, "applied.png");
        using (var game = new GameSession(output, _dir, "--seed", "5", "--level", "3", "--dev", "--dt", "0.0166667", "--screenshot-on-log", "Pause screen in place", paused, "--stop-on-log", "Developer panel: Grid 96", "--screenshot", applied))
        {
            game.WaitFor("Start screen in place");
            game.Key("Escape");
            game.WaitFor("Pause screen in place");
            game.Key("Escape");
            game.WaitFor("Play resumed");
            game.Click(ScreenLayout.Center("Grid resolution"), "Grid resolution");
            ClearField(game);
            Send(game, () => game.Type("1"), "Developer panel: resolution field '1'");
            game.Click(ScreenLayout.Center("Apply"), "Apply");
            Assert.Contains("Refused: resolution must be at least 2", game.WaitFor("Developer panel: Refused"));
            game.Click(ScreenLayout.Center("Grid resolution"), "Grid resolution");
            ClearField(game);
            Send(game, () => game.Type("96"), "Developer panel: resolution field '96'");
            game.Click(ScreenLayout.Center("Apply"), "Apply");
            Assert.Equal(0, game.WaitForExit());
        }
        PngImage pause = PngImage.Load(paused);
        AssertColour(pause, ScreenLayout.Center("Resume") + new Vector2(-140f, 25f), Green, "the resume button");
        AssertColour(pause, new Vector2(640f, 130f), Vector4.One, "the pause panel");
        // Under the menu the top bar's coral pause button shows through the dimmed backdrop.
        Vector4 coral = new(1f, 0.42f, 0.42f, 1f), backdrop = new(0.05f, 0.03f, 0.12f, 1f);
        AssertColour(pause, ScreenLayout.Center("Pause button") + new Vector2(-28f, 18f), Vector4.Lerp(coral, backdrop, 0.55f), "the dimmed pause button under the menu");
        // The white panel has no green pixels but those of the status line's text.
        float green = Greenish(PngImage.Load(applied), ScreenLayout.Of("Developer status"));
        Assert.True(green > 0.02f, $"the developer panel's status line shows the applied grid in green ({green:P1} of its pixels)");
    }

    // End, then more backspaces than the field holds characters: taps queued in one go all count.
    private static void ClearField(GameSession game) => Send(game, () =>
    {
        game.Key("End");
        for (int i = 0; i < 6; i++)
        {
            game.Key("BackSpace");
        }
    }, "Developer panel: resolution field ''");

    // Sends input and waits for the next line with the text that it makes the game write.
    private static void Send(GameSession game, Action send, string text)
    {
        int before = game.Count(text);
        send();
        game.WaitFor(text, before + 1);
    }

    private static void AssertColour(PngImage image, Vector2 at, Vector4 expected, string what, float tolerance = 0.2f)
    {
        (float r, float g, float b) = image[(int)at.X, (int)at.Y];
        float d = MathF.Abs(r - expected.X) + MathF.Abs(g - expected.Y) + MathF.Abs(b - expected.Z);
        Assert.True(d < tolerance, $"{what} at {at} is ({r:F2}, {g:F2}, {b:F2}), expected about ({expected.X:F2}, {expected.Y:F2}, {expected.Z:F2})");
    }

    private static float Greenish(PngImage image, ScreenRect r)
    {
        int green = 0, total = 0;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
        {
            for (int x = (int)r.X; x < (int)r.Right; x++)
            {
                (float cr, float cg, float cb) = image[x, y];
                total++;
                green += cg - MathF.Max(cr, cb) > 0.12f ? 1 : 0;
            }
        }
        return total == 0 ? 0f : (float)green / total;
    }

    private static bool Near(PngImage image, Vector2 at, Vector4 expected)
    {
        (float r, float g, float b) = image[(int)at.X, (int)at.Y];
        return MathF.Abs(r - expected.X) + MathF.Abs(g - expected.Y) + MathF.Abs(b - expected.Z) < 0.2f;
    }
}
