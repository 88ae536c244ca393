/*
 * Checks the border between widget input and play input, for the pointer and for keys. The pointer
 * tests put a widget and a joystick in one world and send presses through WidgetKit, whose helpers
 * each step one frame; a press that hits a blocking widget sets PointerClaimed, and the joystick
 * then stays idle. The key tests read the same input state, either through a PlaySpy that samples
 * it during Update or directly on a bare InputState.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

/// <summary>Input a widget takes does not also reach play; input no widget takes does.</summary>
public class PlayInputTests
{
    [Fact]
    public void PressingAndDraggingFromAButtonDoesNotMoveTheJoystick()
    {
        using var kit = new WidgetKit();
        Button button = kit.Button("Play");
        Joystick stick = kit.World.CreateObject("Stick").AddComponent<Joystick>();
        // CenterOf reads the rectangle of the last layout, so one frame must run before the button
        // can be aimed at.
        kit.Frame();
        Vector2 start = kit.CenterOf(button);
        kit.Press(start);
        Assert.True(kit.Input.PointerClaimed);
        kit.Drag(start + new Vector2(300f, 0f));
        // Both drags lie well outside the 200 × 100 button. The claim belongs to the press and not
        // to the hover, so leaving the button must not hand the pointer to play.
        kit.Drag(start + new Vector2(300f, -200f));
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        kit.Release(start + new Vector2(300f, -200f));
        Assert.False(kit.Input.PointerClaimed);
        Assert.Empty(JoystickCommands(kit));
    }

    [Fact]
    public void PressingOffTheWidgetsSteersAndShowsTheFloatingStick()
    {
        using var kit = new WidgetKit();
        kit.Button("Play");
        Joystick stick = kit.World.CreateObject("Stick").AddComponent<Joystick>();
        kit.Frame();
        // The button covers x 540 to 740 and y 310 to 410, so this point misses it.
        kit.Press(new Vector2(200f, 600f));
        Assert.False(kit.Input.PointerClaimed);
        // A move of 90 pixels equals the stick's radius in this window, which gives full
        // deflection and lets the knob sit exactly under the pointer.
        kit.Drag(new Vector2(290f, 600f));
        Assert.True(stick.IsDragging);
        Assert.Equal(1f, stick.Direction.X, 3);
        var parts = JoystickCommands(kit);
        Assert.True(parts.Count >= 2, "base and knob are drawn");
        // Draw order matters: the first command is the base, centred where the press began, and
        // the last is the knob.
        Assert.Equal(new Vector2(200f, 600f), parts[0].Rect.Center);
        Assert.Equal(new Vector2(290f, 600f), parts[^1].Rect.Center);
    }

    /// <summary>
    /// A label and a raw image let the pointer through by default, while an image takes it.
    /// RaycastTarget or an enclosing CanvasGroup can turn either default round.
    /// </summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "label", false },
        { "raw image", false },
        { "raw image marked to block", true },
        { "image", true },
        { "image under a group that lets presses through", false },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void OnlyWidgetsThatTakeThePointerKeepItFromPlay(string kind, bool claimed)
    {
        using var kit = new WidgetKit();
        RectTransform rect = WidgetFactory.CreateRect(kit.Root, kind, Anchors.Center, new Vector2(600f, 400f));
        switch (kind)
        {
            case "label":
                rect.GameObject.AddComponent<Label>().Text = "Take Purple Blob";
                break;
            case "raw image":
                rect.GameObject.AddComponent<RawImage>();
                break;
            case "raw image marked to block":
                rect.GameObject.AddComponent<RawImage>().RaycastTarget = true;
                break;
            case "image":
                rect.GameObject.AddComponent<Image>();
                break;
            default:
                rect.GameObject.AddComponent<Image>();
                rect.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }
        Joystick stick = kit.World.CreateObject("Stick").AddComponent<Joystick>();
        kit.Frame();
        // The window's centre lies inside the 600 × 400 rectangle, so only the kind of widget
        // decides who gets the press.
        kit.Press(new Vector2(640f, 360f));
        kit.Drag(new Vector2(740f, 360f));
        Assert.Equal(claimed, kit.Input.PointerClaimed);
        Assert.Equal(!claimed, stick.IsDragging);
    }

    [Fact]
    public void AKeyPressedAndReleasedWithinOneFrameIsStillAPressForPlayThatFrame()
    {
        using var kit = new WidgetKit();
        PlaySpy spy = kit.World.CreateObject("Spy").AddComponent<PlaySpy>();
        spy.Key = Key.Escape;
        kit.Frame();
        // The key is already up again when the frame runs, so Update sees a press without a held
        // key. The press lasts for that frame alone.
        kit.Input.TapKey(Key.Escape);
        Assert.Equal([Key.Escape], kit.Input.KeyEvents);
        kit.Frame();
        Assert.True(spy.Pressed);
        Assert.False(spy.Down);
        kit.Frame();
        Assert.False(spy.Pressed);
    }

    [Fact]
    public void KeyEventsKeepOrderAndRepeatsAndAClaimEndsWithTheRelease()
    {
        var input = new InputState();
        input.PressKey(Key.B);
        input.RepeatKey(Key.B);
        input.TapKey(Key.A);
        input.PressKey(Key.B); // still held: no second press
        Assert.Equal([Key.B, Key.B, Key.A], input.KeyEvents);
        // A claim hides the key from IsKeyDown while IsKeyHeld still reports its physical state.
        input.ClaimKey(Key.B);
        Assert.False(input.IsKeyDown(Key.B));
        Assert.True(input.IsKeyHeld(Key.B));
        // Ending the frame empties the events but keeps the claim. Only a release lifts it, so the
        // next press of the key counts for play again.
        input.EndFrame();
        Assert.Empty(input.KeyEvents);
        Assert.False(input.IsKeyDown(Key.B));
        input.ReleaseKey(Key.B);
        input.PressKey(Key.B);
        Assert.True(input.IsKeyDown(Key.B));
        Assert.True(input.WasKeyPressed(Key.B));
    }

    /// <summary>
    /// Picks out the commands whose source object carries a Joystick, skipping those without a
    /// source. Draw order is kept, which callers rely on to tell base from knob.
    /// </summary>
    private static List<DrawCommand> JoystickCommands(WidgetKit kit)
    {
        var result = new List<DrawCommand>();
        foreach (DrawCommand c in kit.World.Widgets.BuildDrawList().Commands)
        {
            if (c.Source?.GetComponent<Joystick>() is not null)
            {
                result.Add(c);
            }
        }
        return result;
    }
}
