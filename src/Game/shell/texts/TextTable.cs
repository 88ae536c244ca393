using System.Text.Json;

namespace Gloop.Shell.Texts;

/// <summary>
/// One language's texts, read from assets/texts/CODE.json: <c>{"language": "Français",
/// "texts": {"key": "text", ...}}</c>. The file is read with limits (size, entries, key and text
/// lengths) and checked (keys of lower-case letters, digits, dots and underscores; no control
/// characters but line feeds); a file that breaks them is refused whole with one line naming
/// the file and the problem.
/// </summary>
internal sealed class TextTable
{
    /// <summary>Largest table file read, in bytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Most entries in one table.</summary>
    public const int MaxEntries = 1000;

    /// <summary>Longest key and longest text, in characters.</summary>
    public const int MaxKeyLength = 64, MaxTextLength = 1000;

    private readonly Dictionary<string, string> _texts;

    private TextTable(string code, string name, Dictionary<string, string> texts)
    {
        Code = code;
        Name = name;
        _texts = texts;
    }

    /// <summary>The language's code, the file's name: "en", "fr", "pt-BR".</summary>
    public string Code { get; }

    /// <summary>The language's name in itself, as the settings screen shows it: "Français".</summary>
    public string Name { get; }

    /// <summary>The table's keys and texts.</summary>
    public IReadOnlyDictionary<string, string> Entries => _texts;

    /// <summary>The text under a key, or null when the table lacks it.</summary>
    public string? Find(string key) => _texts.GetValueOrDefault(key);

    /// <summary>A table made in code (tests).</summary>
    public static TextTable Of(string code, string name, IReadOnlyDictionary<string, string> texts) => new(code, name, new Dictionary<string, string>(texts, StringComparer.Ordinal));

    /// <summary>Reads a table file; null with the problem when it cannot be used.</summary>
    public static TextTable? Load(string path, out string? problem)
    {
        string code = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"Text table '{path}' is missing";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"Text table '{path}' is larger than {MaxFileBytes / 1024} KiB";
                return null;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 4 });
            return Read(code, doc.RootElement, path, out problem);
        }
        catch (JsonException e)
        {
            problem = $"Text table '{path}' is not valid JSON ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Text table '{path}' cannot be read ({e.Message})";
        }
        return null;
    }

    private static TextTable? Read(string code, JsonElement root, string path, out string? problem)
    {
        problem = null;
        if (!IsCode(code))
        {
            problem = $"Text table '{path}': '{code}' is not a language code (such as en, fr or pt-BR)";
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("language", out JsonElement name) || name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 and <= MaxKeyLength } language
            || !root.TryGetProperty("texts", out JsonElement texts) || texts.ValueKind != JsonValueKind.Object)
        {
            problem = $"Text table '{path}' needs \"language\" (the language's name) and \"texts\" (an object of key and text)";
            return null;
        }
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in texts.EnumerateObject())
        {
            if (entries.Count == MaxEntries)
            {
                problem = $"Text table '{path}' has more than {MaxEntries} texts";
                return null;
            }
            if (!IsKey(p.Name))
            {
                problem = $"Text table '{path}': '{Clip(p.Name)}' is not a text key (lower-case letters, digits, '.' and '_', at most {MaxKeyLength})";
                return null;
            }
            if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() is not { } text || text.Length > MaxTextLength || text.Any(c => char.IsControl(c) && c != '\n'))
            {
                problem = $"Text table '{path}': the text of '{p.Name}' is not a string of at most {MaxTextLength} printable characters";
                return null;
            }
            if (!entries.TryAdd(p.Name, text))
            {
                problem = $"Text table '{path}': '{p.Name}' is given twice";
                return null;
            }
        }
        return new TextTable(code, language, entries);
    }

    /// <summary>Whether a name is a language code: two or three lower-case letters, then "-" and a region of two capitals.</summary>
    public static bool IsCode(string code)
    {
        int dash = code.IndexOf('-');
        string lang = dash < 0 ? code : code[..dash];
        return lang.Length is 2 or 3 && lang.All(char.IsAsciiLetterLower)
            && (dash < 0 || (code.Length - dash - 1 == 2 && code[(dash + 1)..].All(char.IsAsciiLetterUpper)));
    }

    private static bool IsKey(string key) =>
        key.Length is > 0 and <= MaxKeyLength && key.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '.' or '_');

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
