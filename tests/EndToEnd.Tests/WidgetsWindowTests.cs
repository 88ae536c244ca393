using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Samples;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// Works the widgets sample with real X input events (xdotool on a private Xvfb display): a
/// mouse click on a colour button, and quick key taps that move the focus and click with Space.
/// Each run ends at the click; the screenshot of that frame shows the swatch in the clicked
/// colour, the buttons' fills, the text under the swatch and the focus ring.
/// </summary>
public class WidgetsWindowTests(ITestOutputHelper output)
{
    [WindowFact(RealInput = true)]
    public void AReallyClickedColourButtonPaintsTheSwatchInItsColour()
    {
        Layout layout = HeadlessLayout();
        PngImage image = Play("clicked.png", (server, window, lines) =>
        {
            server.XDoTool("mousemove", "--window", window, Coord(layout.Blue.X), Coord(layout.Blue.Y));
            server.XDoTool("mousedown", "1");
            // Hold until the game has seen the press, so press and release fall in different frames.
            WaitFor(lines, "Widgets sample: pressed Blue button");
            server.XDoTool("mouseup", "1");
        });
        Assert.Equal((1280, 720), (image.Width, image.Height));
        AssertColour(image, layout.Swatch, WidgetsSample.BlobColors[1], "the swatch");
        AssertColour(image, layout.Yellow, WidgetsSample.BlobColors[0], "the yellow button");
        AssertColour(image, layout.PurpleFace, WidgetsSample.BlobColors[2], "the purple button");
        // The sky behind the line has neither white nor near-black pixels: the text brings both.
        (float white, float dark) = image.TextShares(layout.Line);
        Assert.True(white > 0.05f && dark > 0.05f, $"the line under the swatch shows white text with a dark outline ({white:P0} white, {dark:P0} dark)");
    }

    [WindowFact(RealInput = true)]
    public void QuickKeyTapsMoveTheFocusAndSpaceClicksTheFocusedButton()
    {
        Layout layout = HeadlessLayout();
        PngImage image = Play("keys.png", (server, window, lines) =>
        {
            // Each tap is a press and release sent back to back: both land within one frame.
            string[] order = ["Pause button", "Settings button", "Yellow button", "Blue button"];
            foreach (string name in order)
            {
                server.XDoTool("key", "--window", window, "Tab");
                WaitFor(lines, "Widgets sample: focus on " + name);
            }
            server.XDoTool("key", "--window", window, "space");
        });
        AssertColour(image, layout.Swatch, WidgetsSample.BlobColors[1], "the swatch");
        // The focus ring beside the focused button's left edge: white within 4 pixels, dark ink beyond.
        int y = (int)layout.BlueRect.Center.Y;
        (float r, float g, float b) = image[(int)(layout.BlueRect.X - 2.5f), y];
        (float dr, float dg, float db) = image[(int)(layout.BlueRect.X - 6f), y];
        Assert.True(r > 0.85f && g > 0.85f && b > 0.85f && dr + dg + db < 1.2f, $"no focus ring beside the blue button: ({r:F2}, {g:F2}, {b:F2}) then ({dr:F2}, {dg:F2}, {db:F2})");
    }

    /// <summary>
    /// Runs the widgets sample on a private display until its first click, with
    /// <paramref name="input"/> sending the X events once it is ready; the screenshot of the
    /// click's frame.
    /// </summary>
    private PngImage Play(string shotName, Action<XServer, string, BlockingCollection<string>> input)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"gloop-widgets-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, shotName);
        using IDisposable slot = GameSlots.Take();
        using var server = new XServer(1280, 720);
        using Process game = StartGame(server.Display, dir, shot, out BlockingCollection<string> lines);
        try
        {
            WaitFor(lines, "Widgets sample: ready");
            string window = server.XDoTool("search", "--sync", "--name", "^Gloop$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            input(server, window, lines);
            Assert.True(game.WaitForExit(GameSlots.Patience), "the game did not end after the click");
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            return PngImage.Load(shot);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
            Directory.Delete(dir, recursive: true);
        }
    }

    private Process StartGame(string display, string dir, string shot, out BlockingCollection<string> lines)
    {
        var queue = new BlockingCollection<string>();
        Process p = Process.Start(PrivateHome.Game(dir, display, ["--scene", "widgets", "--dt", "0.0166667", "--stop-after-clicks", "1", "--screenshot", shot]))!;
        p.OutputDataReceived += (_, e) => { if (e.Data is { } d) { queue.Add(d); output.WriteLine(d); } };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } d) { output.WriteLine(d); } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        lines = queue;
        return p;
    }

    private static void WaitFor(BlockingCollection<string> lines, string text)
    {
        DateTime end = DateTime.UtcNow + GameSlots.Patience;
        while (DateTime.UtcNow < end)
        {
            if (lines.TryTake(out string? line, end - DateTime.UtcNow) && line.Contains(text, StringComparison.Ordinal))
            {
                return;
            }
        }
        throw new TimeoutException($"the game never logged '{text}'");
    }

    private readonly record struct Layout(Vector2 Blue, ScreenRect BlueRect, Vector2 Yellow, Vector2 PurpleFace, Vector2 Swatch, ScreenRect Line);

    // Where the widgets are in a 1280 × 720 window, from the same scene laid out headless.
    private static Layout HeadlessLayout()
    {
        using var world = new World();
        world.Input.ScreenSize = new Vector2(1280f, 720f);
        WidgetsSample.Register(world.Scenes);
        world.Scenes.Load(WidgetsSample.SceneName);
        world.Step(1f / 60f);
        world.Widgets.BuildDrawList();
        ScreenRect Rect(string name) => world.Find(name)!.GetComponent<RectTransform>()!.Rect;
        ScreenRect purple = Rect("Purple button");
        return new Layout(Rect("Blue button").Center, Rect("Blue button"), Rect("Yellow button").Center + new Vector2(-100f, 0f), new Vector2(purple.X + 30f, purple.Y + 20f), Rect("Swatch").Center, world.Find("Take label")!.GetComponent<Label>()!.TextBounds);
    }

    private static string Coord(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static void AssertColour(PngImage image, Vector2 at, Vector4 expected, string what)
    {
        (float r, float g, float b) = image[(int)at.X, (int)at.Y];
        float d = MathF.Abs(r - expected.X) + MathF.Abs(g - expected.Y) + MathF.Abs(b - expected.Z);
        Assert.True(d < 0.2f, $"{what} at {at} is ({r:F2}, {g:F2}, {b:F2}), expected about ({expected.X:F2}, {expected.Y:F2}, {expected.Z:F2})");
    }
}
