using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;

namespace Gloop.Shell;

/// <summary>
/// The level scene's wiring around the start: the level stands frozen (time scale 0) under the
/// start screen until the player taps, drags, presses a key (Esc and the function keys open
/// menus instead), moves the gamepad's stick, presses its A, or clicks the play button; then
/// play begins (<see cref="UI.GameStart"/>) and the start screen and the unused reward offers go
/// away. A press a widget took (a reward or the gear) does not start play, nor does anything
/// while a menu or an advert covers the screen. With no level to play nothing starts it (an
/// empty floor with the player's blob on it is no game). Main thread.
/// </summary>
internal sealed class StartScreenFlow : Component
{
    /// <summary>The flow controller to start.</summary>
    public UI? Controller;

    /// <summary>Start play at once, without waiting for input (bots and tests).</summary>
    public bool AutoStart;

    /// <summary>No level could be placed: the start screen says so and nothing begins play.</summary>
    public bool NothingToPlay;

    /// <summary>Whether play has begun.</summary>
    public bool Started { get; private set; }

    /// <summary>Begins play now (the play button, any key, a tap).</summary>
    public void BeginPlay()
    {
        if (Started || Controller is null || NothingToPlay)
        {
            return;
        }
        Started = true;
        Controller.StartCanvas?.SetActive(false);
        Controller.RewardsCanvas?.SetActive(false);
        Controller.GameStart();
        Log.Info("Play started");
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Controller ??= UI.instance;
        Controller?.StartCanvas?.SetActive(true);
        Controller?.GamePause();
        if (AutoStart)
        {
            BeginPlay();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Started || Controller is null || Controller.Flow.Covered)
        {
            return;
        }
        InputState input = World.Input;
        bool tap = input.PointerPressed && !input.PointerClaimed;
        if (tap || input.AnyKeyPressed || input.GamepadStick.LengthSquared() > 0.25f || input.WasButtonPressed(GamepadButton.A))
        {
            BeginPlay();
        }
    }
}
