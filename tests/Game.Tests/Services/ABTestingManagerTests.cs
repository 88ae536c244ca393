/*
 * Checks how an install gets its A/B group and how membership questions are answered from it. Each
 * test builds an ABTestingManager from a settings store, a seeded GameRandom and a QZConfig, then
 * compares Sample and IsPlayerSample with the text kept under SAMPLE_KEY. Tests that begin with an
 * existing assignment write that key before constructing the manager. Stored values have the form
 * version, dash, name, so "7-CameraZoom" belongs to version 7.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Settings;
using Gloop.Services;

namespace Gloop.Tests.Services;

public sealed class ABTestingManagerTests
{
    /// <summary>
    /// Names go into the config exactly as given, padding included, so trimming seen in a test is
    /// the manager's work. Calling it without names gives an empty list.
    /// </summary>
    private static QZConfig Samples(int version, params string[] names) => new() { ABVersion = version, ABSamples = [.. names] };

    [Fact]
    public void InstallsAreSpreadEvenlyOverControlAndTheSamples()
    {
        QZConfig config = Samples(1, "CameraZoom", "Background", "ProgressBar");
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        const int installs = 4000;
        // Each pass is a new install with its own empty store. Only the seed differs, so the
        // counts come out the same on every test run.
        for (ulong seed = 1; seed <= installs; seed++)
        {
            var ab = new ABTestingManager(new MemorySettingsStore(), new GameRandom(seed), config, developmentBuild: false);
            counts[ab.Sample] = counts.GetValueOrDefault(ab.Sample) + 1;
        }
        // This also guards the sum below, which would silently skip a group that was never drawn.
        // Ordinal order puts capitals before small letters, hence "1-control" last.
        Assert.Equal(["1-Background", "1-CameraZoom", "1-ProgressBar", "1-control"], counts.Keys.Order(StringComparer.Ordinal));
        // Chi-square with 3 degrees of freedom: above 16.3 happens once in a thousand fair draws.
        double chi = 0;
        foreach (int n in counts.Values)
        {
            // Each of the four groups should get 1000 installs. Counts of 1030, 970, 1000 and 1000
            // would add 0.9 + 0.9 + 0 + 0 = 1.8, well inside the limit.
            chi += (n - installs / 4.0) * (n - installs / 4.0) / (installs / 4.0);
        }
        Assert.InRange(chi, 0, 16.3);
    }

    [Fact]
    public void TheAssignmentIsDrawnOnceAndKeptAcrossRunsOfTheGame()
    {
        string dir = Directory.CreateTempSubdirectory("gloop-ab-").FullName;
        try
        {
            string file = Path.Combine(dir, "settings.json");
            QZConfig config = Samples(2, "CameraZoom", "Background", "ProgressBar");
            string first;
            // The block ends the first run before another opens the file. Later runs build their
            // own SettingsStore, so the assignment can reach them only through the file.
            using (var run = new PublisherRig(config, seed: 5, settings: new SettingsStore(file)))
            {
                first = run.QZ.abTestingManager.Sample;
            }
            Assert.StartsWith("2-", first);
            // New seeds would expose a redraw: with four equally likely groups, six redraws would
            // all match the first about once in 4096 tries.
            for (ulong seed = 6; seed < 12; seed++)
            {
                using var run = new PublisherRig(config, seed, settings: new SettingsStore(file));
                Assert.Equal(first, run.QZ.abTestingManager.Sample);
            }
            Assert.Equal(first, new SettingsStore(file).GetString(ABTestingManager.SAMPLE_KEY));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Only the asked name is trimmed, and case counts. Asking for " CameraZoom\t" under version 7
    /// compares "7-CameraZoom", while a stored "6-CameraZoom" fails on its version. A negative
    /// version simply brings its own sign, as in "-1-Background".
    /// </summary>
    [Theory]
    [InlineData("7-CameraZoom", 7, "CameraZoom", true)]
    [InlineData("7-CameraZoom", 7, " CameraZoom\t", true)]
    [InlineData("7-CameraZoom", 7, "camerazoom", false)]
    [InlineData("7-CameraZoom", 7, "Background", false)]
    [InlineData("6-CameraZoom", 7, "CameraZoom", false)]
    [InlineData("7-control", 7, "control", true)]
    [InlineData("7-control", 7, "CameraZoom", false)]
    [InlineData("-1-Background", -1, "Background", true)]
    [InlineData("", 7, "", false)]
    [InlineData("", 7, "control", false)]
    [InlineData("7-CameraZoom", 7, null, false)]
    public void MembershipComparesTheStoredSampleWithVersionDashTrimmedName(string stored, int version, string? asked, bool member)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(ABTestingManager.SAMPLE_KEY, stored);
        var ab = new ABTestingManager(settings, new GameRandom(1), Samples(version, "CameraZoom", "Background"), developmentBuild: false);
        Assert.Equal(member, ab.IsPlayerSample(asked));
        Assert.Equal(member, ab.IsPlayerSample(asked)); // the cached answer
        // Neither construction nor asking rewrites the stored text, so an assignment from version
        // 6 survives a config of version 7.
        Assert.Equal(stored, settings.GetString(ABTestingManager.SAMPLE_KEY));
    }

    [Fact]
    public void SampleNamesAreStoredTrimmedWithTheVersion()
    {
        var settings = new MemorySettingsStore();
        var ab = new ABTestingManager(settings, new GameRandom(3), Samples(12, "  Wide Camera  "), developmentBuild: false);
        // The seed may pick either group, so both are accepted and the membership check below
        // follows whichever was drawn.
        Assert.Contains(ab.Sample, new[] { "12-control", "12-Wide Camera" });
        Assert.Equal(ab.Sample, settings.GetString(ABTestingManager.SAMPLE_KEY));
        Assert.Equal(ab.Sample == "12-Wide Camera", ab.IsPlayerSample("Wide Camera"));
    }

    [Fact]
    public void AnInstallAssignedWithoutSamplesIsInNoneAndStaysSo()
    {
        var settings = new MemorySettingsStore();
        var empty = new ABTestingManager(settings, new GameRandom(1), Samples(1), developmentBuild: false);
        Assert.Equal("", empty.Sample);
        Assert.True(settings.HasKey(ABTestingManager.SAMPLE_KEY));
        Assert.False(empty.IsPlayerSample("control"));
        Assert.False(empty.IsPlayerSample(""));

        // The key already exists, so this manager takes over the earlier assignment and draws
        // nothing, although a sample is configured by now.
        var later = new ABTestingManager(settings, new GameRandom(1), Samples(1, "CameraZoom"), developmentBuild: false);
        Assert.Equal("", later.Sample);
        Assert.False(later.IsPlayerSample("CameraZoom"));
    }

    /// <summary>
    /// A null expectation means that forcing has no effect and the stored "4-CameraZoom" stands.
    /// That covers release builds and a forced name of spaces only. An unknown name is still
    /// forced, but with a warning.
    /// </summary>
    [Theory]
    [InlineData(true, " Background ", "4-Background")]
    [InlineData(true, "Unknown", "4-Unknown")]
    [InlineData(false, "Background", null)]
    [InlineData(true, "  ", null)]
    public void AForcedSampleReplacesTheAssignmentOnlyInDevelopmentBuilds(bool development, string forced, string? expected)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(ABTestingManager.SAMPLE_KEY, "4-CameraZoom");
        QZConfig config = Samples(4, "CameraZoom", "Background");
        config.ABForcedSample = forced;
        // The capture has to be open before the manager is built, because nothing after
        // construction would repeat the warning reliably.
        using var log = new LogCapture();
        var ab = new ABTestingManager(settings, new GameRandom(1), config, development);
        Assert.Equal(expected ?? "4-CameraZoom", ab.Sample);
        Assert.Equal(expected is not null, ab.IsForced);
        Assert.Equal(expected == "4-Background", ab.IsPlayerSample("Background"));
        Assert.Equal("4-CameraZoom", settings.GetString(ABTestingManager.SAMPLE_KEY)); // the install's own assignment is kept
        Assert.Equal(forced == "Unknown", log.Contains(LogLevel.Warning, "Forced A/B sample 'Unknown' is neither 'control' nor one of the configured samples"));
    }

    [Fact]
    public void AWholeNumberUnderTheKeyIsNoAssignment()
    {
        var settings = new MemorySettingsStore();
        // The stored number is not read as a group. The manager draws afresh and replaces it with
        // text.
        settings.SetInt(ABTestingManager.SAMPLE_KEY, 3);
        var ab = new ABTestingManager(settings, new GameRandom(1), Samples(1, "CameraZoom"), developmentBuild: false);
        Assert.StartsWith("1-", ab.Sample);
        Assert.Equal(ab.Sample, settings.GetString(ABTestingManager.SAMPLE_KEY));
    }
}
