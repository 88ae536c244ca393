using System.Diagnostics;
using System.Numerics;
using Gloop.Desktop;
using Xunit.Abstractions;

namespace Gloop.Tests.Release;

/// <summary>
/// The Linux download as a player gets it: unpacked with tar into a fresh folder, started with a
/// fresh home folder and no .NET on the PATH (nothing on it at all), in a window on a private
/// X server, in a French session. It prints its version, speaks French, draws the start screen (checked by its colours), keeps the
/// native libraries' chatter off the terminal and writes its files where the README says.
/// </summary>
public sealed class DownloadRunTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Vector4 Green = new(0.3f, 0.8f, 0.38f, 1f);

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-download-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [ReleaseFact]
    public void TheUnpackedLinuxGameRunsWithoutDotnetAndDrawsTheStartScreen()
    {
        string folder = Path.Combine(_dir, "unpacked");
        string home = Path.Combine(_dir, "home");
        string emptyPath = Path.Combine(_dir, "nothing-on-path");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(emptyPath);
        Run("tar", ["-xzf", Path.Combine(ReleaseArchives.Directory!, ReleaseArchives.FileName("linux-x64")), "-C", folder], null);
        string game = Path.Combine(folder, ReleaseArchives.TopFolder("linux-x64"), "Gloop");

        using var x = new XServer(1280, 720);
        // A French desktop: the texts' tables ship in the archive and the game follows the locale.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = emptyPath, ["DISPLAY"] = x.Display, ["LANG"] = "fr_FR.UTF-8" };
        (int code, string text) = Run(game, ["--version"], env);
        Assert.Equal(0, code);
        Assert.Equal(BuildInfo.Describe(), text.Trim());

        string shot = Path.Combine(_dir, "start.png");
        (code, text) = Run(game, ["--frames", "180", "--dt", "0.0166667", "--screenshot", shot], env);
        output.WriteLine(text);
        Assert.Equal(0, code);
        Assert.Contains($"{BuildInfo.Describe()} starting", text);
        Assert.Contains("First frame drawn", text);
        Assert.Contains("Language: Français (fr)", text);
        Assert.Contains("GPU objects left: 0", text);
        // Only the game's own lines reach the terminal: no ALSA, raylib or GLFW chatter.
        Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches(@"^\[(info|warning)\] ", l));
        Assert.True(File.Exists(Path.Combine(home, ".config", "gloop", "settings.json")), "no settings under the fresh home");
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "gloop", "gloop.log")), "no log under the fresh home");

        PngImage image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        AssertNear(image, ScreenLayout.Center("Play") + new Vector2(-100f, 30f), Green, "the play button");
        (float white, float dark) = image.TextShares(ScreenLayout.Of("Start title"));
        // Over the dark ground beside the arena (the overview keeps the level clear of the title), only the text is white.
        Assert.True(white > 0.1f && dark > 0.05f, $"the level title is not drawn (white {white:P0}, dark {dark:P0})");
        // The arena's surround is teal in the corners.
        foreach (Vector2 corner in new[] { new Vector2(20f, 700f), new Vector2(1260f, 700f) })
        {
            (float r, float g, float b) = image[(int)corner.X, (int)corner.Y];
            Assert.True(g > r + 0.1f && b > r + 0.1f, $"the corner at {corner} is not teal ({r:F2}, {g:F2}, {b:F2})");
        }
    }

    private static void AssertNear(PngImage image, Vector2 at, Vector4 expected, string what)
    {
        (float r, float g, float b) = image[(int)at.X, (int)at.Y];
        Assert.True(MathF.Abs(r - expected.X) + MathF.Abs(g - expected.Y) + MathF.Abs(b - expected.Z) < 0.2f, $"{what} at {at}: ({r:F2}, {g:F2}, {b:F2})");
    }

    // Runs a program with exactly the given environment (the machine's own when null).
    private static (int Code, string Output) Run(string file, string[] args, IReadOnlyDictionary<string, string>? environment)
    {
        using IDisposable slot = GameSlots.Take();
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        if (environment is not null)
        {
            info.Environment.Clear();
            foreach ((string k, string v) in environment)
            {
                info.Environment[k] = v;
            }
        }
        using Process p = Process.Start(info)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not exit within three minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
