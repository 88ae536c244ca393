using System.Text;
using System.Text.Json;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Settings;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Settings files mutated from a real one, and leftover temporary files beside them: opening the
/// store never throws; what it cannot read it moves aside with a warning that names the file and
/// the problem; the next write leaves a file that parses and reads back exactly what the store
/// holds, and no temporary file. The good file the mutations start from, left whole, is read as
/// written.
/// </summary>
public sealed class SettingsFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const string Good = """
        { "CurrentLevel": 4, "FirstLaunch": 1, "Level": 3, "LevelsPlayed": 5, "sound": 0, "vibration": 1, "ABSample": "1-CameraZoom" }
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-settings-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AnyFileIsReadOrMovedAsideAndTheNextWriteLeavesAWholeFile()
    {
        int cases = Budget.Cases(300, 10_000), asides = 0, recovered = 0;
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
                File.WriteAllBytes(path, Mutator.Mutate(Good, r));
            }
            if (shape >= 6 && !whole)
            {
                File.WriteAllBytes(path + ".tmp", shape == 9 ? Encoding.UTF8.GetBytes(Good) : Mutator.Mutate(Good, r));
            }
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

            Assert.False(File.Exists(store.TempPath));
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
            lock (gate)
            {
                asides += movedAside ? 1 : 0;
                recovered += log.Lines.Any(l => l.Message.Contains("recovered", StringComparison.Ordinal)) ? 1 : 0;
            }
            Directory.Delete(dir, recursive: true);
        }, workers: Math.Max(1, Environment.ProcessorCount / 2));
        string line = $"settings files: {cases} cases (mutated files, leftover temporary files), {asides} moved aside as unreadable, {recovered} recovered from the temporary file, every one whole after the next write";
        output.WriteLine(line);
        Budget.Report(line);
    }
}
