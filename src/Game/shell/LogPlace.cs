namespace Gloop.Shell;

/// <summary>
/// Where this run's log lines go, for the screens that send the player to them: registered by
/// the desktop when the log file could not be opened and the lines reach the terminal only.
/// No such service means the log file.
/// </summary>
internal sealed class LogPlace
{
    /// <summary>The log goes to the console (the terminal the game was started from) only.</summary>
    public bool ConsoleOnly { get; init; }
}
