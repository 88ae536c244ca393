using System.Diagnostics;

namespace Gloop.Tests;

/// <summary>
/// Gives a process of the game started by a test a home of its own in a folder of the test: its
/// HOME and XDG folders (settings, log, analytics, caches) and its settings and log files lie
/// there, so no test reads or writes a file of the user's, nor one of another test.
/// </summary>
internal static class PrivateHome
{
    /// <summary>
    /// The start of the game executable built beside the tests with <paramref name="args"/>, its
    /// output redirected, its home in <paramref name="dir"/>, on <paramref name="display"/> (or,
    /// when null, with no display at all).
    /// </summary>
    public static ProcessStartInfo Game(string dir, string? display, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gloop.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        Apply(start, dir);
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        return start;
    }

    /// <summary>Points the process's home, XDG folders, settings and log into <paramref name="dir"/>.</summary>
    public static void Apply(ProcessStartInfo start, string dir)
    {
        start.Environment["HOME"] = Path.Combine(dir, "home");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        start.Environment.Remove("XDG_RUNTIME_DIR");
        start.Environment["GLOOP_LOG"] = Path.Combine(dir, "gloop.log");
        start.Environment["GLOOP_SETTINGS"] = Path.Combine(dir, "settings.json");
    }
}
