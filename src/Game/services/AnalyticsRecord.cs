namespace Gloop.Services;

/// <summary>
/// One analytics record as the game keeps it: a level start or finish. The same fields make
/// one line of the analytics file (see docs/publisher.md); a start leaves the finish fields 0.
/// </summary>
/// <param name="Event"><see cref="LEVEL_START"/> or <see cref="LEVEL_FINISH"/>.</param>
/// <param name="Level">The level number.</param>
/// <param name="Complete">Whether the level was won (finish only).</param>
/// <param name="Score">The score passed at the finish.</param>
/// <param name="Seconds">Seconds of game time between the start and the finish.</param>
/// <param name="LevelsPlayed">Levels played on this install, this one included (finish only).</param>
/// <param name="Sample">The player's A/B sample ("" when none).</param>
internal readonly record struct AnalyticsRecord(string Event, int Level, bool Complete, float Score, double Seconds, int LevelsPlayed, string Sample)
{
    /// <summary>Event name of a level start.</summary>
    public const string LEVEL_START = "level_start";

    /// <summary>Event name of a level finish.</summary>
    public const string LEVEL_FINISH = "level_finish";
}
