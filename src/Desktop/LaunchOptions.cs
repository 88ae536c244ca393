using System.Globalization;
using Gloop.Rendering;
using Gloop.Shell;

namespace Gloop.Desktop;

/// <summary>
/// Window and scene flags: <c>--scene NAME</c>, <c>--level N</c>, <c>--look metaball|circle-sdf|raymarch</c>,
/// <c>--frames N</c>, <c>--dt SECONDS</c>, <c>--screenshot PATH</c>, <c>--bench-frames N</c>,
/// <c>--profile-drawing</c> (where the drawing time goes), <c>--width W</c>, <c>--height H</c>, <c>--demo</c> (scripted input of a sample scene),
/// <c>--stop-after-clicks N</c> (end the run, taking the screenshot, at the Nth widget click),
/// <c>--stop-on-log TEXT</c> (end it at the frame a log line containing TEXT was written),
/// <c>--screenshot-on-log TEXT PATH</c> (save that frame to PATH and go on),
/// <c>--dev</c> (the developer panel shown from the start; F1 toggles it),
/// <c>--autostart</c> (play begins without the start screen), <c>--guides-report PATH</c> (the
/// arrow's and eyes' screen positions at the last frame, for window tests),
/// and the development switches <c>--ab-sample NAME</c> (plays as a member of that A/B sample)
/// and <c>--seed N</c> (fixes the game's random draws).
/// Unknown flags are left for others (settings, log).
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>Scene to load: the game's level scene unless a sample is asked for.</summary>
    public string Scene { get; init; } = LevelScene.SceneName;

    /// <summary>Let the route bot play the level (for watching and screenshots).</summary>
    public bool Bot { get; init; }

    /// <summary>Begin play at once, without waiting on the start screen (automation).</summary>
    public bool AutoStart { get; init; }

    /// <summary>File the guides' screen positions are written to at the last frame (a development switch); null for none.</summary>
    public string? GuidesReport { get; init; }

    /// <summary>Level number to play first (1 = the first level), null for the saved level.</summary>
    public int? Level { get; init; }

    /// <summary>Look of the surface demo.</summary>
    public SurfaceLook Look { get; init; } = SurfaceLook.Metaball;

    /// <summary>Frames to run (0: until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Fixed frame time in seconds (null: measured).</summary>
    public float? Dt { get; init; }

    /// <summary>Screenshot of the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames measured for the frame-time report.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Time every render command and print where the drawing goes.</summary>
    public bool ProfileDrawing { get; init; }

    /// <summary>Window width.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Scripted demo input for screenshots (sample scenes that have it).</summary>
    public bool Demo { get; init; }

    /// <summary>Widget clicks after which the run ends (0: never).</summary>
    public int StopAfterClicks { get; init; }

    /// <summary>End the run (taking the screenshot) at the frame a log line containing this was written; null never.</summary>
    public string? StopOnLog { get; init; }

    /// <summary>A log text and the path to save the screenshot of the frame it is first logged in (the run goes on); null for none.</summary>
    public (string Text, string Path)? ScreenshotOnLog { get; init; }

    /// <summary>Show the developer panel from the start.</summary>
    public bool Dev { get; init; }

    /// <summary>A/B sample to play in, replacing this install's assignment (a development switch); null for none.</summary>
    public string? AbSample { get; init; }

    /// <summary>Seed of the game's random draws; null draws one per run.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Reads the flags; a bad value gives an error text instead.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (flag)
            {
                case "--scene": o = o with { Scene = Need(flag, value, ref error) ?? o.Scene }; i++; break;
                case "--look":
                    SurfaceLook? look = (Need(flag, value, ref error) ?? "") switch
                    {
                        "metaball" => SurfaceLook.Metaball,
                        "circle-sdf" => SurfaceLook.CircleSdf,
                        "raymarch" => SurfaceLook.Raymarch,
                        _ => null,
                    };
                    if (look is null)
                    {
                        error ??= $"--look takes metaball, circle-sdf or raymarch, not '{value}'";
                    }
                    o = o with { Look = look ?? o.Look };
                    i++;
                    break;
                case "--frames": o = o with { Frames = Int(flag, value, 1, ref error) ?? 0 }; i++; break;
                case "--level": o = o with { Level = Int(flag, value, 1, ref error) }; i++; break;
                case "--bot": o = o with { Bot = true }; break;
                case "--autostart": o = o with { AutoStart = true }; break;
                case "--guides-report": o = o with { GuidesReport = Need(flag, value, ref error) }; i++; break;
                case "--bench-frames": o = o with { BenchFrames = Int(flag, value, 1, ref error) ?? 0 }; i++; break;
                case "--width": o = o with { Width = Int(flag, value, 64, ref error) ?? o.Width }; i++; break;
                case "--height": o = o with { Height = Int(flag, value, 64, ref error) ?? o.Height }; i++; break;
                case "--profile-drawing": o = o with { ProfileDrawing = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--stop-after-clicks": o = o with { StopAfterClicks = Int(flag, value, 1, ref error) ?? 0 }; i++; break;
                case "--screenshot": o = o with { Screenshot = Need(flag, value, ref error) }; i++; break;
                case "--stop-on-log": o = o with { StopOnLog = Need(flag, value, ref error) }; i++; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--screenshot-on-log":
                    string? text = Need(flag, value, ref error);
                    string? path = i + 2 < args.Count ? Need(flag, args[i + 2], ref error) : Need(flag, null, ref error);
                    o = o with { ScreenshotOnLog = text is not null && path is not null ? (text, path) : null };
                    i += 2;
                    break;
                case "--ab-sample":
                    string? sample = Need(flag, value, ref error);
                    if (sample is not null && sample.Trim().Length == 0)
                    {
                        error ??= "--ab-sample needs a sample name";
                    }
                    o = o with { AbSample = sample?.Trim() is { Length: > 0 } name ? name : null };
                    i++;
                    break;
                case "--seed":
                    if (ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    {
                        o = o with { Seed = seed };
                    }
                    else
                    {
                        error ??= $"--seed takes a whole number of at least 0, not '{value}'";
                    }
                    i++;
                    break;
                case "--dt":
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && dt > 0f && dt <= 1f)
                    {
                        o = o with { Dt = dt };
                    }
                    else
                    {
                        error ??= $"--dt takes seconds between 0 and 1, not '{value}'";
                    }
                    i++;
                    break;
            }
        }
        if (o.GuidesReport is not null && o.Frames == 0)
        {
            error ??= "--guides-report needs --frames N (the positions are those of the last frame)";
        }
        if (o.Screenshot is not null && o.Frames == 0 && o.StopAfterClicks == 0 && o.StopOnLog is null)
        {
            error ??= "--screenshot needs --frames N, --stop-after-clicks N or --stop-on-log TEXT (the screenshot is taken from the last frame)";
        }
        return o;
    }

    private static string? Need(string flag, string? value, ref string? error)
    {
        if (value is null || value.StartsWith("--", StringComparison.Ordinal))
        {
            error ??= $"{flag} needs a value";
            return null;
        }
        return value;
    }

    private static int? Int(string flag, string? value, int min, ref string? error)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min)
        {
            return n;
        }
        error ??= $"{flag} takes a whole number of at least {min}, not '{value}'";
        return null;
    }
}
