using System.Text;
using System.Text.Json;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Settings;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Settings files mutated from a real one (in every form people write it: a byte-order mark,
/// comments, trailing commas), and leftover temporary files beside them: opening the store never
/// throws; the game's own damaged file is moved aside with a warning that names the file and
/// the problem; a file that is not the game's is left byte for byte as it was; otherwise the
/// next write leaves a file that parses and reads back exactly what the store holds, and no
/// temporary file. The good file the mutations start from, left whole, is read as written.
/// </summary>
public sealed class SettingsFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const string Good = """
        { "CurrentLevel": 4, "FirstLaunch": 1, "Level": 3, "LevelsPlayed": 5, "sound": 0, "vibration": 1, "ABSample": "1-CameraZoom" }
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-settings-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The good file as people and other tools write it: each must read exactly as the plain one.
    private static readonly string[] GoodForms =
    [
        Good,
        "\uFEFF" + Good,
        "// my settings\n" + Good.Replace("\"Level\": 3,", "\"Level\": 3, /* where I was */", StringComparison.Ordinal),
        Good.Replace(" }", ", }", StringComparison.Ordinal),
        "\r\n\t" + Good.Replace(", ", ",\r\n  ", StringComparison.Ordinal),
    ];

    [Fact]
    public void EveryFormOfAGoodFileIsReadAsItIs()
    {
        foreach (string form in GoodForms)
        {
            string dir = Path.Combine(_dir, "good");
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, "settings.json");
            File.WriteAllText(path, form);
            using var log = new LogCapture();
            var store = new SettingsStore(path);
            Assert.Null(store.NotSavedReason);
            Assert.Equal((4, 3, 0, "1-CameraZoom"), (store.GetInt("CurrentLevel"), store.GetInt("Level"), store.GetInt("sound", 1), store.GetString("ABSample")));
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnyFileIsReadMovedAsideOrKeptAndTheNextWriteLeavesAWholeFile()
    {
        int cases = Budget.Cases(300, 10_000), asides = 0, recovered = 0, kept = 0;
        object gate = new();
        Fuzz.Run(cases, n =>
        {
            var r = new GameRandom(n * 104729);
            string dir = Path.Combine(_dir, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, "settings.json");
            int shape = r.Range(0, 10);
            // Now and then the good file whole and alone, which must be read as written: a store
            // that refused every file and started from the defaults would fail here.
            bool whole = n % 25 == 0;
            if (whole)
            {
                File.WriteAllText(path, Good);
            }
            else if (shape < 8)
            {
                File.WriteAllBytes(path, Mutator.Mutate(GoodForms[r.Range(0, GoodForms.Length)], r));
            }
            if (shape >= 6 && !whole)
            {
                // A leftover of an older build, or of a copy of this one killed mid-write.
                string temp = r.Value < 0.5f ? path + ".tmp" : Path.Combine(dir, $".settings.json.{r.Range(2, 99999)}-1.tmp");
                File.WriteAllBytes(temp, shape == 9 ? Encoding.UTF8.GetBytes(Good) : Mutator.Mutate(Good, r));
            }
            byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;
            using var log = new LogCapture();

            var store = new SettingsStore(path);
            bool movedAside = log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("moved to", StringComparison.Ordinal));
            Assert.All(log.Lines.Where(l => l.Level >= LogLevel.Warning), l => Assert.Contains(path, l.Message));
            if (whole)
            {
                Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
                Assert.Equal((4, 1, 3, 5, 0, 1, "1-CameraZoom"), (store.GetInt("CurrentLevel", -1), store.GetInt("FirstLaunch", -1), store.GetInt("Level", -1), store.GetInt("LevelsPlayed", -1), store.GetInt("sound", -1), store.GetInt("vibration", -1), store.GetString("ABSample", "-")));
            }
            store.SetInt("Level", 7);
            store.SetString("fuzz", "é\u0001\"x");

            if (store.NotSavedReason is not null)
            {
                // Not the game's file: it is exactly as it was, and nothing was written beside it.
                Assert.NotNull(before);
                Assert.Equal(before, File.ReadAllBytes(path));
                Assert.False(movedAside);
                Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
            }
            else
            {
                Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.TopDirectoryOnly).Concat(Directory.GetFiles(dir, ".*.tmp")));
                using (JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path)))
                {
                    Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
                }
                var again = new SettingsStore(path);
                foreach (string key in new[] { "CurrentLevel", "FirstLaunch", "Level", "LevelsPlayed", "sound", "vibration" })
                {
                    Assert.Equal(store.GetInt(key, -99), again.GetInt(key, -99));
                }
                Assert.Equal(store.GetString("ABSample", "-"), again.GetString("ABSample", "-"));
                Assert.Equal("é\u0001\"x", again.GetString("fuzz"));
            }
            lock (gate)
            {
                asides += movedAside ? 1 : 0;
                kept += store.NotSavedReason is not null ? 1 : 0;
                recovered += log.Lines.Any(l => l.Message.Contains("recovered", StringComparison.Ordinal)) ? 1 : 0;
            }
            Directory.Delete(dir, recursive: true);
        }, workers: Math.Max(1, Environment.ProcessorCount / 2));
        string line = $"settings files: {cases} cases (mutated files in five good forms, leftover temporary files), {asides} moved aside as damaged, {kept} kept untouched as not the game's, {recovered} recovered from a temporary file, every other one whole after the next write";
        output.WriteLine(line);
        Budget.Report(line);
    }
}
