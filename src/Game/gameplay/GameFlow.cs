using Gloop.Engine;
using Gloop.Engine.Events;
using Gloop.Services;

namespace Gloop.Gameplay;

/// <summary>
/// The flow of one attempt at a level: its state (<see cref="FlowState"/>), the set of reasons
/// game time stands still (<see cref="PauseReasons"/>), and the three flow events the rules raise
/// and the screens listen to (<see cref="Started"/>, <see cref="Victory"/>, <see cref="Fail"/>).
/// It is the only writer of the clock's time scale: 0 while any reason holds, 1 otherwise,
/// written whenever the set changes (and only then, so a new attempt keeps the scale the last one
/// left until its start screen holds it). The publisher screens reach it through the services'
/// <see cref="ScreenCover"/>. Rules ask it (<see cref="GamePaused"/>, <see cref="IsFailed"/>)
/// instead of asking a screen. One per level scene, on the level's object. Main thread.
/// </summary>
internal sealed class GameFlow : Component
{
    private ScreenCover? _cover;

    /// <summary>Raised when play begins (the start screen's play, a tap, a key).</summary>
    public readonly GameEvent Started = new();

    /// <summary>Raised when the level is won (the victory check; the developer key).</summary>
    public readonly GameEvent Victory = new();

    /// <summary>Raised when the player is hurt with no absorbed blob left.</summary>
    public readonly GameEvent Fail = new();

    /// <summary>Where the attempt stands.</summary>
    public FlowState State { get; private set; } = FlowState.Starting;

    /// <summary>What holds game time now.</summary>
    public PauseReasons Pauses { get; private set; }

    /// <summary>True while the victory or the fail screen is up: contact handling and movement do nothing meanwhile.</summary>
    public bool GamePaused => State is FlowState.Won or FlowState.Lost;

    /// <summary>True from a fail until a second life; the victory check declares nothing meanwhile.</summary>
    public bool IsFailed => State == FlowState.Lost;

    /// <summary>Whether a menu or a publisher screen covers play (input meant for play goes to them).</summary>
    public bool Covered => (Pauses & (PauseReasons.PauseMenu | PauseReasons.PublisherScreen)) != 0;

    /// <summary>True while no level has been won yet on this install ("FirstLaunch" reads 0).</summary>
    public bool IsFirstStart => World.Services.Settings.GetInt(SettingKeys.FirstLaunch, 0) == 0;

    /// <summary>The time scale the reasons ask for.</summary>
    public static float TimeScaleOf(PauseReasons pauses) => pauses == PauseReasons.None ? 1f : 0f;

    /// <summary>Adds a reason to stand still.</summary>
    public void Pause(PauseReasons reason) => SetPauses(Pauses | reason);

    /// <summary>Takes a reason away; game time runs again once no reason is left.</summary>
    public void Resume(PauseReasons reason) => SetPauses(Pauses & ~reason);

    /// <summary>Play begins: the start screen lets go of game time.</summary>
    public void BeginPlay()
    {
        if (State == FlowState.Starting)
        {
            State = FlowState.Playing;
        }
        Resume(PauseReasons.StartScreen);
    }

    /// <summary>The level is won; its screen waits for the interstitial.</summary>
    public void Win()
    {
        if (State is FlowState.Starting or FlowState.Playing)
        {
            State = FlowState.Winning;
        }
    }

    /// <summary>The victory screen is up.</summary>
    public void ShowWon() => State = FlowState.Won;

    /// <summary>The fail screen is up.</summary>
    public void Lose() => State = FlowState.Lost;

    /// <summary>A second life: play goes on where the fail left it.</summary>
    public void SecondLife()
    {
        if (State == FlowState.Lost)
        {
            State = FlowState.Playing;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _cover = QZManager.instance?.Cover;
        if (_cover is null)
        {
            return;
        }
        _cover.Changed += OnCover;
        if (_cover.IsUp)
        {
            // A screen that stayed up through the load: held, without writing the scale yet.
            Pauses |= PauseReasons.PublisherScreen;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_cover is not null)
        {
            _cover.Changed -= OnCover;
        }
    }

    private void OnCover(bool up)
    {
        if (up)
        {
            Pause(PauseReasons.PublisherScreen);
        }
        else
        {
            Resume(PauseReasons.PublisherScreen);
        }
    }

    // The scale is written when the set changes, and also when the clock disagrees with an
    // unchanged set (a start that finds nothing holding it still sets 1, as play must run).
    private void SetPauses(PauseReasons pauses)
    {
        if (pauses == Pauses && Clock.TimeScale == TimeScaleOf(pauses))
        {
            return;
        }
        Pauses = pauses;
        Clock.TimeScale = TimeScaleOf(pauses);
    }
}
