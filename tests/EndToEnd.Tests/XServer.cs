using System.Diagnostics;

namespace Gloop.Tests;

/// <summary>
/// A private Xvfb display for a test that sends real input events with xdotool: the server picks
/// a free display number and reports it once it accepts clients. <see cref="Unavailable"/> says
/// why such tests cannot run here (Xvfb or xdotool not installed).
/// </summary>
internal sealed class XServer : IDisposable
{
    private readonly Process _server;

    public XServer(int width, int height)
    {
        var start = new ProcessStartInfo(FindOnPath("Xvfb")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        Task<string?> line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            _server.Kill();
            throw new InvalidOperationException("Xvfb did not report a display within 30 seconds");
        }
        Display = $":{number}";
    }

    /// <summary>Why these tests cannot run here, or null.</summary>
    public static string? Unavailable =>
        FindOnPath("Xvfb") is null ? "Xvfb is not installed: real-input window test skipped"
        : FindOnPath("xdotool") is null ? "xdotool is not installed: real-input window test skipped"
        : null;

    /// <summary>The display name, for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>Runs xdotool on this display and returns its output; a failure throws with its message.</summary>
    public string XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo(FindOnPath("xdotool")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = Display;
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within a minute");
        }
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        }
        return output.Result;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }

    public static string? FindOnPath(string name)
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
