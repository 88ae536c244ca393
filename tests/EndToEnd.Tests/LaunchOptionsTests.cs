/*
 * Checks how command-line arguments become launch options and which message a bad one gives,
 * without starting the game. LaunchOptions.Parse returns the options and hands out an error, null
 * when the arguments are accepted. The editor tests add a second stage, LaunchChecks.Problem,
 * which looks at the parsed options together with the known scene names. Messages are compared as
 * text, so rewording one in the parser means changing its row here.
 */
using Gloop.Desktop;
using Gloop.Rendering;
using Gloop.Samples;

namespace Gloop.Tests;

/// <summary>
/// Each test passes its arguments as an array, split as a shell would split them.
/// </summary>
public class LaunchOptionsTests
{
    [Fact]
    public void AutomationFlagsAreRead()
    {
        LaunchOptions o = LaunchOptions.Parse(["--scene", "surface-demo", "--look", "raymarch", "--frames", "12", "--dt", "0.0166667", "--screenshot", "out.png", "--settings", "s.json"], out string? error);
        Assert.Null(error);
        Assert.Equal((SurfaceLook.Raymarch, 12, 0.0166667f, "out.png"), (o.Look, o.Frames, o.Dt!.Value, o.Screenshot));
    }

    /// <summary>
    /// A click count is one of the endings that allow a screenshot, so --frames is not needed here.
    /// </summary>
    [Fact]
    public void AWidgetRunCanEndAtAClickWithItsScreenshot()
    {
        LaunchOptions o = LaunchOptions.Parse(["--scene", "widgets", "--demo", "--stop-after-clicks", "2", "--screenshot", "clicked.png"], out string? error);
        Assert.Null(error);
        Assert.Equal((WidgetsSample.SceneName, true, 2, "clicked.png"), (o.Scene, o.Demo, o.StopAfterClicks, o.Screenshot));
    }

    [Fact]
    public void TheGuidesReportAndTheAutostartAreRead()
    {
        LaunchOptions o = LaunchOptions.Parse(["--autostart", "--guides-report", "g.json", "--frames", "30"], out string? error);
        Assert.Null(error);
        Assert.True(o.AutoStart);
        Assert.Equal("g.json", o.GuidesReport);
        // Without the flag autostart stays off.
        Assert.False(LaunchOptions.Parse([], out _).AutoStart);
    }

    [Fact]
    public void DevelopmentSwitchesAreRead()
    {
        // The spaces around the sample name are there to show that Parse trims them.
        LaunchOptions o = LaunchOptions.Parse(["--ab-sample", " CameraZoom ", "--seed", "42", "--frames", "3", "--dev"], out string? error);
        Assert.Null(error);
        Assert.Equal(("CameraZoom", (ulong?)42, 3, true), (o.AbSample, o.Seed, o.Frames, o.Dev));
        LaunchOptions plain = LaunchOptions.Parse([], out _);
        // Sample and seed are null when not given, which keeps "no seed" apart from seed 0, a
        // value the parser accepts.
        Assert.Equal((null, null, false), (plain.AbSample, plain.Seed, plain.Dev));
    }

    /// <summary>
    /// The word after --edit is its file only if it is not another flag: "--edit --bot" leaves the
    /// path null and turns the bot on. The form with "=" joins the file to the flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--edit" }, null, false)]
    [InlineData(new[] { "--edit", "my-level.json" }, "my-level.json", false)]
    [InlineData(new[] { "--edit=my-level.json", "--bot" }, "my-level.json", true)]
    [InlineData(new[] { "--edit", "--bot" }, null, true)]
    public void TheEditorsFileIsOptionalAndTheRouteBotMayPlayFromIt(string[] args, string? path, bool bot)
    {
        LaunchOptions o = LaunchOptions.Parse(args, out string? error);
        // The second check runs only if parsing gave no error, so null here means both stages
        // accepted the arguments.
        Assert.Null(error ?? LaunchChecks.Problem(o, GameLauncher.SceneNames));
        Assert.Equal((true, path, bot), (o.Edit, o.EditPath, o.Bot));
    }

    /// <summary>
    /// The rows cover a wrong file ending, flags that do not go with the editor, an empty name
    /// after "=" and a repeated flag. A bare --bot is accepted above, but "--bot bad" is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--edit", "level.txt" }, "--edit opens a level file: 'level.txt' does not end in .json")]
    [InlineData(new[] { "--edit", "--headless" }, "--edit opens the level editor in the window")]
    [InlineData(new[] { "--edit", "--bot", "bad" }, "--edit opens the level editor in the window")]
    [InlineData(new[] { "--edit", "--replay", "r.json" }, "--edit opens the level editor in the window")]
    [InlineData(new[] { "--edit=" }, "--edit takes a level file, not ''")]
    [InlineData(new[] { "--edit", "a.json", "--edit", "b.json" }, "--edit is given twice")]
    public void EditorFlagsThatCannotBeUsedAreRefused(string[] args, string message)
    {
        LaunchOptions o = LaunchOptions.Parse(args, out string? error);
        // A parser error is kept and the second stage skipped; the rows do not say which stage
        // refuses them.
        error ??= LaunchChecks.Problem(o, GameLauncher.SceneNames);
        Assert.NotNull(error);
        // Only the beginning is compared, so a message may go on with more detail.
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The log text holds a space and arrives as one argument; like a click count, it is an ending
    /// that allows the screenshot.
    /// </summary>
    [Fact]
    public void ARunCanEndAtALogLineWithItsScreenshot()
    {
        LaunchOptions o = LaunchOptions.Parse(["--stop-on-log", "Stars shown", "--screenshot", "stars.png"], out string? error);
        Assert.Null(error);
        Assert.Equal(("Stars shown", "stars.png"), (o.StopOnLog, o.Screenshot));
    }

    /// <summary>
    /// Each row is one flag and the argument after it. A following "--" flag is not swallowed as
    /// the value: "--scene --frames" reports a missing value. A single dash is read as a value, so
    /// "-3" reaches the number check. Whole numbers above the limit get a "too big" message, as
    /// 100000 does for a width of at most 7680, while −100000 or "1e3" get the general one.
    /// </summary>
    [Theory]
    [InlineData("--stop-after-clicks", "none", "--stop-after-clicks takes a whole number of at least 1, not 'none'")]
    [InlineData("--look", "pretty", "--look takes metaball, circle-sdf or raymarch, not 'pretty'")]
    [InlineData("--frames", "0", "--frames takes a whole number of at least 1, not '0'")]
    [InlineData("--dt", "fast", "--dt takes seconds between 0 and 1, not 'fast'")]
    [InlineData("--screenshot", "a.png", "--screenshot needs --frames N, --stop-after-clicks N or --stop-on-log TEXT (the screenshot is taken from the last frame)")]
    [InlineData("--scene", "--frames", "--scene needs a value")]
    [InlineData("--ab-sample", "--frames", "--ab-sample needs a value")]
    [InlineData("--ab-sample", " ", "--ab-sample needs a sample name")]
    [InlineData("--stop-on-log", "--frames", "--stop-on-log needs a value")]
    [InlineData("--seed", "-3", "--seed takes a whole number of at least 0, not '-3'")]
    [InlineData("--guides-report", "g.json", "--guides-report needs --frames N (the positions are those of the last frame)")]
    [InlineData("--guides-report", "--autostart", "--guides-report needs a value")]
    [InlineData("--level", "--headless", "--level needs a value")]
    [InlineData("--frames", "99999999999", "--frames: 99999999999 is too big for it (it takes a whole number of at least 1, at most 2147483647)")]
    [InlineData("--width", "100000", "--width: 100000 is too big for it (it takes a whole number from 64 to 7680)")]
    [InlineData("--width", "-100000", "--width takes a whole number from 64 to 7680, not '-100000'")]
    [InlineData("--level", "1e3", "--level takes a whole number of at least 1, not '1e3'")]
    [InlineData("--seed", "99999999999999999999999", "--seed: 99999999999999999999999 is too big for it (it takes a whole number from 0 to 18446744073709551615)")]
    public void BadFlagsGiveAClearMessage(string flag, string value, string message)
    {
        LaunchOptions.Parse([flag, value], out string? error);
        // The whole message must match, unlike in the editor test, and the returned options are
        // ignored.
        Assert.Equal(message, error);
    }
}
