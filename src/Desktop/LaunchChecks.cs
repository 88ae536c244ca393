using Gloop.Bots;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.IO;
using Gloop.Engine.Settings;
using Gloop.Gameplay.LevelData;
using Gloop.Shell.Scene;

namespace Gloop.Desktop;

/// <summary>
/// The checks a run passes before anything opens, the log included: flags that need the window
/// or the level scene, flags that cannot go together, and every file the run reads or writes.
/// A file it writes must be free or hold a file of the game's own of that kind (never a user's
/// file, a folder, a link, a FIFO or a device), in a folder that exists or can be made, takes
/// new files and has room; no file may be named for two outputs. Each problem is one line
/// naming the flag and the file; the program exits with 2 on it, having created nothing. The
/// settings and the log in their default places are refused only for what stands at the path: a
/// folder there that takes no files runs the game without saving (settings) or with the log on
/// the console only.
/// </summary>
public static class LaunchChecks
{
    /// <summary>The first problem with these options, or null.</summary>
    public static string? Problem(LaunchOptions o, IReadOnlyList<string> sceneNames)
    {
        if (!sceneNames.Contains(o.Scene))
        {
            return $"unknown scene '{o.Scene}' (scenes: {string.Join(", ", sceneNames)})";
        }
        bool level = o.Scene == LevelScene.SceneName;
        if (!level && (o.Bot || o.Headless || o.Record is not null || o.Replay is not null || o.Level is not null))
        {
            return $"--bot, --headless, --record, --replay and --level play the level scene, not '{o.Scene}'";
        }
        if (o.Edit && (o.Headless || o.Replay is not null || o.Record is not null || o.Level is not null || o.BotKind is not (BotKind.None or BotKind.Good) || o.Demo || o.AutoStart || o.GuidesReport is not null))
        {
            return "--edit opens the level editor in the window: it does not go with --headless, --replay, --record, --level, --demo, --autostart, --guides-report or a bot other than the route bot";
        }
        if (o.Edit && o.EditPath is { } edit && !edit.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            return $"--edit opens a level file: '{edit}' does not end in .json";
        }
        if (o.Headless && (o.Screenshot is not null || o.BenchFrames > 0 || o.ProfileDrawing || o.StopAfterClicks > 0 || o.ScreenshotOnLog is not null || o.Demo || o.GuidesReport is not null || o.Width != 1280 || o.Height != 720))
        {
            return "--screenshot, --bench-frames, --profile-drawing, --stop-after-clicks, --screenshot-on-log, --demo, --guides-report, --width and --height need the window (not --headless)";
        }
        if (o.NoSurface && (!o.Headless || o.Replay is not null))
        {
            return "--no-surface is for headless runs that are not replays (a replay builds the surface if its recording did)";
        }
        if (o.Replay is not null && (o.Bot || o.Record is not null || o.Level is not null || o.Seed is not null || o.AbSample is not null))
        {
            return "--replay plays a recorded attempt as it was: it does not go with --bot, --record, --level, --seed or --ab-sample";
        }
        if (o.Screenshot is not null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot writes a PNG file: '{o.Screenshot}' does not end in .png";
        }
        if (o.ScreenshotOnLog is { } shot && !shot.Path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot-on-log writes a PNG file: '{shot.Path}' does not end in .png";
        }
        return SameFileTwice(o)
            ?? Input("--replay", o.Replay, ReplayFile.MaxFileBytes)
            ?? Output("--screenshot", o.Screenshot, "a PNG image", IsPng)
            ?? Output("--screenshot-on-log", o.ScreenshotOnLog?.Path, "a PNG image", IsPng)
            ?? Output("--record", o.Record, "a Gloop replay", ReplayFile.IsReplayText)
            ?? Output("--stats", o.Stats, "Gloop soak figures", SoakStats.IsStatsText)
            ?? Output("--guides-report", o.GuidesReport, "a Gloop guides report", IsGuidesReport)
            ?? Output("--edit", o.EditPath, "a Gloop level", LevelLoader.IsLevelText)
            ?? Named(o.Settings is not null ? "--settings" : "the settings file", SettingsStore.Problem(UserPaths.SettingsFile(o), defaultPlace: o.Settings is null), o.Settings is null)
            ?? Output("--settings", o.Settings, "", null)
            ?? Named(o.Log is not null ? "--log" : "the log file", SafeFile.TargetProblem(UserPaths.LogFile(o), "a Gloop log", FileLogSink.IsLogText), o.Log is null)
            ?? Output("--log", o.Log, "", null)
            ?? Named("the analytics file beside the log", SafeFile.TargetProblem(UserPaths.AnalyticsFile(o), "Gloop analytics", IsAnalytics), false);
    }

    /// <summary>
    /// Makes the folders of the run's outputs once every check has passed, so an attempt is never
    /// played into a folder that is not there; the problem, or null.
    /// </summary>
    public static string? MakeFolders(LaunchOptions o)
    {
        foreach ((string flag, string? path) in Outputs(o))
        {
            if (path is null || Path.GetDirectoryName(Path.GetFullPath(path)) is not { Length: > 0 } folder)
            {
                continue;
            }
            if ((flag == "--settings" && o.Settings is null) || (flag == "--log" && o.Log is null))
            {
                // The settings and the log in their default places: a folder that cannot be made
                // there runs the game without saving, or with the log on the console, and says so.
                continue;
            }
            if (SafeFile.MakeFolder(folder) is { } problem)
            {
                return $"{flag}: the folder '{folder}' cannot be made ({problem})";
            }
        }
        return null;
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/>, or null (any file of the game's kind accepted).</summary>
    public static string? WritableFile(string what, string? path) => Output(what, path, "", null);

    /// <summary>Whether the bytes begin a PNG image.</summary>
    public static bool IsPng(byte[] head) => head.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']);

    /// <summary>Whether the bytes begin a guides report (<c>{ "frame": ...</c>); any other JSON object is another program's.</summary>
    public static bool IsGuidesReport(byte[] head) => StartsWithKey(head, "frame"u8);

    /// <summary>Whether the bytes begin the analytics beside the log (<c>{"time": ...</c> lines).</summary>
    public static bool IsAnalytics(byte[] head) => StartsWithKey(head, "time"u8);

    // A JSON object whose first key is the one the game writes first: "{", then that key in quotes.
    private static bool StartsWithKey(ReadOnlySpan<byte> head, ReadOnlySpan<byte> key)
    {
        ReadOnlySpan<byte> s = head.TrimStart(" \t\r\n"u8);
        if (s.IsEmpty || s[0] != (byte)'{')
        {
            return false;
        }
        s = s[1..].TrimStart(" \t\r\n"u8);
        return s.Length > key.Length + 1 && s[0] == (byte)'"' && s[1..].StartsWith(key) && s[key.Length + 1] == (byte)'"';
    }

    private static IEnumerable<(string Flag, string? Path)> Outputs(LaunchOptions o) =>
    [
        ("--screenshot", o.Screenshot), ("--screenshot-on-log", o.ScreenshotOnLog?.Path), ("--record", o.Record), ("--stats", o.Stats),
        ("--guides-report", o.GuidesReport), ("--edit", o.EditPath), ("--settings", UserPaths.SettingsFile(o)), ("--log", UserPaths.LogFile(o)),
    ];

    private static string? SameFileTwice(LaunchOptions o)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        IEnumerable<(string Flag, string? Path)> files = [.. Outputs(o), ("the analytics file beside the log", UserPaths.AnalyticsFile(o)), ("--replay", o.Replay)];
        foreach ((string flag, string? path) in files)
        {
            if (path is null || !TryFull(path, out string full))
            {
                continue;
            }
            if (seen.TryGetValue(full, out string? first))
            {
                return $"{first} and {flag} name the same file '{path}': give each its own";
            }
            seen[full] = flag;
        }
        return null;
    }

    private static string? Input(string flag, string? path, long limit)
    {
        if (path is null)
        {
            return null;
        }
        string full = TryFull(path, out string f) ? f : path;
        if (SafeFile.TooLong(full) is { } tooLong)
        {
            return $"{flag}: {tooLong}";
        }
        PathKind kind = SafeFile.KindOf(full, out long size);
        if (kind == PathKind.Link)
        {
            // A file the run only reads may be reached through a link, as any program's input may;
            // what the link leads to must be a regular file.
            kind = SafeFile.KindOf(SafeFile.LinkTarget(full) ?? full, out size);
            if (kind == PathKind.Missing)
            {
                return $"{flag}: '{path}' is a symbolic link that leads nowhere";
            }
        }
        return kind switch
        {
            PathKind.Missing => $"{flag}: '{path}': no such file",
            PathKind.File when size > limit => $"{flag}: '{path}' is {SafeFile.Size(size)}; the most such a file may be is {SafeFile.Size(limit)}",
            PathKind.File => null,
            _ => $"{flag}: '{path}' is {SafeFile.Describe(kind)}, not a file",
        };
    }

    private static string? Output(string flag, string? path, string what, Func<byte[], bool>? isOurs) =>
        path is null ? null : SafeFile.CheckOutput(path, what, isOurs, folderMayBeMade: true) is { } problem ? $"{flag}: {problem}" : null;

    private static string? Named(string what, string? problem, bool fromEnvironment) =>
        problem is null ? null : $"{what}: {problem}{(fromEnvironment ? " (the place comes from GLOOP_SETTINGS, GLOOP_LOG or the XDG folders)" : "")}";

    private static bool TryFull(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = path;
            return false;
        }
    }
}
