using System.Globalization;

namespace Gloop.Engine.Diagnostics;

/// <summary>
/// The engine's log: debug, info, warning and error lines to every attached sink (console, log file,
/// test captures). Messages with arguments are filled like <c>string.Format</c> with the
/// invariant culture, so "Enum {0} not exist" with 5 reads "Enum 5 not exist".
/// <para>
/// Any thread may log, and any thread may add, remove or dispose sinks while others log. What
/// the log promises:
/// </para>
/// <list type="bullet">
/// <item>Logging never throws: an exception from a sink never escapes <see cref="Write"/>, and
/// the other sinks still get the line.</item>
/// <item>A sink added before a write starts gets its line; a sink removed before a write starts
/// is never called for it. A write already running when a sink is removed may still reach it, so
/// sinks take calls after their removal: a disposed <see cref="FileLogSink"/> ignores writes, a
/// disposed <see cref="LogCapture"/> keeps what it had.</item>
/// <item>Each sink is called on the logging thread, possibly by several threads at once.</item>
/// <item>Every line belongs to the logging flow it was written in: the async flow of the code
/// that logged (the thread and the tasks and threads it starts), and for a job, the flow that
/// scheduled it, whichever thread runs it. A <see cref="LogCapture"/> sees only its own flow.</item>
/// </list>
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogCapture?> s_flow = new();

    // Set while a thread runs work on behalf of another flow (a job worker running a job).
    [ThreadStatic]
    private static object? t_runningFor;

    [ThreadStatic]
    private static bool t_hasRunningFor;

    private static volatile ILogSink[] s_sinks = [new ConsoleLogSink()];

    /// <summary>Attaches a sink; lines logged afterwards reach it too.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    /// <summary>Detaches a sink attached with <see cref="AddSink"/>; writes that start afterwards do not call it.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Turns console output on or off (tests and benchmarks keep it quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The logging flow of the calling code, to hand to work that runs elsewhere on its behalf.</summary>
    internal static object? CurrentFlow => t_hasRunningFor ? t_runningFor : s_flow.Value;

    /// <summary>The innermost capture open in the calling code's flow.</summary>
    internal static LogCapture? FlowCapture
    {
        get => CurrentFlow as LogCapture;
        set => s_flow.Value = value;
    }

    /// <summary>Logs a debug line (the log file keeps it; the console shows it only when asked).</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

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
        ILogSink[] sinks = s_sinks;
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
            catch (Exception)
            {
                // A full disk, a closed console or a broken sink must not take the caller down
                // with it, and cannot be logged without the same risk.
            }
        }
    }

    /// <summary>
    /// Makes the calling thread log for <paramref name="flow"/> (taken from <see cref="CurrentFlow"/>
    /// where the work was handed out) until the scope is disposed. Allocates nothing.
    /// </summary>
    internal static FlowScope RunFor(object? flow)
    {
        var scope = new FlowScope(t_hasRunningFor, t_runningFor);
        t_runningFor = flow;
        t_hasRunningFor = true;
        return scope;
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

    /// <summary>Ends <see cref="RunFor"/>, restoring what the thread logged for before.</summary>
    internal readonly struct FlowScope(bool hadFlow, object? previous) : IDisposable
    {
        public void Dispose()
        {
            t_runningFor = previous;
            t_hasRunningFor = hadFlow;
        }
    }
}
