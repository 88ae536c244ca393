namespace Gloop.Engine.Diagnostics;

/// <summary>
/// Collects log lines while it is alive; tests use it to check what was logged.
/// Dispose detaches it.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    /// <summary>Starts capturing.</summary>
    public LogCapture() => Log.AddSink(this);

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
        lock (_gate)
        {
            _lines.Add((level, message));
        }
    }

    /// <inheritdoc />
    public void Dispose() => Log.RemoveSink(this);
}
