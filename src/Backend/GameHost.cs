using System.Diagnostics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.IO;
using Gloop.Engine.Rendering;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// The native window and main loop: polls input, steps the world, draws its cameras through the
/// render pipeline, draws the widget layer over them and presents, at the clock's target frame
/// rate (or unpaced for automation). F11 or Alt+Enter toggles fullscreen. When the world's audio
/// and haptics are the raylib ones (<see cref="RaylibAudioOutput"/>, <see cref="GamepadHaptics"/>),
/// the host opens them after the window, updates them after each step and closes them before the
/// window. Every GPU and audio object is freed before the window closes.
/// </summary>
public sealed class GameHost
{
    private readonly HostOptions _options;
    private string _profileReport = "";

    /// <summary>A host with the given options.</summary>
    public GameHost(HostOptions options) => _options = options;

    /// <summary>GPU objects still alive after the last run closed its window (0 when nothing leaked).</summary>
    public int LeakedGpuResources { get; private set; }

    /// <summary>Native audio objects still alive after the last run closed its window (0 when nothing leaked).</summary>
    public int LeakedAudioResources { get; private set; }

    /// <summary>Times a GPU mesh buffer had to be replaced by a larger one during the last run.</summary>
    public int MeshBufferGrowths { get; private set; }

    /// <summary>Whether a screenshot of the last run could not be written (the run then ends with exit 1).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>The frame-time report of the last run, when benchmarking.</summary>
    public FrameTimes Times { get; } = new();

    /// <summary>Opens the window and runs the world until it closes or the frame count is reached; returns the exit code.</summary>
    public int Run(World world)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // raylib goes on into a crash after its window library fails: such a failure ends the
        // game here, with the line that explains it.
        NativeLog.WhileOpening(() => Raylib.InitWindow(_options.Width, _options.Height, _options.Title), WindowFailed);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The game window could not be opened (is a display available?)");
            return 1;
        }
        if (_options.FitScreen)
        {
            FitToMonitor();
        }
        Log.Info("Window {0} × {1}", Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowIcon.Apply(_options.IconDirectory);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.Unpaced ? 0 : world.Clock.TargetFrameRate);
        // The audio device lives inside the window's life: opened after it, closed before it.
        var audio = world.Services.Audio as RaylibAudioOutput;
        var haptics = world.Services.Haptics as GamepadHaptics;
        audio?.Open();
        haptics?.Open();
        int exitCode = 0;
        var device = new RaylibRenderDevice(_options.ShaderDirectory) { Profile = _options.ProfileDrawing };
        var pipeline = new RenderPipeline(device);
        var widgets = new WidgetRenderer(_options.ShaderDirectory, world.Widgets.Font, world.Widgets.ExtraCharacters);
        var lines = new DebugLineRenderer();
        try
        {
            exitCode = Loop(world, device, pipeline, widgets, lines, audio, haptics);
            _profileReport = device.ProfileReport;
        }
        catch (Exception e)
        {
            Log.Exception("Main loop", e);
            exitCode = 1;
        }
        finally
        {
            // Ending the world runs every destruction call, so the surface generator returns
            // its native buffers before the process goes.
            world.Dispose();
            pipeline.DefaultRenderer.ReleaseTextures();
            widgets.Dispose();
            MeshBufferGrowths = device.MeshReallocations;
            Log.Info("GPU mesh buffers grew {0} times", MeshBufferGrowths);
            device.Dispose();
            LeakedGpuResources = GpuResources.Live;
            if (LeakedGpuResources != 0)
            {
                Log.Error("GPU objects left alive at exit: {0}", GpuResources.Describe());
            }
            haptics?.Close();
            audio?.Close();
            LeakedAudioResources = AudioResources.Live;
            if (LeakedAudioResources != 0)
            {
                Log.Error("Audio objects left alive at exit: {0}", AudioResources.Describe());
            }
            Raylib.CloseWindow();
        }
        if (_options.BenchFrames > 0)
        {
            Console.WriteLine(Times.Report());
        }
        if (_options.ProfileDrawing)
        {
            Console.WriteLine(_profileReport);
        }
        return exitCode;
    }

    /// <summary>The smallest window the game shrinks its default one to, whatever the screen.</summary>
    public const int MinFitWidth = 320, MinFitHeight = 180;

    /// <summary>
    /// The asked size when the monitor holds it; else the largest window of the asked shape that
    /// fits the monitor with a margin left for a task bar and the title bar, never below
    /// <see cref="MinFitWidth"/> × <see cref="MinFitHeight"/>.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (width, height);
        }
        if (width <= monitorWidth && height <= monitorHeight)
        {
            return (width, height);
        }
        // A tenth of the screen (at most 80 pixels each way) stays free around the shrunk window.
        int roomW = monitorWidth - Math.Min(80, monitorWidth / 10), roomH = monitorHeight - Math.Min(80, monitorHeight / 10);
        double scale = Math.Min((double)roomW / width, (double)roomH / height);
        int w = Math.Max(MinFitWidth, (int)(width * scale)), h = Math.Max(MinFitHeight, (int)(height * scale));
        return (w, h);
    }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        (int fw, int fh) = Fit(w, h, mw, mh);
        if (fw == w && fh == h)
        {
            return;
        }
        Raylib.SetWindowSize(fw, fh);
        System.Numerics.Vector2 origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - fw) / 2, (int)origin.Y + (mh - fh) / 2);
        Log.Info("The {0} × {1} screen is smaller than the {2} × {3} window: it opens at {4} × {5}", mw, mh, w, h, fw, fh);
    }

    private int Loop(World world, RaylibRenderDevice device, RenderPipeline pipeline, WidgetRenderer widgets, DebugLineRenderer lines, RaylibAudioOutput? audio, GamepadHaptics? haptics)
    {
        int frames = Math.Max(_options.Frames, _options.BenchFrames > 0 ? _options.BenchFrames + 30 : 0);
        int frame = 0;
        while (!Raylib.WindowShouldClose() && (frames == 0 || frame < frames))
        {
            frame++;
            long start = Stopwatch.GetTimestamp();
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            RaylibInput.Poll(world.Input);
            float dt = _options.FixedDeltaTime ?? Raylib.GetFrameTime();
            world.Step(dt);
            audio?.Update();
            haptics?.Update();
            double surface = _options.SurfaceMilliseconds?.Invoke() ?? 0;
            long stepped = Stopwatch.GetTimestamp();

            int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
            Raylib.BeginDrawing();
            device.BeginFrame(w, h);
            if (pipeline.CamerasDrawn == 0)
            {
                // Without cameras nothing overwrites the back buffer.
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
            }
            pipeline.Render(world, w, h);
            device.EndFrame();
            long scene = Stopwatch.GetTimestamp();
            lines.Draw(world, w, h);
            // The widget layer over the finished 3D frame.
            widgets.Draw(world.Widgets.BuildDrawList(), w, h);
            Rlgl.DrawRenderBatchActive();
            long drawn = Stopwatch.GetTimestamp();
            bool last = (frames > 0 && frame == frames) || (_options.StopWhen?.Invoke() ?? false);
            if (last && _options.ScreenshotPath is { } path)
            {
                SaveScreenshot(path);
            }
            if (_options.ScreenshotNow?.Invoke() is { } extra)
            {
                SaveScreenshot(extra);
            }
            if (_options.ReadScreen?.Invoke() is { } reader)
            {
                ReadScreen(reader);
            }
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            if (frame == 1)
            {
                // The start-up figure of docs/release.md (the process's start time is kept to 10 ms).
                Log.Info("First frame drawn {0:F0} ms after the process started", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
            }
            int warmup = frames - _options.BenchFrames;
            if (_options.BenchFrames > 0 && frame > warmup)
            {
                double sim = Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds;
                Times.Add(sim - surface, surface, Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds, Stopwatch.GetElapsedTime(start, end).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(stepped, scene).TotalMilliseconds, Stopwatch.GetElapsedTime(scene, drawn).TotalMilliseconds, Stopwatch.GetElapsedTime(drawn, end).TotalMilliseconds);
            }
            if (last)
            {
                break;
            }
        }
        return ScreenshotFailed ? 1 : 0;
    }

    private static unsafe void ReadScreen(Action<byte[], int, int> reader)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                reader(pixels, image.Width, image.Height);
            }
            else
            {
                Log.Error("The screen read back in format {0}, not RGBA; nothing was checked", image.Format);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void WindowFailed(string line)
    {
        StartFailure.Report(line);
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(1);
    }

    // The frame is encoded in memory and written whole or not at all: a full disk or a folder
    // that takes no files leaves no cut PNG, and the run ends with exit 1.
    private unsafe void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        Image image = Raylib.LoadImageFromScreen();
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        Raylib.UnloadImage(image);
        byte[] bytes = png is null || size <= 0 ? [] : new ReadOnlySpan<byte>(png, size).ToArray();
        if (png is not null)
        {
            Raylib.MemFree(png);
        }
        string error = "the frame could not be encoded";
        if (bytes.Length > 0 && SafeFile.WriteWhole(full, bytes, out error, makeFolders: true))
        {
            Log.Info("Screenshot saved to {0}", full);
            return;
        }
        ScreenshotFailed = true;
        Log.Error("Screenshot '{0}' could not be written ({1})", full, error);
    }
}
