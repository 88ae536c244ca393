using System.Diagnostics;
using System.Globalization;
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Collections;
using Gloop.Engine.IO;
using Gloop.Gameplay;

namespace Gloop.Desktop;

/// <summary>
/// The figures of a long run (--stats FILE), as lines of "name value" pairs. After every
/// attempt's first frame: the managed heap after a full collection and the native
/// buffers alive, with the level, so that a leak shows as the same level holding more each time
/// it comes round. Every minute of game time: frames and attempts so far, native buffers, and
/// the mean and slowest frame of the minute in real milliseconds, the first frame of an attempt
/// (which places the level and lets a bot plan its route) counted apart. And a closing line once
/// the world is gone. With each line the whole file is written again, through a temporary file
/// renamed over it, so a killed run keeps its figures up to the last line and the file is never
/// half written or empty; a write that fails leaves the file as it was before it, stops the
/// figures and the run ends with exit 1. Main thread.
/// </summary>
public sealed class SoakStats : IDisposable
{
    /// <summary>The most figures kept (a soak of days stays under it); later lines are left out, said once.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private readonly System.Text.StringBuilder _text = new();
    private long _last = Stopwatch.GetTimestamp();
    private double _sum;
    private double _max;
    private double _startMax;
    private int _count;
    private int _minute;
    private int _attempts;
    private bool _attemptFrame;
    private bool _full;

    /// <summary>Figures for the file at <paramref name="path"/> (the launch checks it first); nothing is written before the first line.</summary>
    public SoakStats(string path)
    {
        Path = path;
    }

    /// <summary>The figures file.</summary>
    public string Path { get; }

    /// <summary>Why the figures stopped reaching the file (a full disk, the size limit), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether the first bytes of a file are figures this class wrote.</summary>
    public static bool IsStatsText(byte[] head) =>
        head.AsSpan().StartsWith("attempt "u8) || head.AsSpan().StartsWith("minute "u8) || head.AsSpan().StartsWith("end "u8);

    /// <summary>After each frame: counts its real time, writes an attempt's line when one began and the minute's line when a minute of game time has passed.</summary>
    public void Frame(World world)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        if (_attemptFrame)
        {
            // The attempt's first frame is done: the last scene is let go of by now (it is held
            // until the frame after its unload), so the heap holds this attempt's level alone.
            _startMax = Math.Max(_startMax, ms);
            _attemptFrame = false;
            int level = world.Services.Settings.GetInt(SettingKeys.Level, 0);
            Line($"attempt {_attempts} level {level} managed_kb {Managed()} native_live {NativeMemoryTracker.LiveCount}");
        }
        else
        {
            _sum += ms;
            _max = Math.Max(_max, ms);
            _count++;
        }
        int attempts = BotSession.Of(world)?.Attempts ?? 0;
        if (attempts != _attempts)
        {
            _attempts = attempts;
            _attemptFrame = true; // the next frame starts the attempt
        }
        int minute = (int)(world.Clock.Time / 60.0);
        if (minute > _minute)
        {
            _minute = minute;
            double mean = _count > 0 ? _sum / _count : 0;
            Line(string.Create(CultureInfo.InvariantCulture,
                $"minute {minute} frames {world.Clock.FrameCount} attempts {attempts} native_live {NativeMemoryTracker.LiveCount} native_kb {NativeMemoryTracker.LiveBytes / 1024} frame_ms_mean {mean:F3} frame_ms_max {_max:F3} attempt_start_ms_max {_startMax:F3}"));
            _sum = _max = _startMax = 0;
            _count = 0;
        }
        _last = Stopwatch.GetTimestamp(); // the figures' own time is no frame's
    }

    /// <summary>The closing line, after the world is gone: what is left alive.</summary>
    public void End(World world) =>
        Line($"end frames {world.Clock.FrameCount} attempts {_attempts} managed_kb {Managed()} native_live {NativeMemoryTracker.LiveCount} native_kb {NativeMemoryTracker.LiveBytes / 1024}");

    /// <inheritdoc />
    public void Dispose()
    {
        // Every line went out with its own whole write: nothing is held open.
    }

    private static long Managed() => GC.GetTotalMemory(forceFullCollection: true) / 1024;

    private void Line(string text)
    {
        if (Failure is not null)
        {
            return;
        }
        if (_text.Length + text.Length + 1 > MaxBytes)
        {
            if (!_full)
            {
                _full = true;
                Gloop.Engine.Diagnostics.Log.Warning("--stats: '{0}' holds {1} of figures, the most it keeps; later lines are left out", Path, SafeFile.Size(MaxBytes));
            }
            return;
        }
        _text.Append(text).Append('\n');
        if (!SafeFile.WriteWhole(Path, System.Text.Encoding.UTF8.GetBytes(_text.ToString()), out string error, makeFolders: true))
        {
            Failure = error;
        }
    }
}
