using System.Diagnostics;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// Starts that cannot go as planned, run as a player meets them: the real program from a copy
/// of its folder, with a home folder of its own and only the environment each case sets. Each
/// problem is one line on the terminal saying what is wrong and what to do, and a non-zero exit
/// where the game cannot go on; without a sound device, or a folder for its settings or log, the
/// game plays on after saying so. No
/// native library's own chatter (GLFW, raylib, ALSA) and no crash reaches the terminal.
/// </summary>
public sealed class StartupProblemTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string, string, string> Displays() => new()
    {
        { "no DISPLAY", "", "Gloop needs a display, and none was found (DISPLAY is not set)", "xvfb-run -a ./Gloop" },
        { "a display no server answers on", ":987", "Gloop could not open the display ':987'", "set DISPLAY to a display you can use" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void WithoutADisplayTheStartEndsWithOneLine(string what, string display, string line, string hint)
    {
        var env = new Dictionary<string, string>();
        if (display.Length > 0)
        {
            env["DISPLAY"] = display;
        }
        (int code, string stdout, string stderr) = Run(ProgramFolder(), env, "--frames", "5");
        AssertOneLine(what, code, 1, stdout, stderr, line);
        Assert.Contains(hint, stderr);
    }

    [WindowFact]
    public void WithoutOpenGl33TheStartEndsWithOneLine()
    {
        using var x = new XServer(1280, 720);
        // Mesa then offers OpenGL 3.0 and no 3.3 context.
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["MESA_GL_VERSION_OVERRIDE"] = "3.0" };
        (int code, string stdout, string stderr) = Run(ProgramFolder(), env, "--frames", "5");
        AssertOneLine("OpenGL 3.0 only", code, 1, stdout, stderr, "Gloop needs OpenGL 3.3, which this graphics driver does not offer");
        Assert.Contains("libgl1-mesa-dri", stderr);
    }

    [WindowFact]
    public void WithoutASoundDeviceTheGamePlaysOnAfterOneLine()
    {
        using var x = new XServer(1280, 720);
        // An ALSA set-up that names no device, and no sound server.
        string alsa = Path.Combine(_dir, "no-devices.conf");
        File.WriteAllText(alsa, "");
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["ALSA_CONFIG_PATH"] = alsa, ["PULSE_SERVER"] = "unix:/nonexistent" };
        (int code, string stdout, string stderr) = Run(ProgramFolder(), env, "--frames", "30");
        AssertOneLine("no sound device", code, 0, stdout, stderr, "[warning] No audio device could be opened; the game plays without sound");
        Assert.Contains("Start screen in place", stdout);
    }

    public static TheoryData<string, string> Folders() => new()
    {
        { "XDG_CONFIG_HOME", "Settings file '/proc/gloop-nowhere/gloop/settings.json'" },
        { "XDG_DATA_HOME", "Log file '/proc/gloop-nowhere/gloop/gloop.log' could not be opened" },
    };

    // The player named no folder: the game plays on, without saving or with its log on the
    // console, and its first line on the terminal names the folder and says so.
    [Theory]
    [MemberData(nameof(Folders))]
    public void AFolderThatCannotTakeThePlayersFilesLetsTheGamePlayOnAndSaysSo(string variable, string line)
    {
        // Nobody, root included, can make a folder inside /proc.
        var env = new Dictionary<string, string> { [variable] = "/proc/gloop-nowhere" };
        (int code, string stdout, string stderr) = Run(ProgramFolder(), env, "--headless", "--frames", "5");
        Assert.Equal(0, code);
        Assert.Contains("Level placed", stdout);
        string first = Lines(stderr).First();
        Assert.Contains(line, first);
        Assert.Matches("this run's changes are not saved|logging to the console only", first);
    }

    public static TheoryData<string, string, string> Damage() => new()
    {
        { "remove", "shaders/lit.glsl", "shaders/lit.glsl' is missing" },
        { "cut short", "fonts/Quicksand-Bold.ttf", "fonts/Quicksand-Bold.ttf' is damaged" },
        { "change", "shaders/ui_text.glsl", "shaders/ui_text.glsl' is damaged" },
        { "remove folder", "levels", "levels/" },
        { "remove", "files.sha256", "list of its files" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AMissingOrDamagedFileOfTheGameEndsTheStartWithOneLine(string how, string name, string line)
    {
        string folder = ProgramFolder();
        string path = Path.Combine(folder, "assets", name);
        switch (how)
        {
            case "remove": File.Delete(path); break;
            case "remove folder": Directory.Delete(path, recursive: true); break;
            case "cut short": File.WriteAllBytes(path, File.ReadAllBytes(path)[..1000]); break;
            default: File.AppendAllText(path, "\n// changed\n"); break;
        }
        (int code, string stdout, string stderr) = Run(folder, new Dictionary<string, string>(), "--headless", "--frames", "5");
        AssertOneLine($"{how} {name}", code, 1, stdout, stderr, line);
        Assert.Contains("unpack the game's download again", stderr);
    }

    private void AssertOneLine(string what, int code, int expected, string stdout, string stderr, string line)
    {
        output.WriteLine($"{what}: exit {code}\n{stdout}{stderr}");
        Assert.Equal(expected, code);
        Assert.Contains(line, Assert.Single(Lines(stderr)));
        // Everything else the terminal shows is the game's own information lines.
        Assert.All(Lines(stdout), l => Assert.StartsWith("[info] ", l));
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // A copy of the program beside the tests (its assemblies, raylib and assets), so a case can damage its files.
    private string ProgramFolder()
    {
        string folder = Path.Combine(_dir, "game");
        if (Directory.Exists(folder))
        {
            return folder;
        }
        string from = AppContext.BaseDirectory;
        Directory.CreateDirectory(folder);
        foreach (string file in Directory.GetFiles(from).Where(f => Path.GetFileName(f) is var n && (n.StartsWith("Gloop", StringComparison.Ordinal) || n == "Raylib-cs.dll")))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
        foreach (string sub in new[] { "assets", Path.Combine("runtimes", "linux-x64") })
        {
            foreach (string file in Directory.GetFiles(Path.Combine(from, sub), "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        return folder;
    }

    // The game with a fresh home and only PATH, HOME and the case's variables.
    private (int Code, string Stdout, string Stderr) Run(string folder, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using IDisposable slot = GameSlots.Take();
        string home = Directory.CreateDirectory(Path.Combine(_dir, "home-" + Guid.NewGuid().ToString("N"))).FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = home };
        info.ArgumentList.Add(Path.Combine(folder, "Gloop.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        string path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        string? dotnetRoot = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        info.Environment.Clear();
        info.Environment["PATH"] = path;
        info.Environment["HOME"] = home;
        if (dotnetRoot is not null)
        {
            info.Environment["DOTNET_ROOT"] = dotnetRoot;
        }
        foreach ((string k, string v) in environment)
        {
            info.Environment[k] = v;
        }
        using Process p = Process.Start(info)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within three minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
