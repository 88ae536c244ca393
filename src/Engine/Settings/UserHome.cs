namespace Gloop.Engine.Settings;

/// <summary>
/// The player's home folder, where the game's default settings and log folders go. It is the home
/// the system names even when that folder does not exist yet: asked plainly, .NET answers an
/// empty string for a missing home, and the game's folders would then be made under the current
/// folder, wherever the game was started from.
/// </summary>
public static class UserHome
{
    /// <summary>The home folder, rooted; the file system's root when the system names none.</summary>
    public static string Folder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(home) ? home : Path.GetPathRoot(Path.GetTempPath()) ?? "/";
    }

    /// <summary>
    /// The folder an XDG variable names (<paramref name="value"/>), or <paramref name="fallback"/>
    /// under <paramref name="home"/> when it is unset or relative: a relative folder names no place
    /// of its own (it would follow the current folder), so it is ignored.
    /// </summary>
    public static string XdgFolder(string? value, string home, string fallback) =>
        string.IsNullOrWhiteSpace(value) || !Path.IsPathRooted(value) ? Path.Combine(home, fallback) : value;
}
