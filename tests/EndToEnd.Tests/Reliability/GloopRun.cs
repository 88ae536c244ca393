using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gloop.Tests.Reliability;

/// <summary>
/// One run of the game executable built beside the tests, in a folder of its own (its home, log,
/// settings and analytics files there unless the arguments name others): headless, or in a
/// window on a given X display. Its output lines are collected as they come, so a test can wait
/// for one, send the process a signal or kill it, and read what it printed up to then.
/// </summary>
internal sealed partial class GloopRun : IDisposable
{
    private readonly IDisposable _slot;
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly SemaphoreSlim _lineArrived = new(0);

    /// <summary>Starts the game with <paramref name="args"/> in <paramref name="dir"/> (on <paramref name="display"/> if given; variables of <paramref name="environment"/> set, or removed where null).</summary>
    /// <remarks>
    /// A program keeps ignoring the signals it was started with ignored (the shell does that to a
    /// script's background jobs: SIGINT; nohup: SIGHUP), and the game's process inherits the test
    /// run's. With <paramref name="signalsAtDefault"/> it starts as from a terminal, through the
    /// system's perl (part of every Debian), which puts SIGINT, SIGHUP and SIGTERM back to their
    /// defaults and becomes the game in the same process.
    /// </remarks>
    /// <remarks>
    /// With <paramref name="fileSizeLimitKb"/> the game runs under that file-size limit (a shell's
    /// <c>ulimit -f</c>, in kilobytes), which stands in for a full disk: every write past it fails.
    /// </remarks>
    /// <remarks>
    /// With <paramref name="asOtherUser"/>, run as root, the game runs as <see cref="OtherUser.Nobody"/>
    /// (through setpriv), so a file without read permission is one it cannot read.
    /// </remarks>
    public GloopRun(string dir, IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string?>? environment = null, bool signalsAtDefault = false, int? fileSizeLimitKb = null, bool asOtherUser = false)
    {
        Dir = dir;
        _slot = GameSlots.Take();
        ProcessStartInfo start = PrivateHome.Game(dir, display, args);
        if (asOtherUser && OtherUser.IsRoot)
        {
            start.ArgumentList.Insert(0, "dotnet");
            start.ArgumentList.Insert(0, "--clear-groups");
            start.ArgumentList.Insert(0, $"--regid={OtherUser.Nobody}");
            start.ArgumentList.Insert(0, $"--reuid={OtherUser.Nobody}");
            start.FileName = "setpriv";
        }
        else if (fileSizeLimitKb is { } limit)
        {
            start.ArgumentList.Insert(0, "dotnet");
            start.ArgumentList.Insert(0, $"ulimit -f {limit} && exec \"$0\" \"$@\"");
            start.ArgumentList.Insert(0, "-c");
            start.FileName = "bash";
            // The runtime maps its code through a file of its own unless told not to, and that
            // file cannot grow under a small limit: the runtime would not start at all.
            start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        else if (signalsAtDefault)
        {
            start.ArgumentList.Insert(0, "dotnet");
            start.ArgumentList.Insert(0, "$SIG{$_} = 'DEFAULT' for qw(INT HUP TERM); exec { $ARGV[0] } @ARGV or die \"exec: $!\\n\";");
            start.ArgumentList.Insert(0, "-e");
            start.FileName = "perl";
        }
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        try
        {
            _process.Start();
        }
        catch
        {
            _slot.Dispose();
            throw;
        }
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The run's folder.</summary>
    public string Dir { get; }

    /// <summary>The process id.</summary>
    public int Pid => _process.Id;

    /// <summary>The lines printed so far (standard output and error, in arrival order).</summary>
    public string[] Lines => [.. _lines];

    /// <summary>Everything printed so far.</summary>
    public string Output => string.Join('\n', _lines);

    /// <summary>Waits until a printed line contains <paramref name="text"/>; false when the process ends or the time runs out first.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                return true;
            }
            if (_process.HasExited)
            {
                _process.WaitForExit(); // the last lines are read by then
                return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
            }
            _lineArrived.Wait(TimeSpan.FromMilliseconds(100));
        }
        return false;
    }

    /// <summary>Sends a POSIX signal (SIGTERM 15, SIGINT 2, SIGKILL 9).</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0 && !_process.HasExited)
        {
            throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
        }
    }

    /// <summary>Waits for the process to end and returns its exit code; kills it and throws after <paramref name="timeout"/>.</summary>
    public int Wait(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds:0} s:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        _lineArrived.Dispose();
        _slot.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }
        _lines.Enqueue(line);
        _lineArrived.Release();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
