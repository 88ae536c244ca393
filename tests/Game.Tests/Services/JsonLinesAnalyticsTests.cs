/*
 * Checks the analytics writer that appends one JSON object per line to a file, both through the
 * game's calls on a PublisherRig and by calling the writer directly. Open gives it a file in the
 * test's own folder and a fixed clock, and Records parses the file line by line, so a broken line
 * makes the test throw. The rule behind the failure cases is that a record is written whole or
 * left out with a log entry, and that the caller never sees an exception.
 */
using System.Text;
using System.Text.Json;
using Gloop.Engine.Diagnostics;
using Gloop.Services;

namespace Gloop.Tests.Services;

// Every test writes in a temporary folder of its own.
public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this folder is new each time and
    /// Dispose removes it when the test ends.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "gloop.analytics.jsonl");

    private JsonLinesAnalytics Open() => new(FilePath, new FixedTime(new DateTimeOffset(2025, 3, 4, 5, 6, 7, 89, TimeSpan.Zero)));

    /// <summary>
    /// The file is read afresh on each call, and the empty piece after the last newline is dropped.
    /// Clone detaches each element from its document so that it can be used on its own.
    /// </summary>
    private JsonElement[] Records() =>
        File.ReadAllText(FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void LevelStartsAndFinishesBecomeOneJsonObjectPerLine()
    {
        using var rig = new PublisherRig(new QZConfig { ABVersion = 3 }, analytics: Open());
        rig.QZ.OnGameStarted(7);
        // The clock behind the timestamps is fixed, so the 41.25 in the finish record has to come
        // from the time the rig runs, not from subtracting timestamps.
        rig.Run(41.25);
        rig.QZ.OnGameFinished(true, 0f);

        string text = File.ReadAllText(FilePath);
        Assert.Equal(
            "{\"time\":\"2025-03-04T05:06:07.089Z\",\"event\":\"level_start\",\"level\":7,\"sample\":\"\"}\n" +
            "{\"time\":\"2025-03-04T05:06:07.089Z\",\"event\":\"level_finish\",\"level\":7,\"complete\":true,\"score\":0,\"seconds\":41.25,\"levelsPlayed\":1,\"sample\":\"\"}\n",
            text);
    }

    // Two copies of the game append to one file: every record of both arrives whole, or (if the
    // other kept the file a whole second) is said to be left out; none is written over unsaid or
    // cut off as a half line.
    [Fact]
    public void TwoWritersAtOnceLoseNoRecordUnsaidAndCutNoneInHalf()
    {
        const int each = 200;
        JsonLinesAnalytics first = Open(), second = Open();
        Parallel.Invoke(
            () => Write(first, "first"),
            () => Write(second, "second"));

        JsonElement[] records = Records(); // every line a whole JSON object
        // Written lines and counted failures must add up to 400: 398 lines with 2 failures pass,
        // while a record lost without being counted breaks the sum.
        Assert.Equal(2 * each, records.Length + first.Failures + second.Failures);
        Assert.DoesNotContain(records, r => r.GetProperty("level").GetInt32() is < 0 or >= each);

        void Write(JsonLinesAnalytics analytics, string who)
        {
            using var log = new LogCapture();
            for (int i = 0; i < each; i++)
            {
                analytics.LevelStarted(i, who);
            }
            // Such a warning would mean that one writer took the other's unfinished line for the
            // remains of a crash and cut it off.
            Assert.Equal(0, log.Count(LogLevel.Warning, "half-written record"));
        }
    }

    [Fact]
    public void AFileHeldByAnotherProgramLeavesTheRecordOutWithALineAndTheNextOneIsWritten()
    {
        JsonLinesAnalytics analytics = Open();
        analytics.LevelStarted(1, "");
        using var log = new LogCapture();
        // FileShare.None makes other attempts to open the file fail until the stream is disposed.
        // Level 1 is recorded first because FileMode.Open needs an existing file. Level 2 is
        // dropped and not kept for later, hence the expected 1 and 3.
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            analytics.LevelStarted(2, "");
        }
        analytics.LevelStarted(3, "");

        Assert.Equal([1, 3], Records().Select(r => r.GetProperty("level").GetInt32()));
        Assert.True(log.Contains(LogLevel.Error, "is held by another program"));
    }

    [Fact]
    public void ThePrivacySwitchStopsRecordingAndDeletionRemovesWhatWasRecorded()
    {
        using var rig = new PublisherRig(analytics: Open());
        SettingManager privacy = rig.QZ.settingManager;
        rig.QZ.OnGameStarted(1);
        // With the switch off, the finish and the second start leave no trace, so the first start
        // is the only record.
        privacy.AnalyticsEnabled = false;
        rig.QZ.OnGameFinished(false, 0f);
        rig.QZ.OnGameStarted(1);
        Assert.Single(Records());

        privacy.DeleteRecordedData();
        Assert.False(File.Exists(FilePath));
        privacy.AnalyticsEnabled = true;
        rig.QZ.OnGameFinished(true, 0f);
        JsonElement only = Assert.Single(Records());
        // levelsPlayed is 2 because the finish made while recording was off still counted as a
        // level played, although it was not written.
        Assert.Equal(("level_finish", 2), (only.GetProperty("event").GetString(), only.GetProperty("levelsPlayed").GetInt32()));
    }

    /// <summary>
    /// The number is the length of the unfinished tail in bytes. The first row keeps its complete
    /// line and loses 19 bytes; the second has no newline at all, so its whole 18 bytes go.
    /// </summary>
    [Theory]
    [InlineData("{\"event\":\"level_start\",\"level\":1}\n{\"event\":\"level_fin", 19)]
    [InlineData("{\"event\":\"level_st", 18)]
    public void AHalfLineLeftByACrashIsCutOffBeforeTheNextRecord(string before, int cut)
    {
        File.WriteAllText(FilePath, before);
        using var log = new LogCapture();
        Open().LevelStarted(2, "1-control");
        JsonElement[] records = Records();
        // Each newline in the old text stands for one complete line that must survive, and the new
        // record adds one.
        Assert.Equal(before.Count(c => c == '\n') + 1, records.Length);
        Assert.Equal(2, records[^1].GetProperty("level").GetInt32());
        Assert.True(log.Contains(LogLevel.Warning, $"Analytics file '{FilePath}' ended in a half-written record ({cut} bytes); it was cut off"));
    }

    [Fact]
    public void AWriteThatFailsPartWayLeavesNoHalfLine()
    {
        JsonLinesAnalytics analytics = Open();
        analytics.LevelStarted(1, "");
        // The hook takes over the write and fails halfway, like a disk that fills up. The writer
        // has to take back the bytes already written, or the next record would be joined to a
        // broken line.
        analytics.WriteHook = (stream, line) =>
        {
            stream.Write(line, 0, line.Length / 2);
            throw new IOException("No space left on device");
        };
        using var log = new LogCapture();
        analytics.LevelFinished(1, true, 0f, 3, 1, "");
        Assert.True(log.Contains(LogLevel.Error, $"Analytics file '{FilePath}': a level_finish record could not be written (No space left on device); it was left out"));
        Assert.Single(Records());
        Assert.EndsWith("}\n", File.ReadAllText(FilePath), StringComparison.Ordinal);

        // The same writer is used again, so one failed write must not stop the records after it.
        analytics.WriteHook = null;
        analytics.LevelStarted(2, "");
        Assert.Equal([1, 2], Records().Select(r => r.GetProperty("level").GetInt32()));
        Assert.EndsWith("}\n", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnwritablePlaceIsLoggedAndPlayGoesOn()
    {
        // An ordinary file sits where the path needs a folder, so the analytics file cannot be
        // created. Neither recording nor deleting may throw.
        File.WriteAllText(Path.Combine(_dir, "taken"), "a file where the folder should be");
        var analytics = new JsonLinesAnalytics(Path.Combine(_dir, "taken", "gloop.analytics.jsonl"));
        using var log = new LogCapture();
        analytics.LevelStarted(1, "");
        analytics.DeleteRecorded();
        Assert.True(log.Contains(LogLevel.Error, Path.Combine(_dir, "taken", "gloop.analytics.jsonl")));
    }

    [Fact]
    public void RecordsWithOddScoresStayValidJson()
    {
        JsonLinesAnalytics analytics = Open();
        // JSON has no number for NaN or infinity: the score becomes null and the seconds become 0,
        // while the quotes in the name must be escaped and read back unchanged.
        analytics.LevelFinished(1, false, float.NaN, double.PositiveInfinity, 1, "2-a \"quoted\" name");
        JsonElement r = Assert.Single(Records());
        Assert.Equal((JsonValueKind.Null, 0.0, "2-a \"quoted\" name"), (r.GetProperty("score").ValueKind, r.GetProperty("seconds").GetDouble(), r.GetProperty("sample").GetString()));
        Assert.Equal(1, Encoding.UTF8.GetString(File.ReadAllBytes(FilePath)).Count(c => c == '\n'));
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
