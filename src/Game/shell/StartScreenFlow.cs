using Gloop.Engine;
using Gloop.Engine.Input;

namespace Gloop.Shell;

/// <summary>
/// The level scene's wiring around the start: the level stands frozen (time scale 0) under the
/// start screen until the player taps, drags or presses a key; then play begins
/// (<see cref="UI.GameStart"/>) and the start screen and the unused reward offers go away. A
/// press taken by a widget (a reward button) does not start play. Main thread.
/// </summary>
public sealed class StartScreenFlow : Component
{
    /// <summary>The flow controller to start.</summary>
    public UI? Controller;

    /// <summary>Start play at once, without waiting for input (bots and tests).</summary>
    public bool AutoStart;

    /// <summary>Whether play has begun.</summary>
    public bool Started { get; private set; }

    /// <summary>Begins play now (also from a "play" button).</summary>
    public void BeginPlay()
    {
        if (Started || Controller is null)
        {
            return;
        }
        Started = true;
        Controller.StartCanvas?.SetActive(false);
        Controller.RewardsCanvas?.SetActive(false);
        Controller.GameStart();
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
        if (Started)
        {
            return;
        }
        InputState input = World.Input;
        bool tap = input.PointerPressed && !input.PointerClaimed;
        if (tap || input.AnyKeyPressed || input.GamepadStick.LengthSquared() > 0.25f)
        {
            BeginPlay();
        }
    }
}
