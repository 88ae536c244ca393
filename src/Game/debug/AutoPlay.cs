using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.DebugTools;

/// <summary>
/// Lets the route bot play the level in front of a person: at its start (after the level is
/// placed and the player has taken its colour sequence) it asks the solver for a route and hands
/// it to a <see cref="RouteBot"/>. Added to the level scene by the window's --bot flag.
/// </summary>
public sealed class AutoPlay : Component
{
    /// <summary>The bot that plays, once started.</summary>
    public RouteBot? Bot { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        LevelLayout? layout = World.FindObjectOfType<LevelLayout>();
        Player? player = Player.instance;
        if (layout?.Definition is null || player is null)
        {
            Log.Warning("AutoPlay: no level or no player to play");
            return;
        }
        SolverRoute route = LevelSolver.Solve(layout.Definition, player.metaballColors);
        if (!route.Winnable)
        {
            Log.Warning("AutoPlay: {0} [{1}] cannot be won without a hurt: {2}", layout.Definition.Source, string.Join("-", player.metaballColors), route.Problem);
        }
        Bot = GameObject.AddComponent<RouteBot>();
        Bot.Route = route;
        World.FindObjectOfType<StartScreenFlow>()?.BeginPlay();
    }
}
