using Gloop.Backend;
using Gloop.DebugTools;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Metaballs;
using Gloop.Samples;
using Gloop.Services;
using Gloop.Shell;
using Gloop.Shell.Screens;

namespace Gloop.Desktop;

/// <summary>Opens the window on a scene chosen by the command-line flags and runs it.</summary>
public static class GameLauncher
{
    /// <summary>The scenes the window can start, by name.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [LevelScene.SceneName, SurfaceDemo.SceneName, LevelSample.SceneName, MeshGrowthSample.SceneName, SoundCheck.SceneName, WidgetsSample.SceneName, SurfaceDebugScene.SceneName];

    /// <summary>Runs the window; returns the process exit code (2 for bad flags).</summary>
    public static int Run(string[] args)
    {
        LaunchOptions options = LaunchOptions.Parse(args, out string? error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // One settings file per user, opened once; the game's components find it as a service.
        // A seed of its own per run, so colour rotations and the A/B assignment differ between installs.
        ulong seed = options.Seed ?? (ulong)System.Random.Shared.NextInt64();
        Log.Info("Random seed {0} (replay with --seed {0})", seed);
        // Sound and rumble go through raylib; the window host opens both after the window and
        // closes them before it.
        var world = new World(new WorldOptions
        {
            Settings = new SettingsStore(UserPaths.SettingsFile(args)),
            Seed = seed,
            Audio = new RaylibAudioOutput(),
            Haptics = new GamepadHaptics(),
        });
        StartPublisherServices(world, args, options);
        // The game's sounds are made in code, once, before the first scene.
        GameSounds sounds = GameSounds.Create();
        world.Services.Set(sounds);
        Log.Info("Game sounds made in {0:F0} ms", sounds.SynthesisMilliseconds);
        if (!Register(world, options))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", SceneNames)}");
            return 2;
        }
        // The pause menu's quit button ends the loop; automation may end it on a log line.
        var quit = new QuitRequest();
        world.Services.Set(quit);
        using LogWatch? watch = options.StopOnLog is { } text ? new LogWatch(text) : null;
        using LogWatch? shoot = options.ScreenshotOnLog is { } shot ? new LogWatch(shot.Text) : null;
        world.Scenes.Load(options.Scene);
        var host = new GameHost(new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            FixedDeltaTime = options.Dt,
            ScreenshotPath = options.Screenshot,
            BenchFrames = options.BenchFrames,
            ProfileDrawing = options.ProfileDrawing,
            StopWhen = () => quit.Requested || (watch?.Seen ?? false) || (options.StopAfterClicks > 0 && world.Widgets.ClickCount >= options.StopAfterClicks),
            ScreenshotNow = () => shoot?.TakeSeen() == true ? options.ScreenshotOnLog!.Value.Path : null,
            SurfaceMilliseconds = () => world.FindObjectOfType<MetaballMeshGenerator>()?.LastLateStepMilliseconds ?? 0,
        });
        int code = host.Run(world);
        Log.Info("Window closed; GPU objects left: {0}; audio objects left: {1}", host.LeakedGpuResources, host.LeakedAudioResources);
        return code != 0 ? code : host.LeakedGpuResources == 0 && host.LeakedAudioResources == 0 ? 0 : 3;
    }

    /// <summary>
    /// The publisher services, simulated on this machine: the configuration from
    /// assets/publisher.json, the game's own adverts, analytics in a file next to the log.
    /// They exist before the first scene loads and survive every load.
    /// </summary>
    private static void StartPublisherServices(World world, string[] args, LaunchOptions options)
    {
        QZConfig config = QZConfigFile.Load(Path.Combine(AppContext.BaseDirectory, "assets", "publisher.json"));
        if (options.AbSample is not null)
        {
            config.ABForcedSample = options.AbSample;
        }
        world.Services.Set(new PublisherOptions
        {
            Config = config,
            Adverts = new SimulatedAdverts(),
            Analytics = new JsonLinesAnalytics(UserPaths.AnalyticsFile(args)),
            // --ab-sample is itself the development switch; debug builds also honour the file's forced sample.
            DevelopmentBuild = IsDebugBuild || options.AbSample is not null,
        });
        QZManager.Create(world);
    }

    // What the flags add to every load of the level scene: the bot, the scripted walk to a prop, the guides report.
    private static void LevelExtras(World world, LaunchOptions options)
    {
        if (options.Bot)
        {
            world.CreateObject("Auto play").AddComponent<AutoPlay>();
        }
        if (options.Demo)
        {
            world.CreateObject("Guides demo").AddComponent<GuidesDemo>();
        }
        if (options.GuidesReport is { } path)
        {
            GuideReport report = world.CreateObject("Guides report").AddComponent<GuideReport>();
            report.Path = path;
            report.Frame = options.Frames;
        }
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    private static bool Register(World world, LaunchOptions options)
    {
        switch (options.Scene)
        {
            case LevelScene.SceneName:
                if (options.Level is int n)
                {
                    // Plays level n and goes on from there: the saved level index and the level
                    // number the screens show are both set to it (past the last template the
                    // index starts over from the first, as it does after a victory on the last).
                    world.Services.Settings.SetInt(SettingKeys.Level, n - 1);
                    world.Services.Settings.SetInt(SettingKeys.CurrentLevel, n);
                }
                GameBoot.Install(world, LevelCatalog.Load(LevelCatalog.DefaultDirectory), autoStart: options.AutoStart, extras: w => LevelExtras(w, options), developerPanel: options.Dev, look: options.Look);
                return true;
            case SurfaceDemo.SceneName:
                SurfaceDemo.Register(world.Scenes, options.Look);
                return true;
            case LevelSample.SceneName:
                LevelSample.Register(world.Scenes, options.Look);
                return true;
            case MeshGrowthSample.SceneName:
                MeshGrowthSample.Register(world.Scenes);
                return true;
            case SoundCheck.SceneName:
                SoundCheck.Register(world.Scenes);
                return true;
            case WidgetsSample.SceneName:
                WidgetsSample.Register(world.Scenes, options.Demo);
                return true;
            case SurfaceDebugScene.SceneName:
                SurfaceDebugScene.Register(world.Scenes, options.Demo);
                return true;
            default:
                return false;
        }
    }
}
