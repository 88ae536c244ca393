using System.Security.Cryptography;

namespace Gloop.Desktop;

/// <summary>
/// Checks the game's own files before anything opens: the build writes every file under
/// assets/ with its SHA-256 into assets/files.sha256, and a start finds each of them there and
/// whole. A missing, unreadable or changed file (a download unpacked in part, a damaged disk, a
/// shader edited in the install folder) is one line naming the file and what to do; the game
/// exits with 1 on it, since it cannot draw or play without them. Developers change the files
/// under the repository's assets/ and build, which writes the list anew.
/// </summary>
public static class AssetCheck
{
    /// <summary>The list's name inside the assets folder.</summary>
    public const string ListName = "files.sha256";

    /// <summary>Longest list read, in bytes, and most entries: far above what the game ships.</summary>
    public const int MaxListBytes = 1024 * 1024, MaxEntries = 4096;

    /// <summary>Largest single file checked; the game ships none near it.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const string Reinstall = "unpack the game's download again into an empty folder (or rebuild it from source)";

    /// <summary>The game's assets folder, beside the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The first problem with the files of <paramref name="assets"/>, as the line to show, or null when all are there and whole.</summary>
    public static string? Problem(string assets)
    {
        string list = Path.Combine(assets, ListName);
        if (!Directory.Exists(assets))
        {
            return $"Gloop's files are missing: there is no folder '{assets}' beside the program; {Reinstall}.";
        }
        string[] lines;
        try
        {
            var info = new FileInfo(list);
            if (!info.Exists)
            {
                return $"Gloop's list of its files '{list}' is missing, so its files cannot be checked; {Reinstall}.";
            }
            if (info.Length > MaxListBytes)
            {
                return $"Gloop's list of its files '{list}' is damaged (larger than {MaxListBytes / 1024} KiB); {Reinstall}.";
            }
            lines = File.ReadAllLines(list);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Gloop's list of its files '{list}' cannot be read ({e.Message}); {Reinstall}.";
        }
        if (lines.Length > MaxEntries)
        {
            return $"Gloop's list of its files '{list}' is damaged (more than {MaxEntries} entries); {Reinstall}.";
        }
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            if (!TryEntry(lines[i], out string hash, out string name))
            {
                return $"Gloop's list of its files '{list}' is damaged (line {i + 1}); {Reinstall}.";
            }
            if (FileProblem(assets, name, hash) is { } problem)
            {
                return problem;
            }
        }
        return null;
    }

    private static bool TryEntry(string line, out string hash, out string name)
    {
        // "<64 hex digits>  <path under assets/>", as the build writes it.
        hash = name = "";
        if (line.Length < 67 || line[64] != ' ' || line[65] != ' ' || !IsHex(line.AsSpan(0, 64)))
        {
            return false;
        }
        hash = line[..64];
        name = line[66..].Replace('\\', '/');
        // Only files inside the assets folder: no rooted path, no step up.
        return !Path.IsPathRooted(name) && !name.Split('/').Contains("..");
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    private static string? FileProblem(string assets, string name, string expected)
    {
        string path = Path.Combine(assets, name);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return $"Gloop's file '{path}' is missing; {Reinstall}.";
            }
            if (info.Length > MaxFileBytes)
            {
                return $"Gloop's file '{path}' is damaged (it is larger than any file the game ships); {Reinstall}.";
            }
            using FileStream stream = File.OpenRead(path);
            string actual = Convert.ToHexString(SHA256.HashData(stream));
            return string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase)
                ? null
                : $"Gloop's file '{path}' is damaged (its contents differ from the ones the game was built with); {Reinstall}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Gloop's file '{path}' cannot be read ({e.Message}); {Reinstall}.";
        }
    }
}
