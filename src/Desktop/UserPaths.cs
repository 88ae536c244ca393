using Gloop.Engine.Settings;

namespace Gloop.Desktop;

/// <summary>
/// Where the game keeps the player's files. Settings: <c>--settings PATH</c>, else the
/// GLOOP_SETTINGS variable, else $XDG_CONFIG_HOME/gloop/settings.json. Log: <c>--log PATH</c>,
/// else GLOOP_LOG, else $XDG_DATA_HOME/gloop/gloop.log (~/.local/share when unset). Analytics:
/// beside the log, named after it (gloop.log gives gloop.analytics.jsonl).
/// </summary>
public static class UserPaths
{
    /// <summary>The settings file for these command-line arguments.</summary>
    public static string SettingsFile(IReadOnlyList<string> args) => FlagValue(args, "--settings") ?? SettingsStore.DefaultPath();

    /// <summary>The log file for these command-line arguments.</summary>
    public static string LogFile(IReadOnlyList<string> args)
    {
        string? flag = FlagValue(args, "--log");
        if (flag is not null)
        {
            return flag;
        }
        string? env = Environment.GetEnvironmentVariable("GLOOP_LOG");
        if (!string.IsNullOrWhiteSpace(env))
        {
            return env;
        }
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(data, "gloop", "gloop.log");
    }

    /// <summary>The local analytics file for these command-line arguments: next to the log file, named after it.</summary>
    public static string AnalyticsFile(IReadOnlyList<string> args) => Path.ChangeExtension(LogFile(args), ".analytics.jsonl");

    /// <summary>The value after <paramref name="flag"/> (as "--flag value" or "--flag=value"), or null.</summary>
    public static string? FlagValue(IReadOnlyList<string> args, string flag)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == flag && i + 1 < args.Count)
            {
                return args[i + 1];
            }
            if (args[i].StartsWith(flag + "=", StringComparison.Ordinal))
            {
                return args[i][(flag.Length + 1)..];
            }
        }
        return null;
    }
}
