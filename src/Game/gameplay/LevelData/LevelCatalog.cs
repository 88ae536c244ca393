using System.Text.Json;
using Gloop.Engine.IO;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// The shipped levels: assets/levels/levels.json names the level files in play order, each a
/// plain file name in the same folder. Every file is checked; a file that cannot be used is
/// left out with its problems (the game then plays the next valid level and says so), so one
/// broken level never stops the game. Nothing here throws on a bad file.
/// </summary>
public sealed class LevelCatalog
{
    /// <summary>Name of the list file in the levels folder.</summary>
    public const string ListFileName = "levels.json";

    /// <summary>The most level files the list may name.</summary>
    internal const int MaxLevels = 200;

    /// <summary>The largest list file read.</summary>
    internal const int MaxListBytes = 64 * 1024;

    private LevelCatalog(List<LevelDefinition> levels, List<string> problems, int skipped, int problemCount)
    {
        Levels = levels;
        Problems = problems;
        SkippedFiles = skipped;
        ProblemCount = Math.Max(problemCount, problems.Count);
    }

    /// <summary>How many entries of the list gave no level (a file with many problems counts once).</summary>
    internal int SkippedFiles { get; }

    /// <summary>The usable levels, in play order.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>What was wrong, each line naming its file; problems of one kind in one file are a few lines, then a count.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>How many problems were found, the ones only counted in <see cref="Problems"/> too.</summary>
    public int ProblemCount { get; }

    /// <summary>The default folder of the shipped levels, next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    /// <summary>Loads the list and every level it names.</summary>
    public static LevelCatalog Load(string directory)
    {
        var levels = new List<LevelDefinition>();
        var problems = new List<string>();
        string listPath = Path.Combine(directory, ListFileName);
        List<string> names = ReadList(listPath, problems);
        int skipped = 0;
        int count = problems.Count;
        if (names.Count > MaxLevels)
        {
            problems.Add($"{ListFileName}: names {names.Count} level files; the game plays at most {MaxLevels}, the rest are left out");
            count++;
            names.RemoveRange(MaxLevels, names.Count - MaxLevels);
        }
        var nameProblems = new List<string>();
        foreach (string name in names)
        {
            if (name.Length == 0 || name != Path.GetFileName(name) || name.StartsWith('.') || !name.EndsWith(".json", StringComparison.Ordinal))
            {
                nameProblems.Add($"{ListFileName}: '{name}' is not a level file name (a plain name ending in .json, in the levels folder)");
                skipped++;
                continue;
            }
            LevelDefinition? level = LevelLoader.Load(Path.Combine(directory, name), out List<string> found, out int inFile);
            problems.AddRange(found);
            count += inFile;
            if (level is not null)
            {
                levels.Add(level);
            }
            else
            {
                skipped++;
            }
        }
        problems.AddRange(LevelLoader.Capped(nameProblems));
        count += nameProblems.Count;
        if (levels.Count == 0)
        {
            problems.Add($"{ListFileName}: no usable level in '{directory}'");
        }
        return new LevelCatalog(levels, problems, skipped, count);
    }

    /// <summary>A catalogue of given levels (tests and tools).</summary>
    internal static LevelCatalog Of(IEnumerable<LevelDefinition> levels) => new([.. levels], [], 0, 0);

    private static List<string> ReadList(string path, List<string> problems)
    {
        var names = new List<string>();
        if (SafeFile.TryRead(path, MaxListBytes, out byte[] bytes, out string error) != SafeFile.ReadFailure.None)
        {
            problems.Add($"{ListFileName}: could not be read: {error}");
            return names;
        }
        try
        {
            ReadOnlyMemory<byte> text = bytes.AsMemory();
            if (text.Span.StartsWith("\uFEFF"u8))
            {
                text = text[3..];
            }
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
            var fields = new JsonFields(doc.RootElement, "", problems);
            int before = problems.Count;
            names.AddRange(fields.StringArray("levels", required: true));
            fields.RejectUnknown();
            for (int i = before; i < problems.Count; i++)
            {
                problems[i] = $"{ListFileName}: {problems[i]}";
            }
        }
        catch (JsonException e)
        {
            problems.Add($"{ListFileName}: is not valid JSON: {e.Message}");
        }
        catch (InvalidOperationException)
        {
            problems.Add($"{ListFileName}: is not UTF-8 text");
        }
        return names;
    }
}
