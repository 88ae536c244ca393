using Gloop.Engine;
using Gloop.Engine.Input;

namespace Gloop.Tests.UI;

/// <summary>Records, in its Update, what play sees of one key in that frame.</summary>
internal sealed class PlaySpy : Component
{
    public Key Key;

    public bool Pressed { get; private set; }

    public bool Down { get; private set; }

    protected override void Update()
    {
        Pressed = World.Input.WasKeyPressed(Key);
        Down = World.Input.IsKeyDown(Key);
    }
}
