using System.Globalization;

namespace Gloop.Engine.Diagnostics;

/// <summary>
/// The engine's log: info, warning and error lines to every attached sink (console, log file,
/// test captures). Messages with arguments are filled like <c>string.Format</c> with the
/// invariant culture, so "Enum {0} not exist" with 5 reads "Enum 5 not exist".
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Attaches a sink; lines logged afterwards reach it too.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    /// <summary>Detaches a sink attached with <see cref="AddSink"/>.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Turns console output on or off (tests and benchmarks keep it quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Logs an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs an information line filled from a format string.</summary>
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Fill(format, args));

    /// <summary>Logs a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a warning line filled from a format string.</summary>
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Fill(format, args));

    /// <summary>Logs an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error line filled from a format string.</summary>
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Fill(format, args));

    /// <summary>Logs an exception with the context it was caught in.</summary>
    public static void Exception(string context, Exception e) => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Writes a line at the given level to every sink.</summary>
    public static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks = _sinks;
        foreach (ILogSink sink in sinks)
        {
            if (!ConsoleEnabled && sink is ConsoleLogSink)
            {
                continue;
            }
            try
            {
                sink.Write(level, message);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
        }
    }

    private static string Fill(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args) + "]";
        }
    }
}
