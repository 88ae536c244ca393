using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

/// <summary>
/// Writes a log line when a press lands on a widget ("Pressed: Play") and when it ends
/// ("Released: Play"), so the log tells what the player pressed, and automation that sends real
/// mouse events knows the game has seen each edge before it sends the next. Main thread;
/// nothing is allocated unless a press begins or ends.
/// </summary>
internal sealed class PressLog : Component
{
    private Selectable? _pressed;

    /// <inheritdoc />
    protected override void Update()
    {
        Selectable? held = World.Widgets.Hovered is { IsPressed: true } s ? s : null;
        if (ReferenceEquals(held, _pressed))
        {
            return;
        }
        if (_pressed is not null)
        {
            Log.Info("Released: {0}", _pressed.GameObject.Name);
        }
        if (held is not null)
        {
            Log.Info("Pressed: {0}", held.GameObject.Name);
        }
        _pressed = held;
    }
}
