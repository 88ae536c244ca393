using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Gloop.Backend;

/// <summary>
/// Where the drawing time goes, for finding what to cut: when on, the device waits for the GPU
/// (glFinish) after every command and charges the wait to the command's kind within the
/// innermost profiling section, both as wall time and as CPU time of the whole process (the
/// software renderer's threads included; on a busy machine the CPU time is the steadier
/// figure). The waits themselves slow the frame, so the figures are a split of the drawing,
/// not a frame time. Main thread only.
/// </summary>
internal sealed unsafe class DrawProfile
{
    private const int ProcessCpuClock = 2; // CLOCK_PROCESS_CPUTIME_ID

    private readonly Dictionary<string, (double Milliseconds, double CpuMilliseconds, int Count)> _entries = new(StringComparer.Ordinal);
    private readonly Stack<string> _sections = new();
    private delegate* unmanaged<void> _finish;
    private long _mark;
    private double _cpuMark;
    private int _frames;

    /// <summary>Starts timing; false when glFinish cannot be found.</summary>
    public bool Start()
    {
        if (_finish == null)
        {
            _finish = (delegate* unmanaged<void>)GlBlit.Lookup("glFinish");
        }
        return _finish != null;
    }

    /// <summary>Enters a profiling section.</summary>
    public void Push(string? name) => _sections.Push(name ?? "");

    /// <summary>Leaves the innermost section.</summary>
    public void Pop()
    {
        if (_sections.Count > 0)
        {
            _sections.Pop();
        }
    }

    /// <summary>Waits for the GPU and sets the start of the next measured command.</summary>
    public void Begin()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _finish();
        _mark = Stopwatch.GetTimestamp();
        _cpuMark = CpuMilliseconds();
    }

    /// <summary>Waits for the GPU and charges the time since <see cref="Begin"/> to a command kind.</summary>
    public void End(string kind)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _finish();
        double ms = Stopwatch.GetElapsedTime(_mark).TotalMilliseconds;
        double cpu = CpuMilliseconds() - _cpuMark;
        string key = _sections.Count > 0 ? _sections.Peek() + " / " + kind : kind;
        (double sum, double cpuSum, int count) = _entries.GetValueOrDefault(key);
        _entries[key] = (sum + ms, cpuSum + cpu, count + 1);
    }

    /// <summary>Counts a drawn frame.</summary>
    public void EndFrame()
    {
        _frames++;
        _sections.Clear();
    }

    /// <summary>Milliseconds per frame of each entry, largest CPU time first.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        int frames = Math.Max(1, _frames);
        sb.Append(CultureInfo.InvariantCulture, $"drawing split over {_frames} frames, ms per frame (wall, CPU of all threads), waiting for the GPU after each command:\n");
        var rows = _entries.ToList();
        rows.Sort((a, b) => b.Value.CpuMilliseconds.CompareTo(a.Value.CpuMilliseconds));
        double total = 0, totalCpu = 0;
        foreach (var (key, (ms, cpu, count)) in rows)
        {
            total += ms;
            totalCpu += cpu;
            sb.Append(CultureInfo.InvariantCulture, $"  {ms / frames,7:F3} {cpu / frames,8:F3}  {key} ({count / frames} a frame)\n");
        }
        sb.Append(CultureInfo.InvariantCulture, $"  {total / frames,7:F3} {totalCpu / frames,8:F3}  all commands");
        return sb.ToString();
    }

    private static double CpuMilliseconds()
    {
        Timespec t;
        return ClockGetTime(ProcessCpuClock, &t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, Timespec* time);

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
