using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// A widget that draws: an image, a raw image or a label. It draws over its object's
/// <see cref="RectTransform"/> in tree order (a parent under its children, siblings in order),
/// in its <see cref="Color"/> multiplied by every <see cref="CanvasGroup"/> above it and by the
/// state tint of the button it belongs to. Hidden objects draw nothing.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The colour, straight RGBA 0..1.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Whether the pointer hits this widget: a press on it is taken from play (and goes to its button, if any).</summary>
    public bool RaycastTarget = true;

    /// <summary>Tint of the button state (hover, press, disabled), set by the widget layer.</summary>
    internal Vector4 StateTint { get; set; } = Vector4.One;

    /// <summary>The final colour: own colour times state tint times the fades above.</summary>
    protected Vector4 FinalColor(in WidgetContext context) => Color * StateTint * context.Tint;

    /// <summary>Adds this widget's drawing to the list; called once per frame while it is shown.</summary>
    protected internal abstract void Draw(DrawList list, in WidgetContext context);
}
