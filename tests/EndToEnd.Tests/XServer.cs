using System.Diagnostics;

namespace Gloop.Tests;

/// <summary>
/// A private Xvfb display for one test's window: the server picks a free display number and
/// reports it once it accepts clients (no race with other runs for a number, as with
/// "xvfb-run -a"), and only this test draws on it. <see cref="XDoTool"/> sends it real input
/// events. <see cref="Missing"/> says why such tests cannot run here.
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
        if (!line.Wait(GameSlots.Patience) || !int.TryParse(line.Result, out int number))
        {
            _server.Kill();
            throw new InvalidOperationException($"Xvfb did not report a display within {GameSlots.Patience.TotalMinutes:0} minutes");
        }
        Display = $":{number}";
    }

    /// <summary>Why a window test (one that sends real input with xdotool, if <paramref name="realInput"/>) cannot run here, or null.</summary>
    public static string? Missing(bool realInput) =>
        FindOnPath("Xvfb") is null ? "Xvfb is not installed: window test skipped"
        : realInput && FindOnPath("xdotool") is null ? "xdotool is not installed: real-input window test skipped"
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
        if (!p.WaitForExit(GameSlots.Patience))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within {GameSlots.Patience.TotalMinutes:0} minutes");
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
