using Gloop.Engine.Input;

namespace Gloop.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void AQueuedPressCountsEvenWhenTheKeyStillLookedHeldFromTheLastFrame()
    {
        // Frame 1: a tap whose release the window has not reported yet: the key looks held.
        var input = new InputState();
        input.PressKeyAgain(Key.Tab);
        input.PressKey(Key.Tab);
        Assert.True(input.WasKeyPressed(Key.Tab));
        input.EndFrame();
        // Frame 2: its release and a second, quicker tap both came in between the frames.
        input.PressKeyAgain(Key.Tab);
        input.ReleaseKey(Key.Tab);
        Assert.True(input.WasKeyPressed(Key.Tab));
        Assert.False(input.IsKeyDown(Key.Tab));
        input.EndFrame();
        Assert.False(input.WasKeyPressed(Key.Tab));
    }

    [Fact]
    public void AKeyHeldAcrossFramesIsPressedOnlyOnce()
    {
        var input = new InputState();
        input.PressKey(Key.W);
        Assert.True(input.WasKeyPressed(Key.W));
        input.EndFrame();
        input.PressKey(Key.W);
        Assert.False(input.WasKeyPressed(Key.W));
        Assert.True(input.IsKeyDown(Key.W));
    }
}
