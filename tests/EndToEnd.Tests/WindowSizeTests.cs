/*
 * Runs the real game on a private display of a given size and holds three things against each
 * other: the size the game logs, the size of its screenshot, and the screen. Each case goes
 * through the one test method, whose last argument picks the rules that apply at the end. The game
 * has to exit inside its using block before the screenshot is read.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The window's size on screens smaller than the default 1280 × 720: started without
/// --width/--height the game shrinks its window to fit the screen in the same 16:9 shape, so the
/// player sees the whole game; an asked size is kept as asked.
/// </summary>
public sealed partial class WindowSizeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-windowsize-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(1024, 768, new string[0], false)]
    [InlineData(540, 960, new string[0], false)]
    [InlineData(1024, 768, new[] { "--width", "1280", "--height", "720" }, true)]
    public void TheDefaultWindowFitsASmallScreenAndAnAskedSizeIsKept(int screenWidth, int screenHeight, string[] size, bool asked)
    {
        string shot = Path.Combine(_dir, "fit.png");
        int width, height;
        using (var game = new GameSession(output, _dir, (screenWidth, screenHeight), [.. size, "--seed", "5", "--level", "1", "--dt", "0.0166667", "--frames", "30", "--screenshot", shot]))
        {
            // The logged line arrives while the game is still running, so the size is taken from
            // it before the wait for the exit.
            Match m = WindowLine().Match(game.WaitFor("Window "));
            Assert.True(m.Success, "the game did not log its window size");
            width = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            height = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.Equal(0, game.WaitForExit());
        }
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        if (asked)
        {
            Assert.Equal((1280, 720), (width, height));
            return;
        }
        string at = $"{width} × {height} on a {screenWidth} × {screenHeight} screen";
        Assert.True(width < screenWidth && height < screenHeight, $"the window does not fit the screen: {at}");
        // Cross-multiplied to stay in whole numbers: 1024 × 576 gives 9216 − 9216 = 0, and one
        // pixel of height more or less gives 16, the rounding allowed.
        Assert.True(Math.Abs(width * 9 - height * 16) <= 16, $"the window lost its 16:9 shape: {at}");
        // A lower bound, or a tiny window would pass the two checks above: at least 768 wide on a
        // 1024 screen, 405 on a 540 one.
        Assert.True(width >= screenWidth * 3 / 4, $"the window shrank far more than the screen needs: {at}");
    }

    [GeneratedRegex(@"Window (\d+) × (\d+)")]
    private static partial Regex WindowLine();
}
