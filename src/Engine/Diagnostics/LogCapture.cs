namespace Gloop.Engine.Diagnostics;

/// <summary>
/// Collects the log lines of the logging flow that created it while it is alive: lines logged
/// by the creating code, by tasks and threads it starts and by jobs it schedules, but not lines
/// other threads log meanwhile (tests running beside it). Captures nest: an inner one also
/// feeds the outer. Tests use it to check what was logged. Dispose detaches it; lines that reach
/// it afterwards are ignored.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly LogCapture? _outer;
    private bool _disposed;

    /// <summary>Starts capturing the calling code's flow.</summary>
    public LogCapture()
    {
        _outer = Log.FlowCapture;
        Log.FlowCapture = this;
        Log.AddSink(this);
    }

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>Whether any captured line at the level contains the text.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
        {
            return _lines.Exists(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>How many captured lines at the level contain the text.</summary>
    public int Count(LogLevel level, string text)
    {
        lock (_gate)
        {
            return _lines.FindAll(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal)).Count;
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (!IsOpenIn(Log.FlowCapture))
        {
            return;
        }
        lock (_gate)
        {
            if (!_disposed)
            {
                _lines.Add((level, message));
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }
        Log.RemoveSink(this);
        if (ReferenceEquals(Log.FlowCapture, this))
        {
            Log.FlowCapture = _outer;
        }
    }

    // Whether this capture is the innermost one of the flow or encloses it.
    private bool IsOpenIn(LogCapture? innermost)
    {
        for (LogCapture? c = innermost; c is not null; c = c._outer)
        {
            if (ReferenceEquals(c, this))
            {
                return true;
            }
        }
        return false;
    }
}
