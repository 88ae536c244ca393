using Gloop.Engine.Settings;

namespace Gloop.Desktop;

/// <summary>
/// Where the game keeps the player's files. Settings: <c>--settings PATH</c>, else the
/// GLOOP_SETTINGS variable, else $XDG_CONFIG_HOME/gloop/settings.json. Log: <c>--log PATH</c>,
/// else GLOOP_LOG, else $XDG_DATA_HOME/gloop/gloop.log (~/.local/share when unset or relative). Analytics:
/// beside the log, named after it (gloop.log gives gloop.analytics.jsonl). Always from the
/// parsed flags, so a flag's missing value is never taken for a path.
/// </summary>
public static class UserPaths
{
    /// <summary>The settings file for these options.</summary>
    public static string SettingsFile(LaunchOptions o) => o.Settings ?? SettingsStore.DefaultPath();

    /// <summary>The log file for these options.</summary>
    public static string LogFile(LaunchOptions o)
    {
        if (o.Log is { } flag)
        {
            return flag;
        }
        string? env = Environment.GetEnvironmentVariable("GLOOP_LOG");
        if (!string.IsNullOrWhiteSpace(env))
        {
            return env;
        }
        string data = UserHome.XdgFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), UserHome.Folder(), Path.Combine(".local", "share"));
        return Path.Combine(data, "gloop", "gloop.log");
    }

    /// <summary>The local analytics file for these options: next to the log file, named after it.</summary>
    public static string AnalyticsFile(LaunchOptions o) => Path.ChangeExtension(LogFile(o), ".analytics.jsonl");
}
