using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Services;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Publisher configuration files mutated from the shipped one: reading never throws, every
/// problem is a warning naming the file, and the configuration that comes out holds only usable
/// values (a finite interval of at least 0, trimmed names, no "control", no name twice). The
/// shipped file left whole is read as written.
/// </summary>
public sealed class PublisherConfigFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-publisher-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AnyFileGivesAUsableConfigurationAndWarningsThatNameIt()
    {
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "publisher.json"));
        int cases = Budget.Cases(300, 10_000), warned = 0;
        object gate = new();
        Fuzz.Run(cases, n =>
        {
            var r = new GameRandom(n * 15485863);
            string path = Path.Combine(_dir, $"publisher-{n}.json");
            // Now and then the shipped file whole, which must be read as written, without a
            // warning: a reader that refused everything and fell back to defaults would fail here.
            bool whole = n % 25 == 0;
            File.WriteAllBytes(path, whole ? System.Text.Encoding.UTF8.GetBytes(shipped) : Mutator.Mutate(shipped, r));
            using var log = new LogCapture();

            QZConfig config = QZConfigFile.Load(path);
            if (whole)
            {
                Assert.Empty(log.Lines);
                Assert.Equal(Shipped(shipped), (config.InterstitialInterval, config.ABVersion, string.Join(',', config.ABSamples), config.ABForcedSample));
            }

            Assert.True(float.IsFinite(config.InterstitialInterval) && config.InterstitialInterval >= 0f);
            Assert.All(config.ABSamples, s => Assert.True(s.Length > 0 && s == s.Trim() && s != ABTestingManager.CONTROL));
            Assert.Equal(config.ABSamples.Count, config.ABSamples.Distinct().Count());
            Assert.Equal(config.ABForcedSample, config.ABForcedSample.Trim());
            Assert.All(log.Lines, l => Assert.Contains(path, l.Message));
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            lock (gate)
            {
                warned += log.Lines.Count > 0 ? 1 : 0;
            }
            File.Delete(path);
        }, workers: Math.Max(1, Environment.ProcessorCount / 2));
        string line = $"publisher configuration files: {cases} cases mutated from assets/publisher.json, {warned} with warnings naming the file, every one a usable configuration";
        output.WriteLine(line);
        Budget.Report(line);
    }

    // The shipped file's values as the file writes them, read without the game's reader.
    private static (float, int, string, string) Shipped(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        System.Text.Json.JsonElement root = doc.RootElement;
        return (root.GetProperty("InterstitialInterval").GetSingle(), root.GetProperty("ABVersion").GetInt32(),
            string.Join(',', root.GetProperty("ABSamples").EnumerateArray().Select(e => e.GetString())), root.GetProperty("ABForcedSample").GetString()!);
    }
}
