/*
 * Checks how BuildInfo splits an informational version at the plus sign and words the line made
 * from its parts. The theory works on fixed strings, while the fact reads the values carried by
 * the running build.
 */
using Gloop.Desktop;

namespace Gloop.Tests;

public sealed class BuildInfoTests
{
    /// <summary>
    /// A suffix that is empty or not a commit id gives null, just like no suffix; a full 40-digit
    /// id is cut to its first 12 digits in the line.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123456789abcdef0123456789abcdef01234567", "1.2.3", "0123456789abcdef0123456789abcdef01234567", "Gloop 1.2.3 (commit 0123456789ab)")]
    [InlineData("1.2.3", "1.2.3", null, "Gloop 1.2.3 (built outside git: commit unknown)")]
    [InlineData("1.2.3+", "1.2.3", null, "Gloop 1.2.3 (built outside git: commit unknown)")]
    [InlineData("1.2.3+not-a-commit", "1.2.3", null, "Gloop 1.2.3 (built outside git: commit unknown)")]
    public void TheVersionLineNamesTheCommitOrSaysThereIsNone(string informational, string version, string? commit, string line)
    {
        Assert.Equal((version, commit), BuildInfo.Split(informational));
        Assert.Equal(line, BuildInfo.Describe(version, commit));
    }

    [Fact]
    public void ThisBuildCarriesTheRepositorysVersionAndCommit()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildInfo.Version);
        // A checkout stamps the whole commit id in; a build outside git has none.
        Assert.True(BuildInfo.Commit is null || System.Text.RegularExpressions.Regex.IsMatch(BuildInfo.Commit, "^[0-9a-f]{40}$"), BuildInfo.Commit);
    }
}
