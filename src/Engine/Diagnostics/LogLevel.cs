namespace Gloop.Engine.Diagnostics;

/// <summary>Severity of a log line, least severe first.</summary>
public enum LogLevel
{
    /// <summary>Detail for whoever reads the log file after a problem (the native libraries' own messages); off the console unless asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
