using Gloop.Backend;
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Collections;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Samples;
using Gloop.Services;
using Gloop.Shell;
using Gloop.Shell.Scene;
using Gloop.Shell.Screens;

namespace Gloop.Desktop;

/// <summary>
/// Runs the game as the flags ask: the level scene in the window (played by a person, a bot or
/// a replay), the level scene headless, or a sample scene in the window. Checks every flag and
/// path first; SIGTERM, SIGINT and SIGHUP end a run as closing the window does.
/// </summary>
public static class GameLauncher
{
    /// <summary>The scenes the window can start, by name.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [LevelScene.SceneName, SurfaceDemo.SceneName, LevelSample.SceneName, MeshGrowthSample.SceneName, SoundCheck.SceneName, WidgetsSample.SceneName, SurfaceDebugScene.SceneName, OutlineScene.SceneName];

    /// <summary>
    /// Reads and checks the whole command line; the options, or null with the one line that says
    /// what is wrong. Once everything passes, the folders of the run's outputs are made.
    /// </summary>
    public static LaunchOptions? Check(string[] args, out string? error)
    {
        LaunchOptions options = LaunchOptions.Parse(args, out error);
        error ??= LaunchChecks.Problem(options, SceneNames) ?? LaunchChecks.MakeFolders(options);
        return error is null ? options : null;
    }

    /// <summary>
    /// Runs the game as checked options ask; returns the process exit code (1 for a failed run or
    /// replay, 3 for leaks). <paramref name="logOnConsoleOnly"/>: the log file could not be opened,
    /// so the screens send the player to the terminal rather than the log.
    /// </summary>
    public static int Run(LaunchOptions options, bool logOnConsoleOnly = false)
    {
        using var signals = new ShutdownSignals();
        if (StartProblem(window: !options.Headless) is { } problem)
        {
            StartFailure.Report(problem);
            return 1;
        }
        if (options.Edit)
        {
            return RunEditor(options, signals);
        }
        if (options.Scene != LevelScene.SceneName)
        {
            return RunSample(options, signals);
        }
        var run = new LevelRun(options) { LogOnConsoleOnly = logOnConsoleOnly };
        World? world = run.CreateWorld(window: !options.Headless, out string error);
        if (world is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        int code = options.Headless ? RunHeadless(world, run, signals) : RunWindow(world, run, signals);
        return run.Finish(world, code);
    }

    // What the machine or the install lacks for the game to start at all: its own files, and
    // for the window a display (the window library would crash without one).
    private static string? StartProblem(bool window) =>
        AssetCheck.Problem(AssetCheck.DefaultDirectory) ?? (window ? DisplayCheck.Problem() : null);

    private static int RunHeadless(World world, LevelRun run, ShutdownSignals signals)
    {
        float dt = run.Dt ?? 1f / 60f;
        int frames = run.Options.Frames;
        long done = 0;
        int code = 0;
        using LogWatch? watch = run.Options.StopOnLog is { } text ? new LogWatch(text) : null;
        try
        {
            while (!signals.Requested && !run.Quit.Requested && !(watch?.Seen ?? false) && (frames == 0 || done < frames) && !run.PlaybackDone)
            {
                world.Step(dt);
                done++;
                run.Stats?.Frame(world);
            }
        }
        catch (Exception e)
        {
            Log.Exception("Headless run", e);
            code = 1;
        }
        finally
        {
            // Ending the world runs every destruction call: the surface returns its native
            // buffers and a recorded attempt is written.
            run.Stopping(world);
            world.Dispose();
        }
        Log.Info("Headless run ended after {0} frames{1}", done, signals.Signal is { } s ? $" ({s})" : "");
        return code;
    }

    private static int RunWindow(World world, LevelRun run, ShutdownSignals signals, Func<Action<byte[], int, int>?>? readScreen = null)
    {
        LaunchOptions o = run.Options;
        // The pause menu's quit button ends the loop; automation may end it on a log line.
        QuitRequest quit = run.Quit;
        using LogWatch? watch = o.StopOnLog is { } text ? new LogWatch(text) : null;
        using LogWatch? shoot = o.ScreenshotOnLog is { } shot ? new LogWatch(shot.Text) : null;
        var host = new GameHost(new HostOptions
        {
            Width = o.Width,
            Height = o.Height,
            FitScreen = !o.SizeAsked,
            Frames = o.Frames,
            FixedDeltaTime = run.Dt,
            ScreenshotPath = o.Screenshot,
            BenchFrames = o.BenchFrames,
            ProfileDrawing = o.ProfileDrawing,
            StopWhen = () =>
            {
                run.Stats?.Frame(world);
                return signals.Requested || quit.Requested || run.PlaybackDone || (watch?.Seen ?? false)
                    || (o.StopAfterClicks > 0 && world.Widgets.ClickCount >= o.StopAfterClicks);
            },
            ScreenshotNow = () => shoot?.TakeSeen() == true ? o.ScreenshotOnLog!.Value.Path : null,
            SurfaceMilliseconds = () => LevelAttempt.Of(world).Surface?.LastLateStepMilliseconds ?? 0,
            ReadScreen = readScreen,
        });
        int code = host.Run(world);
        Log.Info("Window closed{0}; GPU objects left: {1}; audio objects left: {2}", signals.Signal is { } s ? $" ({s})" : "", host.LeakedGpuResources, host.LeakedAudioResources);
        code = code != 0 ? code : host.LeakedGpuResources == 0 && host.LeakedAudioResources == 0 ? 0 : 3;
        return WatchedLinesSeen(o, watch, shoot) ? code : code != 0 ? code : 1;
    }

    // A picture asked for at a log line that never came is a run that missed its purpose: it says
    // so and exits 1 (a run asked only to stop at the line just says it ran to its end instead).
    private static bool WatchedLinesSeen(LaunchOptions o, LogWatch? watch, LogWatch? shoot)
    {
        bool ok = true;
        if (shoot is { Seen: false } && o.ScreenshotOnLog is { } shot)
        {
            Log.Error("--screenshot-on-log: no log line held '{0}', so '{1}' was not written", shot.Text, shot.Path);
            ok = false;
        }
        if (watch is { Seen: false })
        {
            if (o.Screenshot is { } path)
            {
                Log.Error("--stop-on-log: no log line held '{0}'; the run ran to its end and '{1}' shows its last frame, not that line's", o.StopOnLog!, path);
                ok = false;
            }
            else
            {
                Log.Warning("--stop-on-log: no log line held '{0}'; the run ran to its end", o.StopOnLog!);
            }
        }
        return ok;
    }

    private static int RunSample(LaunchOptions options, ShutdownSignals signals)
    {
        ulong seed = options.Seed ?? (ulong)System.Random.Shared.NextInt64();
        using var settings = new SettingsStore(UserPaths.SettingsFile(options), exclusive: true, followLink: options.Settings is null);
        var world = new World(new WorldOptions
        {
            Settings = settings,
            Seed = seed,
            Audio = new RaylibAudioOutput(),
            Haptics = new GamepadHaptics(),
        });
        world.Services.Set(LevelRun.Publisher(options, new SimulatedAdverts()));
        QZManager.Create(world);
        GameSounds sounds = GameSounds.Create();
        world.Services.Set(sounds);
        Log.Info("Game sounds made in {0:F0} ms", sounds.SynthesisMilliseconds);
        switch (options.Scene)
        {
            case SurfaceDemo.SceneName: SurfaceDemo.Register(world.Scenes, options.Look); break;
            case LevelSample.SceneName: LevelSample.Register(world.Scenes, options.Look); break;
            case MeshGrowthSample.SceneName: MeshGrowthSample.Register(world.Scenes); break;
            case SoundCheck.SceneName: SoundCheck.Register(world.Scenes); break;
            case SurfaceDebugScene.SceneName: SurfaceDebugScene.Register(world.Scenes, options.Demo); break;
            case OutlineScene.SceneName: OutlineScene.Register(world.Scenes); break;
            default: WidgetsSample.Register(world.Scenes, options.Demo); break;
        }
        var run = new LevelRun(options);
        world.Services.Set(run.Quit);
        world.Scenes.Load(options.Scene);
        // The outline check reads the pixels of each pose's last frame.
        Func<Action<byte[], int, int>?>? readScreen = options.Scene == OutlineScene.SceneName ? () => world.FindObjectOfType<OutlinePoses>()?.Reader : null;
        return run.Finish(world, RunWindow(world, run, signals, readScreen));
    }

    // The level editor: its world keeps settings in memory, so what is played from it never
    // moves the player's saved level; the bots' assembly hands the editor the level solver.
    private static int RunEditor(LaunchOptions options, ShutdownSignals signals)
    {
        GameSounds sounds = GameSounds.Create();
        World? world = EditorWorld.Create(options.EditPath, LevelRun.Publisher(options, new SimulatedAdverts()), new RaylibAudioOutput(), new GamepadHaptics(), sounds, options.Bot, out string error);
        if (world is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var run = new LevelRun(options);
        world.Services.Set(run.Quit);
        return run.Finish(world, RunWindow(world, run, signals));
    }

    /// <summary>The log line and the exit code once a run's world is gone: native buffers still alive are a leak.</summary>
    internal static int NativeLeakCheck(int code)
    {
        long live = NativeMemoryTracker.LiveCount;
        Log.Info("Native buffers left: {0}", live);
        if (live != 0)
        {
            Log.Error("Native buffers left alive at exit: {0} ({1} bytes)", live, NativeMemoryTracker.LiveBytes);
            return code != 0 ? code : 3;
        }
        return code;
    }

    // Seeds per run, so colour rotations and the A/B assignment differ between installs.
    internal static ulong DrawSeed(LaunchOptions o)
    {
        ulong seed = o.Seed ?? (ulong)System.Random.Shared.NextInt64();
        Log.Info("Random seed {0} (replay with --seed {0})", seed);
        return seed;
    }

    internal static void SetLevel(ISettingsStore settings, LaunchOptions o)
    {
        if (o.Level is int n)
        {
            // Plays level n and goes on from there: the saved level index and the level number
            // the screens show are both set to it (past the last template the index starts over
            // from the first, as it does after a victory on the last).
            settings.SetInt(SettingKeys.Level, n - 1);
            settings.SetInt(SettingKeys.CurrentLevel, n);
        }
    }

    internal static LevelCatalog Levels() => LevelCatalog.Load(LevelCatalog.DefaultDirectory);
}
