using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Services;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Publisher configuration files mutated from the shipped one: reading never throws, every
/// problem is a warning naming the file, and the configuration that comes out holds only usable
/// values (a finite interval of at least 0, trimmed names, no "control", no name twice).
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
            File.WriteAllBytes(path, Mutator.Mutate(shipped, r));
            using var log = new LogCapture();

            QZConfig config = QZConfigFile.Load(path);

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
}
