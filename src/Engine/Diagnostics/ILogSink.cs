namespace Gloop.Engine.Diagnostics;

/// <summary>
/// Receives every log line. Called on whichever thread logged, by several threads at once, and
/// possibly once more after its removal from the log: implementations must be thread-safe and
/// take such late calls (see <see cref="Log"/>).
/// </summary>
public interface ILogSink
{
    /// <summary>Writes one formatted line.</summary>
    void Write(LogLevel level, string message);
}
