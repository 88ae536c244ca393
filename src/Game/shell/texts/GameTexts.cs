using System.Globalization;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;

namespace Gloop.Shell.Texts;

/// <summary>
/// Every text a player reads on the game's screens, in the player's language: one table per
/// language in assets/texts (English, en.json, holds every key; see docs/texts.md). The
/// language is the one chosen in the settings (stored under <see cref="SettingKey"/>), else the
/// system's (<see cref="SystemLanguage"/>), else English. A key a table lacks falls back to the
/// English text, and a key no table has shows as the key itself; each is logged once.
/// <see cref="Version"/> moves on at every change of language, so the labels bound with
/// <see cref="TextBinding"/> write their text anew. Main thread.
/// </summary>
internal sealed class GameTexts
{
    /// <summary>The settings key of the chosen language (a code such as "fr"; absent: follow the system).</summary>
    public const string SettingKey = "language";

    /// <summary>The language every table falls back to, which holds every key.</summary>
    public const string English = "en";

    /// <summary>Most table files read from the folder.</summary>
    public const int MaxTables = 32;

    private readonly Dictionary<string, TextTable> _byCode;
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private readonly TextTable _english;

    private GameTexts(List<TextTable> tables)
    {
        Languages = tables;
        _byCode = tables.ToDictionary(t => t.Code, StringComparer.Ordinal);
        _english = _byCode[English];
        Current = _english;
    }

    /// <summary>The default folder of the tables, next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "texts");

    /// <summary>The languages there are tables for, English first, then by code.</summary>
    public IReadOnlyList<TextTable> Languages { get; }

    /// <summary>The language in use.</summary>
    public TextTable Current { get; private set; }

    /// <summary>Moves on at every change of language.</summary>
    public int Version { get; private set; }

    /// <summary>Every character of every table (the font's atlas holds them all).</summary>
    public string Characters => new([.. Languages.SelectMany(t => t.Name.Concat(t.Entries.Values.SelectMany(v => v))).Where(c => c > ' ').Distinct().Order()]);

    /// <summary>Reads every table in the folder; a table that cannot be used is left out with its problem. English must be there.</summary>
    public static GameTexts Load(string directory, List<string> problems)
    {
        var tables = new List<TextTable>();
        string[] files;
        try
        {
            files = Directory.Exists(directory) ? [.. Directory.EnumerateFiles(directory, "*.json").Order(StringComparer.Ordinal).Take(MaxTables + 1)] : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"Text folder '{directory}' cannot be read ({e.Message})");
            files = [];
        }
        if (files.Length > MaxTables)
        {
            problems.Add($"Text folder '{directory}' holds more than {MaxTables} tables; the first {MaxTables} are read");
        }
        foreach (string file in files.Take(MaxTables))
        {
            if (TextTable.Load(file, out string? problem) is { } table)
            {
                tables.Add(table);
            }
            else
            {
                problems.Add(problem!);
            }
        }
        if (!tables.Exists(t => t.Code == English))
        {
            problems.Add($"Text table '{Path.Combine(directory, English + ".json")}' is missing or unusable: the screens show their text keys");
            tables.Add(TextTable.Of(English, "English", new Dictionary<string, string>()));
        }
        return new GameTexts([.. tables.OrderBy(t => t.Code == English ? 0 : 1).ThenBy(t => t.Code, StringComparer.Ordinal)]);
    }

    /// <summary>Tables made in code (tests); the first must be English.</summary>
    public static GameTexts Of(params TextTable[] tables) => new([.. tables]);

    /// <summary>
    /// The texts of a world: its service, else the shipped tables put in as its service, in the
    /// language its settings or the system ask for (problems with the tables are logged).
    /// </summary>
    public static GameTexts For(World world) => world.Services.Get<GameTexts>() ?? Install(world, DefaultDirectory, SystemLanguage.Locales());

    /// <summary>Reads the tables of a folder into a world's services, in the language its settings or <paramref name="systemLocales"/> ask for.</summary>
    public static GameTexts Install(World world, string directory, IEnumerable<string> systemLocales)
    {
        var problems = new List<string>();
        GameTexts texts = Load(directory, problems);
        foreach (string problem in problems)
        {
            Log.Error(problem);
        }
        texts.UseFor(world.Services.Settings, systemLocales);
        world.Services.Set(texts);
        world.Widgets.ExtraCharacters = texts.Characters;
        Log.Info("Language: {0} ({1})", texts.Current.Name, texts.Current.Code);
        return texts;
    }

    /// <summary>The English text of a key (with its values), whatever the language: names of widgets stay the same in every language.</summary>
    public string EnglishText(string key, params object?[] args)
    {
        string text = _english.Find(key) ?? key;
        return args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, args);
    }

    /// <summary>The text under a key in the current language.</summary>
    public string Get(string key)
    {
        if (Current.Find(key) is { } text)
        {
            return text;
        }
        if (_english.Find(key) is { } english)
        {
            Tell(key, $"Text '{key}' is missing from the {Current.Name} table ({Current.Code}.json); showing the English text");
            return english;
        }
        Tell(key, $"Text '{key}' is in no table; showing the key");
        return key;
    }

    /// <summary>The text under a key with its {0}, {1}... filled in (numbers written the invariant way).</summary>
    public string Format(string key, params object?[] args)
    {
        string format = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Tell(key + "#format", $"Text '{key}' in the {Current.Name} table does not fit its values; showing it unfilled");
            return format;
        }
    }

    /// <summary>Whether there is a table for the language code.</summary>
    public bool Has(string code) => _byCode.ContainsKey(code);

    /// <summary>Switches to a language; false (nothing changes) when there is no table for it.</summary>
    public bool Use(string code)
    {
        if (!_byCode.TryGetValue(code, out TextTable? table))
        {
            return false;
        }
        if (table != Current)
        {
            Current = table;
            Version++;
        }
        return true;
    }

    /// <summary>
    /// Takes the language the settings name, else the one <paramref name="systemLocales"/> asks
    /// for (the first that has a table, by <see cref="Match"/>), else English.
    /// </summary>
    public void UseFor(ISettingsStore settings, IEnumerable<string> systemLocales)
    {
        string chosen = settings.GetString(SettingKey, "");
        if (chosen.Length > 0 && Use(chosen))
        {
            return;
        }
        if (chosen.Length > 0)
        {
            Log.Warning("The language '{0}' in the settings has no text table; following the system's", chosen);
        }
        foreach (string locale in systemLocales)
        {
            if (Match(locale) is { } code)
            {
                Use(code);
                return;
            }
        }
        Use(English);
    }

    /// <summary>Chooses a language for the player and keeps it in the settings.</summary>
    public void Choose(string code, ISettingsStore settings)
    {
        if (Use(code))
        {
            settings.SetString(SettingKey, code);
        }
    }

    /// <summary>The language after the current one, in <see cref="Languages"/> order (wrapping round).</summary>
    public string Next() => Languages[(IndexOf(Current) + 1) % Languages.Count].Code;

    /// <summary>
    /// The table for a locale name (POSIX "pt_BR.UTF-8", "fr_CA@euro", or "de-AT"): its
    /// language and region if there is such a table, else its language alone, else the first
    /// table of that language ("pt" finds "pt-BR"). Null for "C", "POSIX" and unknown languages.
    /// </summary>
    public string? Match(string locale)
    {
        string name = locale.Split('.', '@')[0].Replace('_', '-').Trim();
        if (name.Length == 0 || name is "C" or "POSIX")
        {
            return null;
        }
        string[] parts = name.Split('-');
        string language = parts[0].ToLowerInvariant();
        if (parts.Length > 1 && _byCode.ContainsKey($"{language}-{parts[^1].ToUpperInvariant()}"))
        {
            return $"{language}-{parts[^1].ToUpperInvariant()}";
        }
        if (_byCode.ContainsKey(language))
        {
            return language;
        }
        return Languages.FirstOrDefault(t => t.Code.StartsWith(language + "-", StringComparison.Ordinal))?.Code;
    }

    private int IndexOf(TextTable table)
    {
        for (int i = 0; i < Languages.Count; i++)
        {
            if (Languages[i] == table)
            {
                return i;
            }
        }
        return 0;
    }

    private void Tell(string key, string line)
    {
        if (_told.Add(Current.Code + "/" + key))
        {
            Log.Warning(line);
        }
    }
}
