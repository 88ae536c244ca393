using System.Diagnostics;
using System.Globalization;
using Gloop.DebugTools;
using Gloop.Engine;
using Gloop.Engine.Collections;

namespace Gloop.Desktop;

/// <summary>
/// The figures of a long run (--stats FILE), one line per minute of game time and one at the
/// end: frames and attempts so far, the managed heap after a full collection, the native
/// buffers alive (count and bytes), and the mean and the slowest frame of the minute in
/// milliseconds of real time. A soak test reads the lines to see that memory stays flat after
/// warm-up. Each line is appended and flushed at once, so a killed run keeps its figures. Main
/// thread; the collection for the heap figure runs once a minute.
/// </summary>
public sealed class SoakStats : IDisposable
{
    private readonly StreamWriter _writer;
    private long _last = Stopwatch.GetTimestamp();
    private double _sum;
    private double _max;
    private int _count;
    private int _minute;

    /// <summary>Opens (replacing) the figures file.</summary>
    public SoakStats(string path)
    {
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        _writer.WriteLine("minute frames attempts managed_kb native_live native_kb frame_ms_mean frame_ms_max");
    }

    /// <summary>After each frame: counts its real time and writes the minute's line when a minute of game time has passed.</summary>
    public void Frame(World world)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        _sum += ms;
        _max = Math.Max(_max, ms);
        _count++;
        int minute = (int)(world.Clock.Time / 60.0);
        if (minute > _minute)
        {
            _minute = minute;
            Write(world, _minute.ToString(CultureInfo.InvariantCulture));
            _last = Stopwatch.GetTimestamp(); // the collection is not a frame's time
        }
    }

    /// <summary>The closing line, after the world is gone: what is left alive.</summary>
    public void End(World world, long frames) => Write(world, "end", frames);

    /// <inheritdoc />
    public void Dispose() => _writer.Dispose();

    private void Write(World world, string minute, long? frames = null)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true) / 1024;
        int attempts = BotSession.Of(world)?.Attempts ?? 0;
        double mean = _count > 0 ? _sum / _count : 0;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{minute} {frames ?? world.Clock.FrameCount} {attempts} {managed} {NativeMemoryTracker.LiveCount} {NativeMemoryTracker.LiveBytes / 1024} {mean:F3} {_max:F3}"));
        _sum = _max = 0;
        _count = 0;
    }
}
