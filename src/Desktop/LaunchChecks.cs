using Gloop.Bots;
using Gloop.Desktop.Commands;
using Gloop.Shell.Scene;

namespace Gloop.Desktop;

/// <summary>
/// The checks a run passes before anything opens: flags that need the window or the level
/// scene, flags that cannot go together, and every path the run will write (a settings file
/// that is a folder, a screenshot under a file, a replay whose folder cannot be made). Each
/// problem is one line naming the flag or the file; the program exits with 2 on it.
/// </summary>
public static class LaunchChecks
{
    /// <summary>The first problem with these options, or null.</summary>
    public static string? Problem(LaunchOptions o, string settingsPath, IReadOnlyList<string> sceneNames)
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
        return WritableFile("--screenshot", o.Screenshot)
            ?? WritableFile("--screenshot-on-log", o.ScreenshotOnLog?.Path)
            ?? WritableFile("--record", o.Record)
            ?? WritableFile("--stats", o.Stats)
            ?? WritableFile("--guides-report", o.GuidesReport)
            ?? WritableFile("--edit", o.EditPath)
            ?? SettingsProblem(settingsPath, o.Settings is not null);
    }

    private static string? SettingsProblem(string path, bool fromFlag)
    {
        string? problem = WritableFile(fromFlag ? "--settings" : "the settings file", path);
        return problem is null || fromFlag ? problem : problem + " (from GLOOP_SETTINGS or XDG_CONFIG_HOME)";
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/> (it is a folder, or a file stands where a folder of its path must be), or null.</summary>
    public static string? WritableFile(string what, string? path)
    {
        if (path is null)
        {
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{what}: '{path}' is not a usable path ({e.Message})";
        }
        if (Directory.Exists(full))
        {
            return $"{what}: '{path}' is a folder, not a file";
        }
        return OutputSet.FileInTheWay(full) is { } dir ? $"{what}: '{path}' cannot be written: '{dir}' is a file, not a folder" : null;
    }
}
