namespace Gloop.Tests.Reliability;

/// <summary>
/// How much the reliability tests do: a short run in every CI pass, the full one when
/// GLOOP_RELIABILITY=full (.ci/reliability). The figures a test reaches go to its output and,
/// when GLOOP_RELIABILITY_REPORT names a file, are appended to it for docs/reliability.md.
/// </summary>
internal static class Budget
{
    private static readonly object Gate = new();

    public static bool Full => Environment.GetEnvironmentVariable("GLOOP_RELIABILITY") == "full";

    /// <summary>The short or the full count.</summary>
    public static int Cases(int short_, int full) => Full ? full : short_;

    /// <summary>Appends one line of figures to the report file, if there is one.</summary>
    public static void Report(string line)
    {
        string? path = Environment.GetEnvironmentVariable("GLOOP_RELIABILITY_REPORT");
        if (string.IsNullOrEmpty(path))
        {
            return;
        }
        lock (Gate)
        {
            File.AppendAllText(path, $"{(Full ? "full" : "short")}: {line}{Environment.NewLine}");
        }
    }
}
