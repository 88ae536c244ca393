using Gloop.Backend;
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Publishing;
using Gloop.Engine.Settings;
using Gloop.Gameplay.LevelData;
using Gloop.Services;
using Gloop.Shell;
using Gloop.Shell.Screens;

namespace Gloop.Desktop;

/// <summary>
/// One run of the level scene as the flags ask: the world (the user's settings, or a replay's
/// own), who plays, the recording or playback of the first attempt, the soak figures, and what
/// the run owes at its end (the replay file written, the playback's verdict, no native buffer
/// left). Main thread.
/// </summary>
internal sealed class LevelRun(LaunchOptions options)
{
    private ReplayDriver? _driver;
    private SettingsStore? _settings;
    private GuideReport? _guides;
    private string? _recordError;
    private bool _recordSaved;

    public LaunchOptions Options { get; } = options;

    public SoakStats? Stats { get; private set; }

    /// <summary>The log file could not be opened: the lines reach the terminal only.</summary>
    public bool LogOnConsoleOnly { get; init; }

    /// <summary>The pause menu's quit button asks the run's loop to end through this.</summary>
    public QuitRequest Quit { get; } = new();

    /// <summary>The frame time of the run: a replay's own, else the flags' (fixed headless and for recordings), else null (measured).</summary>
    public float? Dt { get; private set; } = options.FixedDt;

    /// <summary>The replay being played back has reached its end.</summary>
    public bool PlaybackDone => _driver is { Done: true };

    /// <summary>The publisher services as the desktop makes them: assets/publisher.json (with --ab-sample), the given adverts, analytics beside the log.</summary>
    public static PublisherOptions Publisher(LaunchOptions options, IAdvertProvider adverts)
    {
        QZConfig config = QZConfigFile.Load(Path.Combine(AppContext.BaseDirectory, "assets", "publisher.json"));
        if (options.AbSample is not null)
        {
            config.ABForcedSample = options.AbSample;
        }
        return new PublisherOptions
        {
            Config = config,
            Adverts = adverts,
            Analytics = Analytics(UserPaths.AnalyticsFile(options)),
            // --ab-sample is itself the development switch; debug builds also honour the file's forced sample.
            DevelopmentBuild = IsDebugBuild || options.AbSample is not null,
        };
    }

    // The analytics beside the log. Their folder is the log's, made (or found unmakeable) when the
    // log opened: without it the analytics are off for the run, which the log's warning has said
    // once, rather than a line at every level start.
    private static JsonLinesAnalytics Analytics(string path) =>
        new(path) { Kept = Directory.Exists(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))) };

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <summary>The world of the run with its level scene loaded; null with a message when a file is unusable.</summary>
    public World? CreateWorld(bool window, out string error)
    {
        error = "";
        LevelCatalog catalog = GameLauncher.Levels();
        if (catalog.Levels.Count == 0 && !window)
        {
            // The window says so on its start screen; a headless run has nothing to play.
            error = $"no level can be played: every level file has problems ({catalog.ProblemCount}, told in the log)";
            return null;
        }
        GameSounds? sounds = window ? GameSounds.Create() : null;
        if (sounds is not null)
        {
            Log.Info("Game sounds made in {0:F0} ms", sounds.SynthesisMilliseconds);
        }
        World? world = Options.Replay is { } file ? ReplayWorld(file, catalog, window, sounds, out error) : PlayWorld(catalog, window, sounds);
        if (world is not null && Options.Stats is { } stats)
        {
            // Written whole with each line: a write that fails is told at the end, the file as it was.
            Stats = new SoakStats(stats);
        }
        return world;
    }

    /// <summary>
    /// The run's loop has ended (a frame limit, a quit, a closed window) and the world is about
    /// to go: a playback not yet at its recording's end is stopped there, which is not a
    /// difference from the recording.
    /// </summary>
    public void Stopping(World world)
    {
        if (Options.Replay is not null && _driver is null && !world.IsDisposed)
        {
            world.FindObjectOfType<ReplayDriver>()?.Stop();
        }
    }

    /// <summary>Settles the run after its world is gone; returns the exit code.</summary>
    public int Finish(World world, int code)
    {
        if (!world.IsDisposed)
        {
            Stopping(world);
            world.Dispose();
        }
        if (Options.Record is { } record)
        {
            if (_recordError is not null)
            {
                Console.Error.WriteLine(_recordError);
                code = code != 0 ? code : 1;
            }
            else if (_recordSaved)
            {
                Console.WriteLine($"recorded the attempt in {record}");
            }
        }
        if (Options.Replay is { } replay && _driver is { } driver)
        {
            if (driver.Matched)
            {
                Console.WriteLine($"replay {replay}: all {driver.FramesPlayed} frames match the recording");
            }
            else if (driver.StoppedEarly && driver.FirstMismatch < 0)
            {
                Console.WriteLine($"replay {replay}: stopped early, after {driver.FramesPlayed} of {driver.Replay.Frames} frames; all {driver.FramesPlayed} match the recording");
            }
            else
            {
                Console.Error.WriteLine(driver.FirstMismatch >= 0
                    ? $"replay {replay}: frame {driver.FirstMismatch} of {driver.Replay.Frames} differs from the recording"
                    : $"replay {replay}: stopped after {Math.Min(driver.FramesPlayed, driver.Replay.Frames)} of {driver.Replay.Frames} frames");
                code = code != 0 ? code : 1;
            }
        }
        code = GameLauncher.NativeLeakCheck(code);
        if (Stats is { } stats)
        {
            stats.End(world);
            stats.Dispose();
            if (stats.Failure is { } failure)
            {
                Console.Error.WriteLine($"--stats: '{stats.Path}' could not be written ({failure}); the figures in it stop there");
                code = code != 0 ? code : 1;
            }
        }
        if (_guides?.Error is { } guides)
        {
            Console.Error.WriteLine($"--guides-report: '{Options.GuidesReport}' could not be written ({guides})");
            code = code != 0 ? code : 1;
        }
        if (_settings is { } settings)
        {
            settings.Dispose();
        }
        return code;
    }

    private World PlayWorld(LevelCatalog catalog, bool window, GameSounds? sounds)
    {
        ulong seed = GameLauncher.DrawSeed(Options);
        // The lock beside the file makes a second copy of the game on it read the progress and write nothing.
        _settings = new SettingsStore(UserPaths.SettingsFile(Options), exclusive: true, followLink: Options.Settings is null);
        ISettingsStore settings = _settings;
        if (Options.TraceSettings)
        {
            settings = new TracingSettingsStore(settings);
        }
        GameLauncher.SetLevel(settings, Options);
        // Headless runs take the scripted network: quick adverts that also fail now and then.
        IAdvertProvider adverts = window ? new SimulatedAdverts() : new ScriptedAdverts(seed);
        Replay? record = Options.Record is null ? null : new Replay { Seed = seed, Dt = Options.FixedDt ?? 1f / 60f, Surface = !Options.NoSurface };
        return BotWorld.Create(new BotWorldOptions
        {
            Catalog = catalog,
            Settings = settings,
            Seed = seed,
            Bot = Options.BotKind,
            Publisher = Publisher(Options, adverts),
            Invariants = Options.Bot || Options.Headless || record is not null,
            Surface = !Options.NoSurface,
            Audio = window ? new RaylibAudioOutput() : new SilentAudio(),
            Haptics = window ? new GamepadHaptics() : new SilentHaptics(),
            Sounds = sounds,
            Record = record,
            RecordingFinished = Save,
            AutoStart = Options.AutoStart,
            Extras = DevelopmentExtras,
            DeveloperPanel = Options.Dev,
            LevelEditor = window && Options.Replay is null,
            Look = Options.Look,
            // In the window the route bot alone plays each level for the person watching, who
            // presses next or restart; the bad and mixed bots go on by themselves.
            RouteBotPlaysOn = !window,
            Quit = Quit,
            // The day's level is the player's: offered in the window, by the local calendar date,
            // and left out of recordings (a replay's start names campaign levels only).
            DailyDay = window && record is null ? DateOnly.FromDateTime(DateTime.Now) : null,
            LogOnConsoleOnly = LogOnConsoleOnly,
        }, out _);
    }

    private World? ReplayWorld(string file, LevelCatalog catalog, bool window, GameSounds? sounds, out string error)
    {
        Replay? replay = ReplayFile.Load(file, out error);
        if (replay is null)
        {
            return null;
        }
        if (Options.Dt is { } dt && dt != replay.Dt)
        {
            error = $"--dt {dt} differs from the replay's frame time ({replay.Dt}); leave --dt out";
            return null;
        }
        Dt = replay.Dt; // the recording's, whatever the flags
        Log.Info("Replaying {0}: {1}, {2} frames, seed {3}", file, replay.Level, replay.Frames, replay.Seed);
        World? world = BotWorld.ForReplay(replay, catalog, out _, out error,
            window ? new RaylibAudioOutput() : new SilentAudio(), window ? new GamepadHaptics() : new SilentHaptics(), sounds, d => _driver = d);
        error = world is null ? $"{file}: {error}" : "";
        return world;
    }

    // The window's development switches, on every load of the level scene: the scripted walk to a prop, the guides report.
    private void DevelopmentExtras(World world)
    {
        if (Options.ChainLog)
        {
            world.CreateObject("Chain log").AddComponent<ChainLog>().Attempt = LevelAttempt.Of(world);
        }
        if (Options.Demo)
        {
            world.CreateObject("Guides demo").AddComponent<GuidesDemo>().Attempt = LevelAttempt.Of(world);
        }
        if (Options.GuidesReport is { } path)
        {
            GuideReport report = world.CreateObject("Guides report").AddComponent<GuideReport>();
            _guides = report;
            report.Attempt = LevelAttempt.Of(world);
            report.Path = path;
            report.Frame = Options.Frames;
        }
    }

    private void Save(Replay replay)
    {
        if (Options.Record is not { } path)
        {
            return;
        }
        if (replay.Frames == 0)
        {
            _recordError = $"{path}: nothing was recorded (the run ended before its first frame); no file was written";
            return;
        }
        if (ReplayFile.Save(replay, path, out string error))
        {
            _recordSaved = true;
            Log.Info("Recorded {0} frames of {1} ({2}) in {3}", replay.Frames, replay.Level, replay.Result, path);
        }
        else
        {
            _recordError = error;
        }
    }
}
