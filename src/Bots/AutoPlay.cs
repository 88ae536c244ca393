using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// Lets the route bot play the level in front of a person: at its start (after the level is
/// placed and the player has taken its colour sequence) it asks the solver for a route, hands
/// it to a <see cref="RouteBot"/> and presses play on the start screen once it responds. With
/// <see cref="PlayOn"/> it also presses the end screen's button a second after it appears (the
/// next level after a victory, a restart after a fail), so levels follow one another. Added to
/// the level scene by the window's --bot flag and by <see cref="BotSession"/>.
/// </summary>
internal sealed class AutoPlay : Component
{
    /// <summary>Real seconds the end screen stays up before the bot goes on.</summary>
    public const float EndScreenSeconds = 1f;

    private double _endSince = -1;
    private bool _started;

    /// <summary>The bot that plays, once started.</summary>
    public RouteBot? Bot { get; private set; }

    /// <summary>Go on past the end screens.</summary>
    public bool PlayOn;

    /// <summary>The attempt played (handed in by the session; else the world's current one, taken at start).</summary>
    public LevelAttempt? Attempt { get; set; }

    /// <inheritdoc />
    protected override void Start()
    {
        LevelAttempt attempt = Attempt ??= LevelAttempt.Of(World);
        LevelLayout? layout = attempt.Layout;
        Player? player = attempt.Player;
        if (layout?.Definition is null || player is null)
        {
            Log.Warning("AutoPlay: no level or no player to play");
            return;
        }
        // One planner serves the solver and the bot's steering: its grid is the level's costliest build.
        var planner = new RoutePlanner(layout.Definition);
        SolverRoute route = LevelSolver.Solve(layout.Definition, player.metaballColors, planner);
        if (!route.Winnable)
        {
            Log.Warning("AutoPlay: {0} [{1}] cannot be won without a hurt: {2}", layout.Definition.Source, string.Join("-", player.metaballColors), route.Problem);
        }
        Bot = GameObject.AddComponent<RouteBot>();
        Bot.Attempt = attempt;
        Bot.Route = route;
        Bot.Planner = planner;
        _started = FlowActions.Perform(attempt, FlowAction.BeginPlay);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Attempt is not { } attempt)
        {
            return;
        }
        if (!_started && Bot is not null)
        {
            // The play button, pressed once it is on screen and responds (or play began otherwise).
            _started = attempt.StartScreen is not { Started: false } || FlowActions.Perform(attempt, FlowAction.BeginPlay);
        }
        UI? ui = attempt.Controller;
        if (!PlayOn || ui is null)
        {
            return;
        }
        bool won = ui.VictoryCanvas is { ActiveSelf: true };
        if (!won && !ui.IsFailed)
        {
            _endSince = -1;
            return;
        }
        double now = Clock.UnscaledTime;
        if (_endSince < 0)
        {
            _endSince = now;
        }
        else if (now - _endSince >= EndScreenSeconds)
        {
            if (FlowActions.Perform(attempt, won ? FlowAction.NextLevel : FlowAction.Restart) && BotSession.Of(World)?.Tally is { } tally)
            {
                if (won)
                {
                    tally.NextLevels++;
                }
                else
                {
                    tally.Restarts++;
                }
            }
            _endSince = double.MaxValue; // once: the scene reloads at the end of this frame
        }
    }
}
