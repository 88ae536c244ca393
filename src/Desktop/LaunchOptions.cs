using System.Globalization;
using Gloop.Bots;
using Gloop.Rendering;
using Gloop.Shell.Scene;

namespace Gloop.Desktop;

/// <summary>
/// The game's flags (see <see cref="Usage"/>), each also written <c>--flag=value</c>. An unknown
/// flag, a missing or bad value, or flags that do not go together give an error text naming
/// them; the program prints it and exits with 2.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>One line per flag, for error messages and --help.</summary>
    public const string Usage = """
        Gloop [flags]            the game in a window (or headless with --headless)
          --scene NAME           level (default), surface-demo, level-sample, mesh-growth, sound-check, widgets, surface-debug, outlines
          --level N              play level N and go on from there (sets the saved level)
          --edit [LEVEL.json]    the level editor on that file (a new level when there is none yet); with --bot the route bot plays what you play from it
          --bot [good|bad|mixed|person] a bot plays: the route bot (default; in the window it leaves the end screens to you), one that plays badly on purpose, either by turns, or one that plays with the keys as a person does
          --headless             no window: step the level scene with a fixed frame time (--frames N, else until stopped)
          --no-surface           headless: leave the metaball surface out (the game plays the same, faster)
          --record FILE          record the first attempt as a replay file
          --replay FILE          play a replay file back and check it frame by frame
          --frames N             run N frames, then exit
          --dt SECONDS           fixed frame time (default in the window: measured; headless and replays: 1/60)
          --screenshot FILE.png  screenshot of the last frame (needs --frames or --stop-after-clicks)
          --bench-frames N       print the frame times of the last N frames
          --profile-drawing      time every render command and print where the drawing goes (with --bench-frames)
          --width W, --height H  window size (default 1280 × 720, smaller to fit the screen; 64 to 7680 wide, 64 to 4320 high)
          --look LOOK            surface demo look: metaball, circle-sdf or raymarch
          --demo                 scripted input of a sample scene (in the level: a walk to a prop, for the guides)
          --autostart            play begins without the start screen
          --guides-report FILE   the arrow's and eyes' screen positions at the last frame (needs --frames)
          --chain-log            log the player's and the carried blobs' positions through play
          --stop-after-clicks N  end the run at the Nth widget click
          --stop-on-log TEXT     end the run at the frame a log line containing TEXT was written
          --screenshot-on-log TEXT FILE.png  save the frame TEXT is first logged in and go on
          --dev                  the developer panel shown from the start (F1 toggles it)
          --settings FILE        settings file (default $XDG_CONFIG_HOME/gloop/settings.json)
          --log FILE             log file (default $XDG_DATA_HOME/gloop/gloop.log)
          --seed N               fix the game's random draws
          --ab-sample NAME       play as a member of that A/B sample (development switch)
          --stats FILE           write memory and frame-time figures every game minute (soak runs)
          --trace-settings       print every settings write on the standard output (kill tests)
        Gloop solve|mesh|sounds ...   headless tools (see docs)
        Gloop --version          the version and the commit it was built from
        """;

    /// <summary>The widest window the game opens (an 8K screen): wider ones fail in the display server.</summary>
    public const int MaxWidth = 7680;

    /// <summary>The tallest window the game opens.</summary>
    public const int MaxHeight = 4320;

    private static readonly HashSet<string> Switches = new(StringComparer.Ordinal) { "--headless", "--no-surface", "--demo", "--autostart", "--dev", "--profile-drawing", "--trace-settings", "--chain-log" };

    /// <summary>Scene to load: the game's level scene unless a sample is asked for.</summary>
    public string Scene { get; init; } = LevelScene.SceneName;

    /// <summary>Who plays the level (nobody: the devices steer).</summary>
    public BotKind BotKind { get; init; }

    /// <summary>Whether a bot plays.</summary>
    public bool Bot => BotKind != BotKind.None;

    /// <summary>Begin play at once, without waiting on the start screen (automation).</summary>
    public bool AutoStart { get; init; }

    /// <summary>File the guides' screen positions are written to at the last frame (a development switch); null for none.</summary>
    public string? GuidesReport { get; init; }

    /// <summary>Open the level editor instead of the game.</summary>
    public bool Edit { get; init; }

    /// <summary>The level file the editor opens and saves; null for a new level saved as new-level.json.</summary>
    public string? EditPath { get; init; }

    /// <summary>Level number to play first (1 = the first level), null for the saved level.</summary>
    public int? Level { get; init; }

    /// <summary>Look of the surface demo.</summary>
    public SurfaceLook Look { get; init; } = SurfaceLook.Metaball;

    /// <summary>Frames to run (0: until the window closes or the run is stopped).</summary>
    public int Frames { get; init; }

    /// <summary>Fixed frame time in seconds (null: measured in the window, 1/60 headless and for replays).</summary>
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

    /// <summary>Whether the player asked for a window size (--width or --height); otherwise the window fits the screen.</summary>
    public bool SizeAsked { get; init; }

    /// <summary>Scripted demo input for screenshots (sample scenes that have it).</summary>
    public bool Demo { get; init; }

    /// <summary>Log where the player and the blobs it carries are, through play (<see cref="Bots.ChainLog"/>).</summary>
    public bool ChainLog { get; init; }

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

    /// <summary>No window: the level scene stepped with a fixed frame time.</summary>
    public bool Headless { get; init; }

    /// <summary>Leave the metaball surface out of a headless run.</summary>
    public bool NoSurface { get; init; }

    /// <summary>Replay file to write with the first attempt.</summary>
    public string? Record { get; init; }

    /// <summary>Replay file to play back.</summary>
    public string? Replay { get; init; }

    /// <summary>File for the soak figures.</summary>
    public string? Stats { get; init; }

    /// <summary>Print every settings write on the standard output.</summary>
    public bool TraceSettings { get; init; }

    /// <summary>The settings file flag's value (UserPaths resolves the file).</summary>
    public string? Settings { get; init; }

    /// <summary>The log file flag's value (UserPaths resolves the file).</summary>
    public string? Log { get; init; }

    /// <summary>The frame time a run uses: the flag's, else 1/60 where it must be fixed (headless, records, replays), else measured.</summary>
    public float? FixedDt => Dt ?? (Headless || Record is not null || Replay is not null ? 1f / 60f : null);

    /// <summary>Reads the flags; a bad one gives an error text instead.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            bool inline = false;
            int eq = flag.IndexOf('=', StringComparison.Ordinal);
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = flag[(eq + 1)..];
                flag = flag[..eq];
                inline = true;
                if (Switches.Contains(flag) || flag == "--bot" && value.Length == 0)
                {
                    error ??= $"{flag} takes no value";
                    continue;
                }
            }
            if (flag.StartsWith("--", StringComparison.Ordinal) && !seen.Add(flag))
            {
                error ??= $"{flag} is given twice";
            }
            if (flag == "--screenshot-on-log")
            {
                // Two values: the log text and the file (the text may be written --screenshot-on-log=TEXT).
                int next = inline ? i + 1 : i + 2;
                string? text = Need(flag, value, ref error);
                string? shot = Need(flag, next < args.Count ? args[next] : null, ref error);
                o = o with { ScreenshotOnLog = text is not null && shot is not null ? (text, shot) : null };
                i = next;
                continue;
            }
            bool took = true;
            o = Read(o, flag, value, inline, ref error, ref took);
            if (took && !inline)
            {
                i++;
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

    private static LaunchOptions Read(LaunchOptions o, string flag, string? value, bool inline, ref string? error, ref bool took)
    {
        switch (flag)
        {
            case "--scene": return o with { Scene = Need(flag, value, ref error) ?? o.Scene };
            case "--look": return o with { Look = LookOf(value, ref error) ?? o.Look };
            case "--frames": return o with { Frames = Int(flag, value, 1, ref error) ?? 0 };
            case "--level": return o with { Level = Int(flag, value, 1, ref error) };
            case "--bench-frames": return o with { BenchFrames = Int(flag, value, 1, ref error) ?? 0 };
            case "--width": return o with { Width = Int(flag, value, 64, ref error, MaxWidth) ?? o.Width, SizeAsked = true };
            case "--height": return o with { Height = Int(flag, value, 64, ref error, MaxHeight) ?? o.Height, SizeAsked = true };
            case "--stop-after-clicks": return o with { StopAfterClicks = Int(flag, value, 1, ref error) ?? 0 };
            case "--screenshot": return o with { Screenshot = Need(flag, value, ref error) };
            case "--record": return o with { Record = Need(flag, value, ref error) };
            case "--replay": return o with { Replay = Need(flag, value, ref error) };
            case "--stats": return o with { Stats = Need(flag, value, ref error) };
            case "--guides-report": return o with { GuidesReport = Need(flag, value, ref error) };
            case "--stop-on-log": return o with { StopOnLog = Need(flag, value, ref error) };
            case "--settings": return o with { Settings = Need(flag, value, ref error) };
            case "--log": return o with { Log = Need(flag, value, ref error) };
            case "--ab-sample":
                string? sample = Need(flag, value, ref error);
                if (sample is not null && sample.Trim().Length == 0)
                {
                    error ??= "--ab-sample needs a sample name";
                }
                return o with { AbSample = sample?.Trim() is { Length: > 0 } name ? name : null };
            case "--seed":
                if (ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                {
                    return o with { Seed = seed };
                }
                error ??= value is not null && TooBig(value, long.MaxValue)
                    ? $"--seed: {value} is too big for it (it takes a whole number from 0 to {ulong.MaxValue})"
                    : $"--seed takes a whole number of at least 0, not '{value}'";
                return o;
            case "--dt":
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && dt > 0f && dt <= 1f)
                {
                    return o with { Dt = dt };
                }
                error ??= $"--dt takes seconds between 0 and 1, not '{value}'";
                return o;
        }
        took = false;
        switch (flag)
        {
            case "--headless": return o with { Headless = true };
            case "--no-surface": return o with { NoSurface = true };
            case "--demo": return o with { Demo = true };
            case "--chain-log": return o with { ChainLog = true };
            case "--autostart": return o with { AutoStart = true };
            case "--dev": return o with { Dev = true };
            case "--profile-drawing": return o with { ProfileDrawing = true };
            case "--trace-settings": return o with { TraceSettings = true };
            case "--bot":
                // The kind is optional: "--bot" alone is the route bot.
                BotKind? kind = value switch { "good" => BotKind.Good, "bad" => BotKind.Bad, "mixed" => BotKind.Mixed, "person" => BotKind.Person, _ => null };
                took = kind is not null;
                if (kind is null && inline)
                {
                    error ??= $"--bot takes good, bad, mixed or person, not '{value}'";
                }
                return o with { BotKind = kind ?? BotKind.Good };
            case "--edit":
                // The file is optional: "--edit" alone starts a new level.
                took = value is { Length: > 0 } && !value.StartsWith('-');
                if (inline && !took)
                {
                    error ??= $"--edit takes a level file, not '{value}'";
                }
                return o with { Edit = true, EditPath = took ? value : null };
        }
        error ??= flag.StartsWith('-')
            ? $"unknown option '{flag}' (Gloop --help lists the options)"
            : $"unexpected argument '{flag}' (Gloop --help lists the options)";
        return o;
    }

    private static SurfaceLook? LookOf(string? value, ref string? error)
    {
        SurfaceLook? look = value switch
        {
            "metaball" => SurfaceLook.Metaball,
            "circle-sdf" => SurfaceLook.CircleSdf,
            "raymarch" => SurfaceLook.Raymarch,
            _ => null,
        };
        if (look is null)
        {
            error ??= value is null || value.StartsWith("--", StringComparison.Ordinal) ? "--look needs a value" : $"--look takes metaball, circle-sdf or raymarch, not '{value}'";
        }
        return look;
    }

    private static string? Need(string flag, string? value, ref string? error)
    {
        if (value is null || value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal))
        {
            error ??= $"{flag} needs a value";
            return null;
        }
        return value;
    }

    private static int? Int(string flag, string? value, int min, ref string? error, int max = int.MaxValue)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
        {
            return n;
        }
        if (value is null || value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal))
        {
            error ??= $"{flag} needs a value";
            return null;
        }
        string range = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
        error ??= TooBig(value, max)
            ? $"{flag}: {value} is too big for it (it takes {range}{(max == int.MaxValue ? $", at most {int.MaxValue}" : "")})"
            : $"{flag} takes {range}, not '{value}'";
        return null;
    }

    // Digits only, above the most the flag takes (however many): a number too big says so, not "not a number".
    private static bool TooBig(string value, long max)
    {
        ReadOnlySpan<char> digits = value.AsSpan().TrimStart('+').TrimStart('0');
        return !value.AsSpan().TrimStart('+').IsEmpty && !value.AsSpan().TrimStart('+').ContainsAnyExceptInRange('0', '9')
            && (digits.Length > 18 || long.Parse(digits.IsEmpty ? "0" : digits, CultureInfo.InvariantCulture) > max);
    }
}
