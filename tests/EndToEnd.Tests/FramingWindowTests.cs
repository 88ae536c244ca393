using System.Numerics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The camera's framing in the real window at the shapes players use (16:9, 4:3, a portrait
/// phone) and across a resize, checked on screenshots by pixel colours against where the
/// engine itself puts the player's eyes (--guides-report): under the start screen the whole
/// level's three colours show and the player's blob is not under the play button; in play the
/// player's blob shows in its own colour, clear of the top bar.
/// </summary>
public sealed class FramingWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Vector3 Green = new(0.3f, 0.8f, 0.38f);

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-framing-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory(RealInput = true)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(540, 960)]
    public void TheStartScreenShowsTheLevelAroundItsTextsAndPlayKeepsTheBlobClearOfTheHud(int width, int height)
    {
        string start = Path.Combine(_dir, "start.png"), startReport = Path.Combine(_dir, "start.json");
        using (var game = new GameSession(output, _dir, (width, height), Size(width, height, "--seed", "5", "--level", "1", "--dt", "0.0166667", "--frames", "120", "--screenshot", start, "--guides-report", startReport)))
        {
            Assert.Equal(0, game.WaitForExit());
        }
        PngImage image = PngImage.Load(start);
        string at = $"{width}×{height}";
        (int x0, int y0, int x1, int y1, int count) play = Find(image, p => Near(p, Green, 0.09f));
        Assert.True(play.count > 400, $"no play button on the start screen ({at})");
        int[] hues = new int[3];
        for (int y = image.Height / 6; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int h = BlobHue(image[x, y]);
                if (h < 0)
                {
                    continue;
                }
                hues[h]++;
                Assert.False(x >= play.x0 - 2 && x <= play.x1 + 2 && y >= play.y0 - 2 && y <= play.y1 + 2, $"a blob's colour at ({x}, {y}) shows through the play button ({at})");
            }
        }
        Assert.True(hues.All(n => n > 40), $"the level's three colours do not all show under the start screen: {string.Join(", ", hues)} pixels ({at})");
        AssertPlayerShows(image, startReport, $"under the start screen ({at})", minY: 0f, play);

        // Play, started with a key as a player does; the view comes in to the play distance.
        string played = Path.Combine(_dir, "play.png"), playReport = Path.Combine(_dir, "play.json");
        File.Delete(Path.Combine(_dir, "settings.json"));
        using (var game = new GameSession(output, _dir, (width, height), Size(width, height, "--seed", "5", "--level", "1", "--dt", "0.0166667", "--frames", "420", "--screenshot", played, "--guides-report", playReport)))
        {
            game.WaitFor("Start screen in place");
            game.Key("space");
            game.WaitFor("Play started");
            Assert.Equal(0, game.WaitForExit());
        }
        AssertPlayerShows(PngImage.Load(played), playReport, $"in play ({at})", minY: 0.12f, null);
    }

    [WindowFact(RealInput = true)]
    public void AWindowTurnedToPortraitInPlayFramesTheLevelAgain()
    {
        string played = Path.Combine(_dir, "turned.png"), report = Path.Combine(_dir, "turned.json");
        using (var game = new GameSession(output, _dir, (1280, 960), Size(1280, 720, "--seed", "5", "--level", "1", "--dt", "0.0166667", "--frames", "600", "--screenshot", played, "--guides-report", report)))
        {
            game.WaitFor("Start screen in place");
            game.Key("space");
            game.WaitFor("Play started");
            game.Resize(540, 960);
            Assert.Equal(0, game.WaitForExit());
        }
        PngImage image = PngImage.Load(played);
        Assert.Equal((540, 960), (image.Width, image.Height));
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement size = doc.RootElement.GetProperty("size");
        Assert.Equal((540, 960), (size[0].GetInt32(), size[1].GetInt32()));
        AssertPlayerShows(image, report, "after the window turned to portrait", minY: 0.08f, null);
    }

    private static string[] Size(int width, int height, params string[] rest) =>
        ["--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture), .. rest];

    // The player's eyes where the engine put them: on screen, below the top bar's share of the
    // window, pupils dark, and the blob's own colour just under them (nothing drawn over it).
    private static void AssertPlayerShows(PngImage image, string reportPath, string when, float minY, (int x0, int y0, int x1, int y1, int count)? avoid)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(reportPath));
        JsonElement root = doc.RootElement;
        int hue = root.GetProperty("color").GetString() switch { "Yellow" => 0, "Blue" => 1, _ => 2 };
        JsonElement[] eyes = [.. root.GetProperty("eyes").EnumerateArray()];
        Assert.NotEmpty(eyes);
        foreach (JsonElement eye in eyes)
        {
            JsonElement pupil = eye.GetProperty("pupil");
            float x = pupil[0].GetSingle(), y = pupil[1].GetSingle();
            Assert.True(x >= 0 && x < image.Width && y >= image.Height * minY && y < image.Height, $"the player's eye at ({x:0}, {y:0}) is off screen or under the top bar {when}");
            (float r, float g, float b) = image[(int)x, (int)y];
            Assert.True(MathF.Max(r, MathF.Max(g, b)) < 0.4f, $"the player's pupil at ({x:0}, {y:0}) is covered ({r:0.00}, {g:0.00}, {b:0.00}) {when}");
            if (avoid is { } a)
            {
                Assert.False(x >= a.x0 && x <= a.x1 && y >= a.y0 && y <= a.y1, $"the player's eye lies under the play button {when}");
            }
        }
        // The body under the eyes: search a little column below the lower pupil for the player's colour.
        JsonElement low = eyes.MaxBy(e => e.GetProperty("pupil")[1].GetSingle()).GetProperty("pupil");
        int px = (int)low[0].GetSingle(), py = (int)low[1].GetSingle();
        int body = 0;
        for (int dy = 2; dy < 40 && py + dy < image.Height; dy++)
        {
            for (int dx = -6; dx <= 6; dx++)
            {
                if (px + dx >= 0 && px + dx < image.Width && BlobHue(image[px + dx, py + dy]) == hue)
                {
                    body++;
                }
            }
        }
        Assert.True(body > 20, $"the player's blob does not show its colour under its eyes ({body} pixels) {when}");
    }

    // 0 yellow, 1 blue, 2 purple for a saturated blob colour; -1 for anything else (floor, walls, green, text).
    private static int BlobHue((float R, float G, float B) p)
    {
        float max = MathF.Max(p.R, MathF.Max(p.G, p.B)), min = MathF.Min(p.R, MathF.Min(p.G, p.B));
        if (max < 0.35f || max - min < 0.45f * max)
        {
            return -1;
        }
        float d = max - min, h;
        if (max == p.R)
        {
            h = 60f * (((p.G - p.B) / d + 6f) % 6f);
        }
        else if (max == p.G)
        {
            h = 60f * ((p.B - p.R) / d + 2f);
        }
        else
        {
            h = 60f * ((p.R - p.G) / d + 4f);
        }
        return h is >= 35f and <= 62f ? 0 : h is >= 195f and <= 235f ? 1 : h is >= 255f and <= 300f ? 2 : -1;
    }

    private static bool Near((float R, float G, float B) p, Vector3 c, float tolerance) =>
        MathF.Abs(p.R - c.X) < tolerance && MathF.Abs(p.G - c.Y) < tolerance && MathF.Abs(p.B - c.Z) < tolerance;

    // The bounding box of the pixels that match, and how many match.
    private static (int x0, int y0, int x1, int y1, int count) Find(PngImage image, Func<(float R, float G, float B), bool> match)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (match(image[x, y]))
                {
                    x0 = Math.Min(x0, x);
                    y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x);
                    y1 = Math.Max(y1, y);
                    n++;
                }
            }
        }
        return (x0, y0, x1, y1, n);
    }
}
