using Gloop.Engine.Publishing;

namespace Gloop.Services;

/// <summary>The headless analytics: keeps every record in memory while the privacy switch lets it through.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsRecord> _records = [];

    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <summary>What was recorded, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Records => _records;

    /// <inheritdoc />
    public void LevelStarted(int level, string sample)
    {
        if (Enabled)
        {
            _records.Add(new AnalyticsRecord(AnalyticsRecord.LEVEL_START, level, false, 0f, 0, 0, sample));
        }
    }

    /// <inheritdoc />
    public void LevelFinished(int level, bool complete, float score, double seconds, int levelsPlayed, string sample)
    {
        if (Enabled)
        {
            _records.Add(new AnalyticsRecord(AnalyticsRecord.LEVEL_FINISH, level, complete, score, seconds, levelsPlayed, sample));
        }
    }

    /// <inheritdoc />
    public void DeleteRecorded() => _records.Clear();
}
