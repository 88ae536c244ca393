namespace Gloop.Backend;

/// <summary>How the window runs: size, automation (fixed frames and dt, screenshot) and benchmarking.</summary>
public sealed record HostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Gloop";

    /// <summary>Initial window width in screen units.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Initial window height in screen units.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Shrink the window (same shape, with a margin) to fit a smaller monitor and centre it; off keeps the size as given.</summary>
    public bool FitScreen { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Fixed frame time in seconds; null uses the measured frame time.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>PNG written from the last frame before exiting (with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames measured for the frame-time report; 0 reports nothing.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Times every render command (waiting for the GPU after each) and prints the split with the frame report.</summary>
    public bool ProfileDrawing { get; init; }

    /// <summary>Folder holding the GLSL shader files.</summary>
    public string ShaderDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "shaders");

    /// <summary>Folder holding the window icon's PNG files (gloop-SIZE.png).</summary>
    public string IconDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "icon");

    /// <summary>
    /// Milliseconds the last frame spent waiting for the surface jobs, as the game measures it;
    /// reported apart from the rest of the simulation.
    /// </summary>
    public Func<double>? SurfaceMilliseconds { get; init; }

    /// <summary>
    /// Asked after each frame is drawn: true makes that frame the last (the screenshot is taken
    /// from it). Automation stops a window on a game event (a click) this way.
    /// </summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>
    /// Asked after every frame is drawn: a path to save that frame's screenshot to, or null. The
    /// run goes on; automation takes pictures of screens along the way.
    /// </summary>
    public Func<string?>? ScreenshotNow { get; init; }

    /// <summary>
    /// Asked after every frame is drawn: a reader of that frame's pixels (RGBA bytes, rows from
    /// the top, width, height), or null. Checks that compare the drawn image with an expected one
    /// read it this way, in the frame it was drawn.
    /// </summary>
    public Func<Action<byte[], int, int>?>? ReadScreen { get; init; }

    /// <summary>Runs the window without pacing to the target frame rate (automation and benchmarks).</summary>
    public bool Unpaced => Frames > 0 || BenchFrames > 0;
}
