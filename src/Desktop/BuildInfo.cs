using System.Reflection;

namespace Gloop.Desktop;

/// <summary>
/// The game's version and the commit it was built from, both stamped into the program when it
/// is built (the commit by the build's source-control step; a build outside a git checkout has
/// none and says so).
/// </summary>
public static class BuildInfo
{
    /// <summary>The version, as "1.2.3".</summary>
    public static string Version { get; } = Split(Informational()).Version;

    /// <summary>The full commit id, or null for a build made outside git.</summary>
    public static string? Commit { get; } = Split(Informational()).Commit;

    /// <summary>What <c>--version</c> prints: "Gloop 1.2.3 (commit 0123456789ab)".</summary>
    public static string Describe() => Describe(Version, Commit);

    /// <summary>The line for a version and commit.</summary>
    public static string Describe(string version, string? commit) =>
        commit is null ? $"Gloop {version} (built outside git: commit unknown)" : $"Gloop {version} (commit {commit[..Math.Min(12, commit.Length)]})";

    /// <summary>Splits an informational version ("1.2.3+commit") into the version and the commit.</summary>
    public static (string Version, string? Commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0)
        {
            return (informational, null);
        }
        string commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length > 0 && commit.All(Uri.IsHexDigit) ? commit : null);
    }

    private static string Informational() =>
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
