using System.Runtime.InteropServices;

namespace Gloop.Tests;

/// <summary>
/// Runs a game process as a user who is not root, for tests of files the game may not read: root
/// reads every file whatever its permissions, so run as root the game is started through
/// setpriv as the user "nobody" (uid 65534), which owns the test's folder for it.
/// </summary>
internal static partial class OtherUser
{
    public const int Nobody = 65534;

    /// <summary>Whether the tests run as root.</summary>
    public static bool IsRoot => GetEffectiveUser() == 0;

    /// <summary>Why a test that needs an unreadable file cannot run here, or null.</summary>
    public static string? Missing()
    {
        if (OperatingSystem.IsWindows() || !IsRoot)
        {
            return null;
        }
        if (!File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv"))
        {
            return "running as root, where every file is readable, and setpriv (util-linux) is not installed to run the game as another user: test skipped";
        }
        return ClosedFolder(AppContext.BaseDirectory) is { } closed
            ? $"running as root, and the game's build cannot be reached by another user: '{closed}' is closed to other users (a checkout in a folder of mode 700, such as one made by mktemp): test skipped"
            : null;
    }

    // The first folder on the way to the game's build that other users may not pass through, or
    // null when the user the game runs as can reach and read it.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string? ClosedFolder(string build)
    {
        for (DirectoryInfo? d = new(build); d is not null; d = d.Parent)
        {
            if ((File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0)
            {
                return d.FullName;
            }
        }
        return null;
    }

    /// <summary>Gives <paramref name="dir"/> and everything in it to the user the game runs as (nothing to do when not root).</summary>
    public static void Own(string dir)
    {
        if (!IsRoot)
        {
            return;
        }
        foreach (string path in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Prepend(dir))
        {
            if (Lchown(path, Nobody, Nobody) != 0)
            {
                throw new IOException($"cannot give '{path}' to uid {Nobody} (error {Marshal.GetLastPInvokeError()})");
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();

    [LibraryImport("libc", EntryPoint = "lchown", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Lchown(string path, int owner, int group);
}

/// <summary>A test that needs a file the game cannot read: skipped, with the reason, where that cannot be made (<see cref="OtherUser"/>).</summary>
public sealed class OtherUserFactAttribute : FactAttribute
{
    /// <summary>Skips the test, with the reason, as root without setpriv or where another user cannot reach the game's build.</summary>
    public OtherUserFactAttribute() => Skip = OtherUser.Missing();
}
