using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Bots;

/// <summary>
/// The solver as the game's proof of a made level: a route without a hurt, checked leg by leg,
/// for every colour sequence the level can be played with. The desktop program and the bots'
/// worlds hand it to the game, which offers a made level only once it passes.
/// </summary>
internal sealed class SolverProof : ILevelProof
{
    /// <inheritdoc />
    public string? Problem(LevelDefinition level)
    {
        var planner = new RoutePlanner(level);
        foreach (IReadOnlyList<MetaballColor> sequence in LevelSolver.Sequences(level))
        {
            SolverRoute route = LevelSolver.Solve(level, sequence, planner);
            string? problem = route.Problem ?? LevelSolver.Verify(route);
            if (problem is not null)
            {
                return $"{level.Source} [{string.Join("-", sequence)}]: {problem}";
            }
        }
        return null;
    }

    /// <inheritdoc />
    public float Difficulty(LevelDefinition level) => LevelMeasure.Measure(level, playGame: false, out _)?.Difficulty ?? float.MaxValue;
}
