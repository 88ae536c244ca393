namespace Gloop.Desktop;

/// <summary>
/// Whether the folders the game keeps the player's files in can take them, asked before the log
/// opens: the settings folder (progress and switches) and the log's folder (the log and the
/// local analytics beside it). Each must exist or be made, and take a new file; a probe file of
/// the game's own is created there and deleted at once. A folder that cannot is one line naming
/// it, why, and what to do; the game exits with 1, since it would lose the player's progress or
/// every line it meant to keep.
/// </summary>
public static class UserFolders
{
    /// <summary>The first folder that cannot take the game's files, as the line to show, or null.</summary>
    public static string? Problem(string settingsFile, string logFile) =>
        FolderProblem(settingsFile, "keep your progress and settings", "XDG_CONFIG_HOME, GLOOP_SETTINGS or --settings")
        ?? FolderProblem(logFile, "keep its log", "XDG_DATA_HOME, GLOOP_LOG or --log");

    private static string? FolderProblem(string file, string purpose, string variables)
    {
        string folder;
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null; // the launch checks name an unusable path
        }
        string probe = Path.Combine(folder, $".gloop-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Gloop cannot {purpose}: the folder '{folder}' cannot be made or written ({e.Message}). Make it writable for you, or point {variables} at a folder you can write.";
        }
    }
}
