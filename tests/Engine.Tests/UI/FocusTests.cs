/*
 * Checks keyboard and gamepad focus: how Tab, the arrows and the D-pad choose a widget, how Enter,
 * Space and the A button click it, and which input is then hidden from play. Many tests start from
 * Grid, which returns four buttons with click counters after one frame, and then send input
 * through the kit and read Widgets.Focused. A PlaySpy or a Joystick in the same world stands for
 * the game's side and shows whether a key got through. Whoever calls Grid owns the kit and has to
 * dispose it.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class FocusTests
{
    // A 2 × 2 grid: top left, top right, bottom left, bottom right, in tree order.
    private static (WidgetKit Kit, Button[] Buttons, int[] Clicks) Grid()
    {
        // Not disposed here, because the kit is returned; the callers wrap it in a using block.
        var kit = new WidgetKit();
        var buttons = new Button[4];
        var clicks = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // The listener needs its own copy. All lambdas would share the variable of a for loop,
            // which is 4 once the loop ends and so outside the array.
            int n = i;
            // The remainder picks the column and i < 2 the row. Index 2 gives (-150, 80), which is
            // bottom left because Y grows downwards.
            buttons[i] = kit.Button($"B{i}", new Vector2(i % 2 == 0 ? -150f : 150f, i < 2 ? -80f : 80f));
            buttons[i].OnClick.AddListener(() => clicks[n]++);
        }
        kit.Frame();
        return (kit, buttons, clicks);
    }

    [Fact]
    public void TabAndShiftTabWalkTheTreeOrderAndWrap()
    {
        (WidgetKit kit, Button[] b, _) = Grid();
        using (kit)
        {
            var seen = new List<Selectable?>();
            // Five taps for four buttons: the first enters the grid at b[0] and the fifth shows
            // the wrap.
            for (int i = 0; i < 5; i++)
            {
                kit.Tap(Key.Tab);
                seen.Add(kit.World.Widgets.Focused);
            }
            Assert.Equal([b[0], b[1], b[2], b[3], b[0]], seen);
            PlaySpy spy = kit.World.CreateObject("Spy").AddComponent<PlaySpy>();
            spy.Key = Key.Tab;
            kit.Frame();
            // Shift stays down during the tap. Focus is on b[0] again, so one step back wraps to
            // b[3].
            kit.Input.PressKey(Key.LeftShift);
            kit.Tap(Key.Tab);
            Assert.Same(b[3], kit.World.Widgets.Focused);
            // Tab was used to move the focus, so play must not see it.
            Assert.False(spy.Pressed);
        }
    }

    /// <summary>
    /// The starting point is b[0] at the top left. Nothing lies to its left or above it, so those
    /// arrows leave the focus where it is; unlike Tab, arrows do not wrap.
    /// </summary>
    public static TheoryData<Key, int> Arrows => new()
    {
        { Key.Right, 1 },
        { Key.Down, 2 },
        { Key.Left, 0 },
        { Key.Up, 0 },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void ArrowsMoveFocusToTheNearestButtonThatWay(Key arrow, int expected)
    {
        (WidgetKit kit, Button[] b, _) = Grid();
        using (kit)
        {
            kit.World.Widgets.SetFocus(b[0]);
            kit.Tap(arrow);
            Assert.Same(b[expected], kit.World.Widgets.Focused);
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterAndSpaceClickTheFocusedButtonAndDoNotReachPlay(Key key)
    {
        (WidgetKit kit, Button[] b, int[] clicks) = Grid();
        using (kit)
        {
            kit.World.Widgets.SetFocus(b[3]);
            // Pressed and not released, so a false IsKeyDown below means that the key was claimed.
            // The click count also shows that the click comes with the press and does not wait for
            // the release.
            kit.Input.PressKey(key);
            kit.Frame();
            Assert.Equal([0, 0, 0, 1], clicks);
            Assert.False(kit.Input.IsKeyDown(key));
            kit.Frame(3);
            Assert.True(b[3].PressAmount > 0f, "a keyboard click plays the press animation");
        }
    }

    [Fact]
    public void WithoutFocusArrowsAndSpaceBelongToPlay()
    {
        (WidgetKit kit, _, int[] clicks) = Grid();
        using (kit)
        {
            // The joystick reads the arrow keys, so its direction tells whether the Right key got
            // past the widgets.
            Joystick stick = kit.World.CreateObject("Stick").AddComponent<Joystick>();
            kit.Input.PressKey(Key.Right);
            kit.Input.PressKey(Key.Space);
            kit.Frame();
            Assert.Null(kit.World.Widgets.Focused);
            Assert.Equal(1f, stick.Direction.X, 4);
            Assert.True(kit.Input.IsKeyDown(Key.Space));
            Assert.Equal([0, 0, 0, 0], clicks);
        }
    }

    [Fact]
    public void WithNothingToFocusTabBelongsToPlay()
    {
        using var kit = new WidgetKit();
        // A label cannot take focus, so Tab has no target and must be left for play.
        WidgetFactory.CreateLabel(kit.Root, "Title", "Level 12", 60f, Anchors.Top, new Vector2(400f, 80f));
        PlaySpy spy = kit.World.CreateObject("Spy").AddComponent<PlaySpy>();
        spy.Key = Key.Tab;
        kit.Frame();
        kit.Tap(Key.Tab);
        Assert.True(spy.Pressed);
        Assert.Null(kit.World.Widgets.Focused);
    }

    [Fact]
    public void TheDpadFocusesTheFirstButtonThenMovesAndAClicks()
    {
        (WidgetKit kit, Button[] b, int[] clicks) = Grid();
        using (kit)
        {
            // The frame after the release lets the next press of the same button count as a new
            // one.
            void Pad(GamepadButton button)
            {
                kit.Input.PressButton(button);
                kit.Frame();
                kit.Input.ReleaseButton(button);
                kit.Frame();
            }
            Pad(GamepadButton.DpadDown);
            // With nothing focused, the first push only lands on the first button; it does not
            // also move down.
            Assert.Same(b[0], kit.World.Widgets.Focused);
            Pad(GamepadButton.DpadDown);
            Assert.Same(b[2], kit.World.Widgets.Focused);
            Pad(GamepadButton.DpadRight);
            Assert.Same(b[3], kit.World.Widgets.Focused);
            // Held on purpose: the button is physically down, yet play must read it as up once the
            // click has used it.
            kit.Input.PressButton(GamepadButton.A);
            kit.Frame();
            Assert.Equal([0, 0, 0, 1], clicks);
            Assert.False(kit.Input.IsButtonDown(GamepadButton.A));
        }
    }

    [Fact]
    public void FocusStaysInTheTopmostCanvasAndLeavesWidgetsThatAreHidden()
    {
        (WidgetKit kit, Button[] b, _) = Grid();
        using (kit)
        {
            Canvas modal = WidgetFactory.CreateCanvas(kit.World, "Modal", sortOrder: 5);
            Button ok = WidgetFactory.CreateButton(modal.Transform, "OK", Vector4.One, Anchors.Center, new Vector2(100f, 60f), new Vector2(0f, 250f));
            Button no = WidgetFactory.CreateButton(modal.Transform, "No", Vector4.One, Anchors.Center, new Vector2(100f, 60f), new Vector2(200f, 250f));
            kit.Frame();
            // Focus is put on the lower canvas by hand, and Tab must still go to the first widget
            // of the topmost one.
            kit.World.Widgets.SetFocus(b[0]);
            kit.Tap(Key.Tab);
            Assert.Same(ok, kit.World.Widgets.Focused);
            kit.Tap(Key.Tab);
            // Two more taps go from OK to No and back to OK, so the walk wraps inside the modal
            // canvas and does not reach the grid.
            kit.Tap(Key.Tab);
            Assert.Same(ok, kit.World.Widgets.Focused);

            // Hiding the focused widget clears the focus on the next frame; it is not handed on to
            // the other button.
            ok.GameObject.SetActive(false);
            kit.Frame();
            Assert.Null(kit.World.Widgets.Focused);
            modal.GameObject.SetActive(false);
            kit.Tap(Key.Tab);
            Assert.Same(b[0], kit.World.Widgets.Focused);
            Assert.NotSame(no, kit.World.Widgets.Focused);
        }
    }

    [Fact]
    public void AClickThatOpensAScreenCanGiveFocusToItsButton()
    {
        (WidgetKit kit, Button[] b, _) = Grid();
        using (kit)
        {
            Canvas modal = WidgetFactory.CreateCanvas(kit.World, "Modal", sortOrder: 5);
            Button resume = WidgetFactory.CreateButton(modal.Transform, "Resume", Vector4.One, Anchors.Center, new Vector2(100f, 60f), new Vector2(0f, 250f));
            modal.GameObject.SetActive(false);
            // The listener runs while the pointer release is still being handled. The focus it
            // sets has to survive the rest of that handling and the frame after it. The screen is
            // shown first because hidden widgets lose their focus.
            b[0].OnClick.AddListener(() =>
            {
                modal.GameObject.SetActive(true);
                kit.World.Widgets.SetFocus(resume);
            });
            kit.Frame();
            kit.Press(kit.CenterOf(b[0]));
            kit.Release(kit.CenterOf(b[0]));
            kit.Frame();
            Assert.Same(resume, kit.World.Widgets.Focused);
            Assert.Equal(1, CountRings(kit));
        }
    }

    /// <summary>
    /// Counts the focus rings in a fresh draw list. The stroke test leaves out filled shapes such
    /// as a button's face, and the red threshold leaves out darker outlines.
    /// </summary>
    private static int CountRings(WidgetKit kit)
    {
        int rings = 0;
        foreach (DrawCommand c in kit.World.Widgets.BuildDrawList().Commands)
        {
            if (c.Kind == DrawCommandKind.RoundedRectangle && c.Stroke > 0f && c.Color.X > 0.9f)
            {
                rings++;
            }
        }
        return rings;
    }

    [Fact]
    public void APointerPressElsewhereClearsKeyboardFocus()
    {
        (WidgetKit kit, Button[] b, _) = Grid();
        using (kit)
        {
            kit.World.Widgets.SetFocus(b[1]);
            // This point is on none of the four buttons, so the press has no new widget to focus
            // and must clear the old one.
            kit.Press(new Vector2(20f, 700f));
            kit.Release(new Vector2(20f, 700f));
            Assert.Null(kit.World.Widgets.Focused);
        }
    }
}
