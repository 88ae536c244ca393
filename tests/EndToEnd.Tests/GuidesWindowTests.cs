/*
 * Runs the game for a fixed number of frames, then compares two things it leaves behind: a JSON
 * report of where the arrow and eyes are projected, and a screenshot. Run starts the game through
 * GameProcess with the same seed, level and time step, and hands back both once they agree on
 * frame and size. The tests then look up pixels at the reported points, judging the arrow by hue
 * and saturation and the eyes by brightness. Only the frame count, settings file and extra flags
 * differ between runs.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The arrow and the eyes in the game's window: the game reports where the engine puts them on
/// screen (its camera's projection of points of their meshes) at the frame it takes its
/// screenshot of, and the screenshot must show them there.
/// </summary>
public sealed class GuidesWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so reports and screenshots of different tests
    /// never share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-guides-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// With --dt 0.0166667, 400 frames make about 6.7 seconds of game time, just short of seven.
    /// </summary>
    [WindowFact]
    public void BeforeSevenSecondsWithoutATakeNoArrowIsDrawn()
    {
        // A player who has played before (no tutorial arrow), standing still from the start.
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "FirstLaunch": 1 }""");
        (JsonElement before, PngImage early) = Run("early", settings, frames: 400, "--autostart");
        Assert.False(before.GetProperty("arrowShown").GetBoolean());
        foreach (JsonElement p in before.GetProperty("arrow").EnumerateArray())
        {
            // The report gives arrow points even while the arrow is hidden, so the same spots can
            // be checked for its colour.
            Assert.False(LooksLikeArrow(early, p, before), $"arrow colour at {p} before its time");
        }
    }

    /// <summary>
    /// 500 frames at the same step make about 8.3 seconds, past the seven-second mark.
    /// </summary>
    [WindowFact]
    [LongRunning]
    public void AfterSevenSecondsWithoutATakeTheArrowIsDrawnWhereTheEngineSaysAndTheEyesLookAtThePlayer()
    {
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "FirstLaunch": 1 }""");
        (JsonElement report, PngImage image) = Run("late", settings, frames: 500, "--autostart");
        Assert.True(report.GetProperty("arrowShown").GetBoolean());
        foreach (JsonElement p in report.GetProperty("arrow").EnumerateArray())
        {
            Assert.True(LooksLikeArrow(image, p, report), $"no arrow colour at {p}: {image[X(p), Y(p)]}");
        }
        AssertEyesDrawn(report, image);
        // Before any input the eyes look at the player, towards the camera (−z).
        Assert.True(report.GetProperty("look")[1].GetSingle() < -0.99f);
    }

    [WindowFact]
    public void WhileTheBotPlaysTheEyesLookWhereTheJoystickPointsAndTheTutorialArrowIsDrawn()
    {
        // The file is deliberately not written here: the other tests store FirstLaunch 1 to keep
        // the tutorial's arrow away.
        string settings = Path.Combine(_dir, "first.json"); // a first launch: the tutorial's arrow shows at once
        (JsonElement report, PngImage image) = Run("bot", settings, frames: 200, "--bot");
        Assert.True(report.GetProperty("arrowShown").GetBoolean());
        foreach (JsonElement p in report.GetProperty("arrow").EnumerateArray())
        {
            Assert.True(LooksLikeArrow(image, p, report), $"no arrow colour at {p}: {image[X(p), Y(p)]}");
        }
        AssertEyesDrawn(report, image, nearestOnly: true);
        JsonElement look = report.GetProperty("look"), stick = report.GetProperty("joystick");
        float lx = look[0].GetSingle(), lz = look[1].GetSingle(), sx = stick[0].GetSingle(), sz = stick[1].GetSingle();
        float length = MathF.Sqrt(sx * sx + sz * sz);
        // This comes before the division by length below, which would mean nothing with the stick
        // near its centre.
        Assert.True(length > 0.3f, "the bot is steering");
        // The dot product over the stick's length is the cosine of the angle between the two,
        // given a look of length one; above 0.9 allows about 26 degrees.
        Assert.True((lx * sx + lz * sz) / length > 0.9f, $"eyes look ({lx}, {lz}), joystick ({sx}, {sz})");
    }

    private (JsonElement Report, PngImage Image) Run(string name, string settings, int frames, params string[] extra)
    {
        string shot = Path.Combine(_dir, name + ".png"), report = Path.Combine(_dir, name + ".json");
        (int exit, string log) = GameProcess.Run([
            "--settings", settings, "--seed", "7", "--level", "3", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--dt", "0.0166667", "--screenshot", shot, "--guides-report", report, .. extra]);
        // Written before the exit code is checked, so a failed run still shows its log.
        output.WriteLine(log);
        Assert.Equal(0, exit);
        string json = File.ReadAllText(report);
        output.WriteLine(json);
        using JsonDocument doc = JsonDocument.Parse(json);
        // The clone outlives the document, which is disposed on return while the callers go on
        // reading the report.
        JsonElement root = doc.RootElement.Clone();
        // Positions and picture can be compared only if the report belongs to the last frame asked
        // for.
        Assert.Equal(frames, root.GetProperty("frame").GetInt32());
        PngImage image = PngImage.Load(shot);
        Assert.Equal(root.GetProperty("size")[0].GetInt32(), image.Width);
        Assert.Equal(root.GetProperty("size")[1].GetInt32(), image.Height);
        return (root, image);
    }

    // Seen from the side one eye hides the other: then only the nearer one is checked.
    private static void AssertEyesDrawn(JsonElement report, PngImage image, bool nearestOnly = false)
    {
        Assert.False(report.GetProperty("blinking").GetBoolean());
        JsonElement[] eyes = [.. report.GetProperty("eyes").EnumerateArray()];
        Assert.Equal(2, eyes.Length);
        if (nearestOnly)
        {
            // The pupil's third number serves as depth: the smaller one is the nearer eye.
            eyes = [eyes.MinBy(e => e.GetProperty("pupil")[2].GetSingle())];
        }
        foreach (JsonElement eye in eyes)
        {
            JsonElement pupil = eye.GetProperty("pupil"), white = eye.GetProperty("white");
            (float r, float g, float b) = image[X(pupil), Y(pupil)];
            // Dark means even the brightest channel is low; white, below, means even the darkest
            // channel is high.
            Assert.True(MathF.Max(r, MathF.Max(g, b)) < 0.35f, $"pupil at {pupil} is ({r}, {g}, {b})");
            (r, g, b) = image[X(white), Y(white)];
            Assert.True(MathF.Min(r, MathF.Min(g, b)) > 0.7f, $"white at {white} is ({r}, {g}, {b})");
        }
    }

    // The arrow is lit in the player's colour: a pixel of about its hue, clearly saturated.
    private static bool LooksLikeArrow(PngImage image, JsonElement point, JsonElement report)
    {
        JsonElement c = report.GetProperty("arrowColor");
        (float hue, float saturation) = HueSaturation(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle());
        (float r, float g, float b) = image[X(point), Y(point)];
        (float h, float s) = HueSaturation(r, g, b);
        // Hue is a circle from 0 to 1, so the shorter way round counts: 0.98 and 0.02 differ by
        // 0.96 directly but by 0.04 across the end, which passes.
        float dh = MathF.Abs(h - hue);
        return s > 0.4f && MathF.Min(dh, 1f - dh) < 0.06f && saturation > 0.4f;
    }

    private static (float Hue, float Saturation) HueSaturation(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        // Black and greys have no hue, and the divisions below would be by zero; saturation 0
        // makes LooksLikeArrow refuse them.
        if (max <= 0f || d <= 0f)
        {
            return (0f, 0f);
        }
        // The strongest channel picks the sector. For (0.2, 0.4, 0.8), d is 0.6 and h is 4 − 0.33
        // = 3.67, or 0.61 after the division by 6, with saturation 0.75.
        float h = max == r ? (g - b) / d : max == g ? 2f + (b - r) / d : 4f + (r - g) / d;
        h /= 6f;
        // Reds leaning to blue come out negative and are moved up one turn: (0.8, 0.2, 0.4) gives
        // −0.06, so 0.94.
        return (h < 0f ? h + 1f : h, d / max);
    }

    /// <summary>
    /// Rounds to the nearest pixel without clamping, so the reported point has to lie inside the
    /// image.
    /// </summary>
    private static int X(JsonElement p) => (int)MathF.Round(p[0].GetSingle());

    private static int Y(JsonElement p) => (int)MathF.Round(p[1].GetSingle());
}
