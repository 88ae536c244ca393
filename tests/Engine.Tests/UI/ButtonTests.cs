/*
 * Checks how a button answers the pointer: when a press and release count as a click, which button
 * gets the press, and how the button looks meanwhile. Each test builds its own WidgetKit, adds
 * buttons and steps one frame before it moves the pointer. The kit's Press, Drag and Release each
 * set the input and then run a frame, so an assert placed after them sees the outcome. The tint
 * test reads its colours from the draw list through Face.
 */
using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Inside is the centre of the kit's default 1280 × 720 window, where a button with no offset
    /// sits; Outside misses it.
    /// </summary>
    private static readonly Vector2 Inside = new(640f, 360f);
    private static readonly Vector2 Outside = new(100f, 650f);

    public static TheoryData<Vector2[], int> Gestures => new()
    {
        // press, then each later point is a drag; the last point is where it is released
        { [Inside, Inside], 1 },
        { [Inside, new Vector2(700f, 380f)], 1 },
        { [Outside, Inside], 0 },
        { [Outside, Inside, Inside], 0 },
        { [Inside, Outside], 0 },
        { [Inside, Outside, Inside], 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures), DisableDiscoveryEnumeration = true)]
    public void AClickIsAPressThatBeganOnTheButtonAndEndedOverIt(Vector2[] path, int clicks)
    {
        using var kit = new WidgetKit();
        Button button = kit.Button("Play");
        int count = 0;
        button.OnClick.AddListener(() => count++);
        kit.Frame();
        kit.Press(path[0]);
        // The first and last points belong to Press and Release, so a path of two points has no
        // drag at all.
        for (int i = 1; i < path.Length - 1; i++)
        {
            kit.Drag(path[i]);
        }
        kit.Release(path[^1]);
        Assert.Equal(clicks, count);
        Assert.Equal(clicks, kit.World.Widgets.ClickCount);
        // Holds for every gesture, also for a release away from the button.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameClicks()
    {
        using var kit = new WidgetKit();
        Button button = kit.Button("Play");
        int count = 0;
        button.OnClick.AddListener(() => count++);
        kit.Frame();
        // Press and Release would each run a frame, so the flags are set by hand to put both edges
        // into a single step.
        kit.Input.PointerPosition = Inside;
        kit.Input.PointerPressed = true;
        kit.Input.PointerReleased = true;
        kit.Frame();
        Assert.Equal(1, count);
    }

    [Fact]
    public void AButtonThatIsNotInteractableStillTakesThePressButDoesNotClick()
    {
        using var kit = new WidgetKit();
        Button button = kit.Button("Play");
        button.Interactable = false;
        int count = 0;
        button.OnClick.AddListener(() => count++);
        kit.Frame();
        kit.Press(Inside);
        // Read between press and release, as the claim is about the press alone.
        Assert.True(kit.Input.PointerClaimed);
        kit.Release(Inside);
        Assert.Equal(0, count);
    }

    [Fact]
    public void TheTopmostButtonTakesThePress()
    {
        using var kit = new WidgetKit();
        Button under = kit.Button("Under");
        // Moved 50 to the side with a half width of 100, so both buttons still cover the centre;
        // the one made later must win.
        Button over = kit.Button("Over", new Vector2(50f, 0f));
        int underClicks = 0, overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);
        kit.Frame();
        kit.Press(Inside);
        kit.Release(Inside);
        Assert.Equal((0, 1), (underClicks, overClicks));
    }

    [Fact]
    public void HoldingShrinksTheButtonToThePressScaleAndReleasingBringsItBackAlsoWhileTimeIsStopped()
    {
        using var kit = new WidgetKit();
        Button button = kit.Button("Play");
        RectTransform rect = button.GetComponent<RectTransform>()!;
        // Game time stands still from here on, so the press motion can finish only if it does not
        // run on scaled time.
        kit.World.Clock.TimeScale = 0f;
        kit.Frame();
        ScreenRect up = rect.Rect;
        kit.Press(Inside);
        // With the frame inside Press this makes 11 frames, about 0.18 s, by which the motion must
        // have ended.
        kit.Frame(10);
        Assert.Equal(0.92f, rect.MotionScale.X, 4);
        Assert.Equal(1f, button.PressAmount);
        Assert.Equal(up.Width * 0.92f, rect.Rect.Width, 2);
        Assert.Equal(up.Center.X, rect.Rect.Center.X, 2);

        kit.Drag(Outside); // off the button the press shows no more
        kit.Frame(10);
        Assert.Equal(1f, rect.MotionScale.X, 4);
        kit.Drag(Inside);
        kit.Frame(10);
        kit.Release(Inside);
        kit.Frame(10);
        Assert.Equal(1f, rect.MotionScale.X, 4);
        Assert.Equal(0f, button.PressAmount);
    }

    [Fact]
    public void HoverAndPressTintTheButtonsPicture()
    {
        using var kit = new WidgetKit();
        Button button = kit.Button("Play");
        kit.Frame();
        // Builds a new draw list on each call, so it gives the colour as of the last frame.
        float Red() => Face(kit, button).Color.X;
        float normal = Red();
        kit.Drag(Inside);
        Assert.True(button.IsHovered);
        Assert.True(Red() > normal);
        kit.Press(Inside);
        Assert.True(Red() < normal);
        // Letting go off the button ends press and hover together, and the tint must be gone after
        // that one frame.
        kit.Release(Outside);
        Assert.False(button.IsHovered);
        Assert.Equal(normal, Red(), 4);
    }

    /// <summary>
    /// Keeps the last command of this button that is a filled, hard-edged rounded rectangle; with
    /// no match the default command comes back.
    /// </summary>
    private static DrawCommand Face(WidgetKit kit, Button button)
    {
        DrawCommand face = default;
        foreach (DrawCommand c in kit.World.Widgets.BuildDrawList().Commands)
        {
            if (c.Source == button.GameObject && c.Kind == DrawCommandKind.RoundedRectangle && c.Softness <= 1f && c.Stroke == 0f)
            {
                face = c; // the face is drawn after its edge
            }
        }
        return face;
    }
}
