using System.Numerics;
using Gloop.Engine.Input;

namespace Gloop.Engine.UI;

/// <summary>
/// A widget the player works: it takes pointer presses that start over its rectangle (or over
/// any picture of its object and children), can hold keyboard focus, and tints its
/// <see cref="TargetGraphic"/> by state. The widget system calls the hooks below on the main
/// thread during its step, before Update. Buttons and text fields derive from it.
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>Whether the widget responds; a widget that does not is drawn faded and skipped by focus.</summary>
    public bool Interactable = true;

    /// <summary>The picture tinted by state; null takes the first picture on the object.</summary>
    public Graphic? TargetGraphic;

    /// <summary>True while the pointer is over the widget.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that began on the widget is held (also when the pointer wandered off).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while a held press is over the widget (the pressed look shows).</summary>
    public bool IsPressedInside => IsPressed && IsHovered;

    /// <summary>Whether the widget has keyboard focus.</summary>
    public bool IsFocused => ReferenceEquals(World.Widgets.Focused, this);

    /// <summary>Whether a mouse press gives the widget keyboard focus (text fields do; buttons take it only from the keyboard).</summary>
    protected internal virtual bool FocusOnPress => false;

    /// <summary>Whether arrows left and right stay with the widget while focused (text fields move their caret).</summary>
    protected internal virtual bool UsesHorizontalArrows => false;

    /// <summary>Called when a press begins over the widget; the position is in framebuffer pixels.</summary>
    protected internal virtual void OnPointerDown(Vector2 position, InputState input)
    {
    }

    /// <summary>Called every frame the press is held, with the pointer's position in framebuffer pixels.</summary>
    protected internal virtual void OnPointerDrag(Vector2 position, InputState input)
    {
    }

    /// <summary>Called when the press ends; <paramref name="inside"/> tells whether it ended over the widget.</summary>
    protected internal virtual void OnPointerUp(Vector2 position, bool inside, InputState input)
    {
    }

    /// <summary>Called when Enter, Space or the gamepad's A is pressed while the widget has focus.</summary>
    protected internal virtual void OnSubmit()
    {
    }

    /// <summary>Called when the widget gains or loses keyboard focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused)
    {
    }

    /// <summary>While focused, reads this frame's keys and typed text; returns true to hold the whole keyboard (play sees no keys).</summary>
    protected internal virtual bool HandleKeyboard(InputState input) => false;

    /// <summary>Advances the widget's own animation by real seconds (it runs while the game is paused).</summary>
    protected internal virtual void Animate(float unscaledDeltaTime)
    {
    }

    /// <summary>Adds drawing of the widget's own (a text field's text and caret) after its object's pictures.</summary>
    protected internal virtual void DrawContent(DrawList list, in WidgetContext context)
    {
    }

    /// <summary>The tint of the current state, multiplied into the target picture's colour.</summary>
    internal Vector4 StateTint(bool interactable)
    {
        if (!interactable)
        {
            return new Vector4(0.75f, 0.75f, 0.75f, 0.6f);
        }
        if (IsPressedInside)
        {
            return new Vector4(0.9f, 0.9f, 0.9f, 1f);
        }
        return IsHovered ? new Vector4(1.06f, 1.06f, 1.06f, 1f) : Vector4.One;
    }

    /// <summary>The target picture, looked up once.</summary>
    internal Graphic? ResolveTarget() => TargetGraphic ??= GetComponent<Graphic>();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        World.Widgets.Forget(this);
    }
}
