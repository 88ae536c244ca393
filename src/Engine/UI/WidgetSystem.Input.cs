/*
 * Turns the frame's pointer, key and gamepad input into hover, press, focus and submit calls on
 * widgets. Step runs Layout first because hit tests and focus moves read the _nodes it fills; the
 * pointer comes before the keyboard, so a press settles the focus that keys then act on. _pressed,
 * _hovered and Focused carry over between frames, and Forget drops a widget from all three. Input
 * that widgets use is claimed on the InputState.
 */
using System.Numerics;
using Gloop.Engine.Input;

namespace Gloop.Engine.UI;

public sealed partial class WidgetSystem
{
    /// <summary>
    /// Screen y grows downwards, so up is −1.
    /// </summary>
    private static readonly (GamepadButton Button, Vector2 Direction)[] DpadDirections =
    [
        (GamepadButton.DpadUp, new Vector2(0f, -1f)), (GamepadButton.DpadDown, new Vector2(0f, 1f)),
        (GamepadButton.DpadLeft, new Vector2(-1f, 0f)), (GamepadButton.DpadRight, new Vector2(1f, 0f)),
    ];

    /// <summary>
    /// The widget that took the current press, kept until release even when the pointer leaves it.
    /// </summary>
    private Selectable? _pressed;
    private Selectable? _hovered;
    /// <summary>
    /// Whether the focus ring is drawn: focus gained by a pointer press leaves it off, keyboard and
    /// gamepad turn it on.
    /// </summary>
    private bool _focusVisible;

    /// <summary>The widget with keyboard focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The widget under the pointer, or null.</summary>
    public Selectable? Hovered => _hovered;

    /// <summary>
    /// Gives a widget keyboard focus (null clears it); a focus ring shows round it. Screens call
    /// this when they open, so the keyboard and gamepad start on their main button.
    /// </summary>
    public void SetFocus(Selectable? widget) => SetFocus(widget, visible: true);

    /// <summary>
    /// The frame's widget input, run by <see cref="World.Step"/> after Starts and before Update:
    /// layout, pointer, keyboard and gamepad focus, the focused field's typing, animations.
    /// Clicks are raised here, so their handlers run before play's Update of the same frame.
    /// </summary>
    public void Step()
    {
        Layout();
        InputState input = _world.Input;
        StepPointer(input);
        StepKeyboard(input);
        float dt = _world.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _nodes.Count; i++)
        {
            // A node holds either a Graphic or a Selectable, so picture nodes are passed over.
            if (_nodes[i].Selectable is { } s)
            {
                s.Animate(dt);
            }
        }
    }

    /// <summary>
    /// A forgotten press ends without OnPointerUp, while focus goes through SetFocus so that the
    /// widget still gets OnFocusChanged(false).
    /// </summary>
    internal void Forget(Selectable widget)
    {
        if (ReferenceEquals(_pressed, widget))
        {
            _pressed = null;
        }
        if (ReferenceEquals(_hovered, widget))
        {
            _hovered = null;
        }
        if (ReferenceEquals(Focused, widget))
        {
            SetFocus(null, visible: false);
        }
    }

    private void StepPointer(InputState input)
    {
        Vector2 p = input.PointerPosition * PixelDensity;
        int hit = HitTest(p);
        PointerOverWidget = hit >= 0;
        Selectable? under = hit >= 0 ? HandlerOf(_nodes[hit]) : null;
        // During a press only the pressed widget can be hovered: dragging from A onto B hovers
        // nothing, and coming back hovers A again.
        SetHovered(_pressed is null || ReferenceEquals(under, _pressed) ? under : null);
        if (input.PointerPressed)
        {
            // Any picture that takes the pointer claims the press, even when no widget handles it
            // or the widget is not interactable.
            if (hit >= 0)
            {
                input.PointerClaimed = true;
            }
            _pressed = under is not null && IsInteractable(under) ? under : null;
            if (_pressed is not null)
            {
                _pressed.IsPressed = true;
                _pressed.OnPointerDown(p, input);
            }
            // A press that does not land on the focused widget or on one with FocusOnPress clears
            // the focus.
            if (_pressed is { FocusOnPress: true })
            {
                SetFocus(_pressed, visible: false);
            }
            else if (Focused is not null && !ReferenceEquals(Focused, _pressed))
            {
                SetFocus(null, visible: false);
            }
        }
        if (_pressed is null)
        {
            return;
        }
        // Also runs on the frame of the press itself, right after OnPointerDown.
        if (input.PointerHeld)
        {
            _pressed.OnPointerDrag(p, input);
        }
        // Testing PointerHeld as well ends a press whose release was not reported; a press and
        // release within one frame gets both calls in this step.
        if (input.PointerReleased || !input.PointerHeld)
        {
            Selectable released = _pressed;
            // Cleared before OnPointerUp, so code run from that call finds no press under way.
            _pressed = null;
            released.IsPressed = false;
            released.OnPointerUp(p, ReferenceEquals(under, released), input);
        }
    }

    private void StepKeyboard(InputState input)
    {
        // The focused widget may have been hidden or disabled, itself or by a group, since it got
        // the focus.
        if (Focused is not null && !IsInteractable(Focused))
        {
            SetFocus(null, visible: false);
        }
        if (Focused is not null && Focused.HandleKeyboard(input))
        {
            input.CaptureKeyboard();
        }
        IReadOnlyList<Key> keys = input.KeyEvents;
        // Focused is read anew for each key, so Tab followed by Enter in one frame submits the
        // newly focused widget.
        for (int i = 0; i < keys.Count; i++)
        {
            Key key = keys[i];
            switch (key)
            {
                case Key.Tab:
                    // Without any widget to focus, Tab stays play's (the demos switch looks with it).
                    if (MoveFocusInOrder(input.ShiftHeld ? -1 : 1))
                    {
                        input.ClaimKey(key);
                    }
                    break;
                case Key.Up or Key.Down:
                    // Without focus the arrows stay unclaimed; unlike the d-pad, they do not pick
                    // a first widget.
                    if (Focused is not null)
                    {
                        input.ClaimKey(key);
                        MoveFocus(key == Key.Up ? new Vector2(0f, -1f) : new Vector2(0f, 1f));
                    }
                    break;
                case Key.Left or Key.Right:
                    // The pattern also fails on null, so this covers having no focus.
                    if (Focused is { UsesHorizontalArrows: false })
                    {
                        input.ClaimKey(key);
                        MoveFocus(key == Key.Left ? new Vector2(-1f, 0f) : new Vector2(1f, 0f));
                    }
                    break;
                case Key.Enter or Key.KeypadEnter or Key.Space:
                    if (Focused is { UsesHorizontalArrows: false } target)
                    {
                        input.ClaimKey(key);
                        // Set before OnSubmit, so that a SetFocus call made by a handler has the
                        // last word on the ring.
                        _focusVisible = true;
                        target.OnSubmit();
                    }
                    break;
                case Key.Escape:
                    // Escape only leaves a widget that uses the horizontal arrows itself;
                    // otherwise the key stays unclaimed.
                    if (Focused is { UsesHorizontalArrows: true })
                    {
                        input.ClaimKey(key);
                        SetFocus(null, visible: false);
                    }
                    break;
            }
        }
        StepGamepad(input);
    }

    private void StepGamepad(InputState input)
    {
        foreach ((GamepadButton button, Vector2 direction) in DpadDirections)
        {
            if (!input.ButtonWentDown(button))
            {
                continue;
            }
            if (Focused is null)
            {
                // With no focus, the first d-pad press only picks a starting widget, whatever its
                // direction; if there is none, the button stays unclaimed.
                if (FirstInScope() is { } first)
                {
                    input.ClaimButton(button);
                    SetFocus(first, visible: true);
                }
            }
            else
            {
                input.ClaimButton(button);
                MoveFocus(direction);
            }
        }
        // Read after the d-pad loop, so A acts on a focus moved in this same frame.
        if (input.ButtonWentDown(GamepadButton.A) && Focused is { } focused)
        {
            input.ClaimButton(GamepadButton.A);
            _focusVisible = true;
            focused.OnSubmit();
        }
    }

    private void SetFocus(Selectable? widget, bool visible)
    {
        // Updated before the early return, so focusing the same widget again can still show or
        // hide its ring.
        _focusVisible = visible && widget is not null;
        if (ReferenceEquals(Focused, widget))
        {
            return;
        }
        Selectable? old = Focused;
        // Assigned before the callbacks, which therefore see the new Focused; the old widget is
        // told first.
        Focused = widget;
        old?.OnFocusChanged(false);
        widget?.OnFocusChanged(true);
    }

    private void SetHovered(Selectable? widget)
    {
        if (ReferenceEquals(_hovered, widget))
        {
            return;
        }
        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }
        _hovered = widget;
        if (widget is not null)
        {
            widget.IsHovered = true;
        }
    }

    // The topmost picture under the point that takes the pointer, as an index into the walk, or −1.
    private int HitTest(Vector2 p)
    {
        // Nodes are in drawing order, so walking backwards meets the topmost first. Selectable
        // nodes have no Graphic and never match.
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            WidgetNode n = _nodes[i];
            if (n.Graphic is { RaycastTarget: true } && n.BlocksRaycasts && n.Rect.Rect.Contains(p))
            {
                return i;
            }
        }
        return -1;
    }

    // The nearest widget of the hit picture's object or its parents, up to the canvas.
    private static Selectable? HandlerOf(WidgetNode node)
    {
        for (Transform? t = node.Graphic!.Transform; t is not null; t = t.Parent)
        {
            // A disabled Selectable is passed over for one further up, but one that is merely not
            // interactable is returned, and StepPointer then refuses the press.
            if (t.GameObject.GetComponent<Selectable>() is { Enabled: true } s)
            {
                return s;
            }
            // Tested after the Selectable, so a widget on the canvas object itself still counts.
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }
}
