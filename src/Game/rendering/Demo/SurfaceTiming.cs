using System.Diagnostics;

namespace Gloop;

/// <summary>
/// Main-thread milliseconds the surface cost in the last frame: the generator's late step, in
/// which it waits for its jobs, adds texture coordinates and uploads the mesh. Measured by two
/// <see cref="SurfaceTimingMark"/> components whose late steps run just before and just after
/// the generator's. For frame-time reports only.
/// </summary>
public static class SurfaceTiming
{
    private static long s_start;

    /// <summary>Milliseconds of the last measured frame.</summary>
    public static double LastMilliseconds { get; private set; }

    internal static void Start() => s_start = Stopwatch.GetTimestamp();

    internal static void Stop() => LastMilliseconds = Stopwatch.GetElapsedTime(s_start).TotalMilliseconds;
}
