using System.Text.Json;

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

    private LevelCatalog(List<LevelDefinition> levels, List<string> problems)
    {
        Levels = levels;
        Problems = problems;
    }

    /// <summary>The usable levels, in play order.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>What was wrong, one line per problem, each naming its file.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The default folder of the shipped levels, next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    /// <summary>Loads the list and every level it names.</summary>
    public static LevelCatalog Load(string directory)
    {
        var levels = new List<LevelDefinition>();
        var problems = new List<string>();
        string listPath = Path.Combine(directory, ListFileName);
        List<string> names = ReadList(listPath, problems);
        foreach (string name in names)
        {
            if (name.Length == 0 || name != Path.GetFileName(name) || name.StartsWith('.') || !name.EndsWith(".json", StringComparison.Ordinal))
            {
                problems.Add($"{ListFileName}: '{name}' is not a level file name (a plain name ending in .json, in the levels folder)");
                continue;
            }
            LevelDefinition? level = LevelLoader.Load(Path.Combine(directory, name), out List<string> found);
            problems.AddRange(found);
            if (level is not null)
            {
                levels.Add(level);
            }
        }
        if (levels.Count == 0)
        {
            problems.Add($"{ListFileName}: no usable level in '{directory}'");
        }
        return new LevelCatalog(levels, problems);
    }

    /// <summary>A catalogue of given levels (tests and tools).</summary>
    internal static LevelCatalog Of(IEnumerable<LevelDefinition> levels) => new([.. levels], []);

    private static List<string> ReadList(string path, List<string> problems)
    {
        var names = new List<string>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{ListFileName}: could not be read: {e.Message}");
        }
        return names;
    }
}
