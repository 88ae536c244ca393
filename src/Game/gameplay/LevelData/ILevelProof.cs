namespace Gloop.Gameplay.LevelData;

/// <summary>
/// Says whether a level can be won without a hurt in every colour sequence it can be played
/// with. The game offers a level it made itself (the daily level) only once a proof has passed
/// it; the proof comes from outside the game (the desktop program hands the solver in), so a
/// game without one offers no made level at all.
/// </summary>
internal interface ILevelProof
{
    /// <summary>Null when the level is winnable in every sequence; else why not.</summary>
    string? Problem(LevelDefinition level);

    /// <summary>How hard a winnable level is, on the scale the campaign's levels are measured on (docs/levels.md).</summary>
    float Difficulty(LevelDefinition level);
}
