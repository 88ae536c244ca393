namespace Gloop.Engine.Diagnostics;

/// <summary>Receives every log line. Called on whichever thread logged; implementations must be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Writes one formatted line.</summary>
    void Write(LogLevel level, string message);
}
