using System.Diagnostics;

namespace Gloop.Tests;

/// <summary>
/// Runs the game executable (built next to the tests) in a window: on the existing DISPLAY, or
/// under "xvfb-run -a" with a 1280×720×24 screen when there is none. When neither is possible
/// (no DISPLAY and Xvfb not installed) <see cref="Unavailable"/> says why and the test skips.
/// </summary>
internal static class GameProcess
{
    /// <summary>Why window tests cannot run here, or null.</summary>
    public static string? Unavailable =>
        HasDisplay || FindOnPath("xvfb-run") is not null ? null : "no DISPLAY and Xvfb (xvfb-run) is not installed: window test skipped";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the game with the arguments and returns its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(params string[] args) => Run(null, args);

    /// <summary>Runs the game with extra environment variables and the arguments; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string gloop = Path.Combine(AppContext.BaseDirectory, "Gloop.dll");
        var start = new ProcessStartInfo
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (HasDisplay)
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(gloop);
        }
        else
        {
            start.FileName = FindOnPath("xvfb-run")!;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x720x24");
            start.ArgumentList.Add("dotnet");
            start.ArgumentList.Add(gloop);
        }
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Every run starts from fresh files of its own, never the user's nor another run's.
        string home = Directory.CreateTempSubdirectory("gloop-e2e-").FullName;
        start.Environment["GLOOP_LOG"] = Path.Combine(home, "gloop.log");
        start.Environment["GLOOP_SETTINGS"] = Path.Combine(home, "settings.json");
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        try
        {
            using Process p = Process.Start(start)!;
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not exit within three minutes");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
