/*
 * Tests the texts from the table files up to the settings screen that switches between them.
 * Shipped loads the real tables, which are compared with the constants of TextKey, with English
 * and with the font. Refusals are tried on small files in a temporary directory, and missing texts
 * on tables built in memory. LevelKit runs the game where a widget or the font atlas is needed.
 * The order of the languages matters to several tests: English comes first and German next.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Shell.Texts;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

/// <summary>
/// The game's text tables: complete in every language, filling the same values as English, in
/// glyphs the font has; read with their limits; the player's language found from the locale or
/// the settings, and switched from the settings screen.
/// </summary>
public sealed partial class TextTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for a test case, so rows that write the same fr.json
    /// do not meet, even when they run side by side.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-texts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static GameTexts Shipped(List<string>? problems = null) => GameTexts.Load(GameTexts.DefaultDirectory, problems ?? []);

    /// <summary>
    /// Found by reflection, so a constant added to TextKey is demanded of the tables without a
    /// change here. IsLiteral keeps const fields and drops static readonly ones; a public constant
    /// that is not a string would fail the cast.
    /// </summary>
    private static HashSet<string> CodeKeys() =>
        [.. typeof(TextKey).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)];

    [Fact]
    public void EveryTableHoldsExactlyTheKeysTheCodeUses()
    {
        var problems = new List<string>();
        GameTexts texts = Shipped(problems);
        Assert.Empty(problems);
        // The order is checked as well as the set, since Languages[0] is taken as English below
        // and the settings button steps through the list.
        Assert.Equal(["en", "de", "es", "fr", "pt-BR"], texts.Languages.Select(t => t.Code));
        HashSet<string> keys = CodeKeys();
        foreach (TextTable table in texts.Languages)
        {
            Assert.True(keys.SetEquals(table.Entries.Keys), $"{table.Code}.json: missing {string.Join(", ", keys.Except(table.Entries.Keys))}; unknown {string.Join(", ", table.Entries.Keys.Except(keys))}");
            Assert.All(table.Entries, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{table.Code}.json: '{e.Key}' is empty"));
        }
    }

    [Fact]
    public void EveryTranslationFillsTheSameValuesAsEnglish()
    {
        GameTexts texts = Shipped();
        TextTable english = texts.Languages[0];
        foreach (TextTable table in texts.Languages.Skip(1))
        {
            foreach ((string key, string text) in table.Entries)
            {
                // Values sorts the placeholders and keeps repeats, so a translation may put {1}
                // before {0}, but using {0} twice where English has it once fails.
                Assert.Equal(Values(english.Entries[key]), Values(text));
            }
            // A table copied from English and left so would pass the rest: most texts differ.
            Assert.True(table.Entries.Count(e => e.Value == english.Entries[e.Key]) <= 4, $"{table.Code}.json repeats English texts");
        }
    }

    [Fact]
    public void TheFontHoldsEveryCharacterOfEveryTableAndTheWindowGetsThemAll()
    {
        GameTexts texts = Shipped();
        // The font's own character map, read from the file.
        FontMetrics font = FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, FontMetrics.DefaultRelativePath));
        foreach (TextTable table in texts.Languages)
        {
            // The language's name is included because the settings button shows it.
            foreach (char c in table.Name + string.Concat(table.Entries.Values))
            {
                Assert.True(c == '\n' || font.HasGlyph(c), $"{table.Code}.json: the font has no '{c}' (U+{(int)c:X4})");
            }
        }
        using var kit = new LevelKit(TestLevels.Open("Yellow", (3, 0)), surface: false);
        string atlas = kit.World.Widgets.ExtraCharacters;
        // '~' is the last printable ASCII character, so this leaves the accented letters and signs
        // that the atlas must be given as extras.
        foreach (char c in texts.Languages.SelectMany(t => t.Name + string.Concat(t.Entries.Values)).Where(c => c > '~').Distinct())
        {
            Assert.True(atlas.Contains(c), $"the font's atlas is not given '{c}' (U+{(int)c:X4})");
        }
        // Two known letters, so the check cannot pass merely because the loop above found nothing
        // to look for.
        Assert.Contains('ß', atlas);
        Assert.Contains('ã', atlas);
    }

    public static TheoryData<string, string, string> BadTables() => new()
    {
        { "fr", "not json", "is not valid JSON" },
        { "fr", """{"language": "Français"}""", "needs \"language\"" },
        { "fr", """{"language": "Français", "texts": {"Start Play": "Jouer"}}""", "is not a text key" },
        { "fr", """{"language": "Français", "texts": {"start.play": "Jo\u0007uer"}}""", "printable characters" },
        { "fr", """{"language": "Français", "texts": {"start.play": 5}}""", "printable characters" },
        { "fr", """{"language": "Français", "texts": {"start.play": "Jouer", "start.play": "Jeu"}}""", "is given twice" },
        { "french", """{"language": "Français", "texts": {}}""", "is not a language code" },
        { "pt_BR", """{"language": "Português", "texts": {}}""", "is not a language code" },
        { "fr", "{\"language\": \"Français\", \"texts\": {" + string.Join(", ", Enumerable.Range(0, TextTable.MaxEntries + 1).Select(i => $"\"k{i}\": \"t\"")) + "}}", "more than 1000 texts" },
        { "fr", "{\"language\": \"Français\", \"texts\": {\"a\": \"" + new string('x', TextTable.MaxFileBytes) + "\"}}", "larger than 256 KiB" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void ATableThatBreaksTheRulesIsRefusedWholeNamingTheFile(string code, string json, string problem)
    {
        // The language code is taken from the file name, which is how the rows french and pt_BR
        // fail.
        string path = Path.Combine(_dir, code + ".json");
        File.WriteAllText(path, json);
        Assert.Null(TextTable.Load(path, out string? found));
        Assert.Contains(path, found);
        Assert.Contains(problem, found);
    }

    [Fact]
    public void AMissingTextShowsInEnglishAndIsLoggedOnce()
    {
        // French lacks start.play and both tables lack no.such: the first miss falls back to
        // English, the second gives back the key itself.
        GameTexts texts = GameTexts.Of(
            TextTable.Of("en", "English", new Dictionary<string, string> { ["start.play"] = "Play", ["level.number"] = "Level {0}" }),
            TextTable.Of("fr", "Français", new Dictionary<string, string> { ["level.number"] = "Niveau {0}" }));
        Assert.True(texts.Use("fr"));
        using var log = new LogCapture();
        Assert.Equal("Play", texts.Get("start.play"));
        // Asked again so that the count of one below proves a repeated miss is not logged twice.
        Assert.Equal("Play", texts.Get("start.play"));
        Assert.Equal("Niveau 12", texts.Format("level.number", 12));
        Assert.Equal("no.such", texts.Get("no.such"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'start.play' is missing from the Français table"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'no.such' is in no table"));
    }

    /// <summary>
    /// Encoding and modifier do not matter, and a region without its own table falls back to the
    /// language, so fr_CA.UTF-8 gives fr. A locale with no shipped language gives null.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")] // the one Portuguese there is
    [InlineData("pt", "pt-BR")]
    [InlineData("fr_CA.UTF-8", "fr")]
    [InlineData("de_AT@euro", "de")]
    [InlineData("es-MX", "es")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("ja_JP.UTF-8", null)]
    [InlineData("", null)]
    public void ALocaleFindsItsTable(string locale, string? code) => Assert.Equal(code, Shipped().Match(locale));

    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "es_ES.UTF-8", "de_DE.UTF-8")]
    [InlineData("", "fr_FR.UTF-8", "es_ES.UTF-8", "fr_FR.UTF-8")]
    [InlineData(null, null, "es_ES.UTF-8", "es_ES.UTF-8")]
    [InlineData(null, null, null, null)]
    public void LcAllThenLcMessagesThenLangDecide(string? all, string? messages, string? lang, string? first)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The variables come from a function, so the process's real environment stays untouched.
        IReadOnlyList<string> locales = SystemLanguage.Locales(v => env.GetValueOrDefault(v), () => ["it-IT"]);
        // One variable at most adds an entry: with all three set the list is de_DE.UTF-8, then
        // it-IT. An empty value counts as unset.
        Assert.Equal(first is null ? ["it-IT"] : [first, "it-IT"], locales);
    }

    [Theory]
    [InlineData("de", "fr_FR.UTF-8", "de")]
    [InlineData("", "fr_FR.UTF-8", "fr")]
    [InlineData("xx", "es_ES.UTF-8", "es")]
    [InlineData("", "C", "en")]
    public void TheChosenLanguageComesBeforeTheSystems(string chosen, string locale, string expected)
    {
        var settings = new MemorySettingsStore();
        // An empty value here means the player has chosen nothing, so the key is left out of the
        // store.
        if (chosen.Length > 0)
        {
            settings.SetString(GameTexts.SettingKey, chosen);
        }
        GameTexts texts = Shipped();
        // A setting without a table, such as xx, gives way to the locale; when that has no table
        // either, as with C, English is used.
        texts.UseFor(settings, [locale]);
        Assert.Equal(expected, texts.Current.Code);
    }

    [Fact]
    public void TheSettingsButtonTurnsTheScreensToTheNextLanguageAndTheChoiceStays()
    {
        using LevelKit kit = ScreenStates.Reach(State.Settings);
        Assert.Equal("Settings", kit.Widget<Label>("Settings title").Text);
        Assert.Equal("English", LanguageName(kit));
        kit.Click("Language switch");
        kit.Step();
        Assert.Equal("de", kit.Settings.GetString(GameTexts.SettingKey));
        Assert.Equal("Einstellungen", kit.Widget<Label>("Settings title").Text);
        Assert.Equal("Deutsch", LanguageName(kit));
        Assert.Equal("Ton", kit.Widget<Label>("Sound label").Text);
        Assert.Equal("Datenschutz", kit.Widget<Button>("Privacy").GameObject.GetComponentInChildren<Label>()!.Text);
        // The whole cycle comes back to English.
        for (int i = 0; i < 4; i++)
        {
            // German is showing already, so four clicks pass Spanish, French and Brazilian
            // Portuguese and reach English.
            kit.Click("Language switch");
        }
        kit.Step();
        Assert.Equal("Settings", kit.Widget<Label>("Settings title").Text);

        // A later start keeps the player's choice over the system's language.
        kit.Click("Language switch");
        // A fresh store holding just the saved language plays the next start. With a French
        // locale, German can come from the setting alone.
        var again = new MemorySettingsStore();
        again.SetString(GameTexts.SettingKey, kit.Settings.GetString(GameTexts.SettingKey));
        GameTexts texts = Shipped();
        texts.UseFor(again, ["fr_FR.UTF-8"]);
        Assert.Equal("de", texts.Current.Code);
    }

    private static string LanguageName(LevelKit kit) => kit.Widget<Button>("Language switch").GameObject.GetComponentInChildren<Label>()!.Text;

    private static string[] Values(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order()];

    /// <summary>
    /// The body is generated at build time, which is why the class is partial.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
