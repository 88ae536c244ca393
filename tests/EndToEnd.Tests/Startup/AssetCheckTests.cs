/*
 * Checks that AssetCheck.Problem returns null for an intact folder and a one-line message for each
 * kind of damage. The constructor builds a small valid folder: two asset files, then a list
 * holding their hashes. xUnit makes a new instance for each test and each theory row, so a case
 * can damage its folder without touching another's, and Dispose removes it afterwards.
 */
using System.Security.Cryptography;
using Gloop.Desktop;

namespace Gloop.Tests;

/// <summary>The check of the game's files against the list the build wrote, on small folders of its own.</summary>
public sealed class AssetCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-assets-").FullName;

    public AssetCheckTests()
    {
        Write("shaders/a.glsl", "void main() {}\n");
        Write("levels/levels.json", "{}\n");
        // The files must be on disk first, because Entry hashes what it reads from them.
        WriteList(["shaders/a.glsl", "levels/levels.json"]);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void FilesThatMatchTheirListPass() => Assert.Null(AssetCheck.Problem(_dir));

    public static TheoryData<string, string> Faults() => new()
    {
        { "missing", "levels/levels.json' is missing" },
        { "changed", "shaders/a.glsl' is damaged" },
        { "no list", "list of its files" },
        { "bad line", "is damaged (line 3)" },
        { "outside the folder", "is damaged (line 4)" },
        { "too many entries", $"more than {AssetCheck.MaxEntries} entries" },
        { "too large", "larger than 1024 KiB" },
        { "no folder", "there is no folder" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsOneLineNamingTheFile(string fault, string expected)
    {
        string assets = _dir;
        switch (fault)
        {
            case "missing": File.Delete(Path.Combine(_dir, "levels", "levels.json")); break;
            // One space more than the listed text; the list keeps the old hash, so the two
            // disagree.
            case "changed": Write("shaders/a.glsl", "void main() { }\n"); break;
            case "no list": File.Delete(Path.Combine(_dir, AssetCheck.ListName)); break;
            case "bad line": File.AppendAllText(Path.Combine(_dir, AssetCheck.ListName), "not a hash  x\n"); break;
            case "outside the folder": File.AppendAllText(Path.Combine(_dir, AssetCheck.ListName), "\n" + new string('0', 64) + "  ../settings.json\n"); break;
            // Repeats a valid entry: with the two already listed this makes MaxEntries + 2, so
            // only the count is wrong.
            case "too many entries": File.AppendAllLines(Path.Combine(_dir, AssetCheck.ListName), Enumerable.Repeat(Entry("shaders/a.glsl"), AssetCheck.MaxEntries)); break;
            case "too large": File.AppendAllText(Path.Combine(_dir, AssetCheck.ListName), new string('\n', AssetCheck.MaxListBytes)); break;
            default: assets = Path.Combine(_dir, "nowhere"); break;
        }
        string? problem = AssetCheck.Problem(assets);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("unpack the game's download again", problem);
    }

    private void Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string Entry(string name) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(_dir, name)))) + "  " + name;

    private void WriteList(string[] names) => File.WriteAllLines(Path.Combine(_dir, AssetCheck.ListName), names.Select(Entry));
}
