using Gloop.Backend;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Gloop.Metaballs;
using Gloop.Samples;

namespace Gloop.Desktop;

/// <summary>Opens the window on a scene chosen by the command-line flags and runs it.</summary>
public static class GameLauncher
{
    /// <summary>The scenes the window can start, by name.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [SurfaceDemo.SceneName, MeshGrowthSample.SceneName, WidgetsSample.SceneName];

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
        var world = new World(new WorldOptions { Settings = new SettingsStore(UserPaths.SettingsFile(args)) });
        if (!Register(world, options))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", SceneNames)}");
            return 2;
        }
        world.Scenes.Load(options.Scene);
        var host = new GameHost(new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            FixedDeltaTime = options.Dt,
            ScreenshotPath = options.Screenshot,
            BenchFrames = options.BenchFrames,
            StopWhen = options.StopAfterClicks > 0 ? () => world.Widgets.ClickCount >= options.StopAfterClicks : null,
            SurfaceMilliseconds = () => world.FindObjectOfType<MetaballMeshGenerator>()?.LastLateStepMilliseconds ?? 0,
        });
        int code = host.Run(world);
        Log.Info("Window closed; GPU objects left: {0}", host.LeakedGpuResources);
        return code != 0 ? code : host.LeakedGpuResources == 0 ? 0 : 3;
    }

    private static bool Register(World world, LaunchOptions options)
    {
        switch (options.Scene)
        {
            case SurfaceDemo.SceneName:
                SurfaceDemo.Register(world.Scenes, options.Look);
                return true;
            case MeshGrowthSample.SceneName:
                MeshGrowthSample.Register(world.Scenes);
                return true;
            case WidgetsSample.SceneName:
                WidgetsSample.Register(world.Scenes, options.Demo);
                return true;
            default:
                return false;
        }
    }
}
