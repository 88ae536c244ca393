using Gloop.Engine.Diagnostics;

namespace Gloop.Desktop;

/// <summary>
/// Watches the log for a line containing a text (<c>--stop-on-log TEXT</c>,
/// <c>--screenshot-on-log TEXT PATH</c>): automation ends a window run, or takes a picture, at
/// the frame a game event was logged, without guessing frame counts. Any thread may log;
/// <see cref="Seen"/> is safe to read from the main thread.
/// </summary>
public sealed class LogWatch : ILogSink, IDisposable
{
    private readonly string _text;
    private volatile bool _seen;
    private bool _taken;

    /// <summary>Starts watching for <paramref name="text"/>.</summary>
    public LogWatch(string text)
    {
        _text = text;
        Log.AddSink(this);
    }

    /// <summary>Whether a line with the text has been logged.</summary>
    public bool Seen => _seen;

    /// <summary>True once: the first time it is asked after the line was logged.</summary>
    public bool TakeSeen()
    {
        if (!_seen || _taken)
        {
            return false;
        }
        _taken = true;
        return true;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (!_seen && message.Contains(_text, StringComparison.Ordinal))
        {
            _seen = true;
        }
    }

    /// <inheritdoc />
    public void Dispose() => Log.RemoveSink(this);
}
