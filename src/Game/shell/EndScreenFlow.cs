using Gloop.Engine;
using Gloop.Engine.Input;

namespace Gloop.Shell;

/// <summary>
/// Keyboard and gamepad shortcuts of the end screens: on the victory screen Enter, Space or a
/// tap goes on to the next level; on the fail screen Enter or Space plays the level again. The
/// screens' buttons do the same; the shortcuts wait half a second (unscaled) after a screen
/// appears, so a key held at the end of play does not skip it. Main thread.
/// </summary>
public sealed class EndScreenFlow : Component
{
    /// <summary>Seconds a screen is up before its shortcuts work.</summary>
    public const float Delay = 0.5f;

    /// <summary>The flow controller.</summary>
    public UI? Controller;

    private double _victorySince = -1, _failSince = -1;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Controller is null)
        {
            return;
        }
        double now = Clock.UnscaledTime;
        bool victory = Controller.VictoryCanvas is { ActiveSelf: true };
        bool fail = Controller.FailCanvas is { ActiveSelf: true };
        _victorySince = victory ? (_victorySince < 0 ? now : _victorySince) : -1;
        _failSince = fail ? (_failSince < 0 ? now : _failSince) : -1;
        InputState input = World.Input;
        bool go = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space);
        if (victory && now - _victorySince >= Delay && (go || (input.PointerPressed && !input.PointerClaimed)))
        {
            Controller.NextLevel();
        }
        else if (fail && now - _failSince >= Delay && go)
        {
            Controller.RestartLevel();
        }
    }
}
