namespace Gloop.Engine.Publishing;

/// <summary>
/// An analytics provider behind the publisher services: level starts and finishes, a privacy
/// switch that stops recording, and deletion of what was recorded. The desktop appends JSON
/// lines to a local file; headless worlds keep the records in memory. Main thread.
/// </summary>
public interface IAnalytics
{
    /// <summary>The privacy switch: while off nothing is recorded.</summary>
    bool Enabled { get; set; }

    /// <summary>A level began: its number and the player's A/B sample ("" when none).</summary>
    void LevelStarted(int level, string sample);

    /// <summary>A level ended: won or not, its score, seconds of game time played, and levels played so far including this one.</summary>
    void LevelFinished(int level, bool complete, float score, double seconds, int levelsPlayed, string sample);

    /// <summary>Deletes everything recorded so far (recording goes on if <see cref="Enabled"/>).</summary>
    void DeleteRecorded();
}
