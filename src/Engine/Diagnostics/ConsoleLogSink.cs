namespace Gloop.Engine.Diagnostics;

/// <summary>
/// Writes info lines to standard output and warnings and errors to standard error. Debug lines
/// stay off the terminal unless <see cref="ShowDebug"/> is set (the GLOOP_DEBUG variable).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Whether debug lines reach the terminal too; read once from GLOOP_DEBUG ("1" shows them).</summary>
    public static bool ShowDebug { get; set; } = Environment.GetEnvironmentVariable("GLOOP_DEBUG") == "1";

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !ShowDebug)
        {
            return;
        }
        string line = $"[{Prefix(level)}] {message}";
        if (level <= LogLevel.Info)
        {
            Console.Out.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
