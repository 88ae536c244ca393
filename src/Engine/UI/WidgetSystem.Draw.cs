/*
 * Adds the floating joysticks and the keyboard focus ring to the frame's draw list. BuildDrawList
 * calls DrawJoysticks before it walks the nodes, so the sticks lie under the widgets, and
 * DrawFocusRing right after the focused widget's content while _focusVisible is set. Both work in
 * framebuffer pixels and need the Layout that BuildDrawList runs first, which sets PixelSize,
 * PixelDensity and the rectangles.
 */
using System.Numerics;

namespace Gloop.Engine.UI;

public sealed partial class WidgetSystem
{
    // The floating stick of every joystick being dragged: a translucent base where the press
    // began and a knob under the pointer (held within the base), under every canvas.
    private void DrawJoysticks(DrawList list)
    {
        for (int i = 0; i < _joysticks.Count; i++)
        {
            Joystick j = _joysticks[i];
            if (!j.IsActiveAndEnabled || !j.ShowFloatingStick || !j.IsDragging)
            {
                continue;
            }
            // PointerRadius is relative to a screen Joystick.ReferenceHeight high: a tenth of that
            // height becomes 108 pixels on a framebuffer 1080 pixels high.
            float radius = j.PointerRadius * PixelSize.Y / Joystick.ReferenceHeight;
            // Drag points are in screen units, hence the density factor.
            Vector2 origin = j.DragOrigin * PixelDensity;
            Vector2 delta = (j.DragPosition - j.DragOrigin) * PixelDensity;
            float len = delta.Length();
            // Shortens the offset but keeps its direction: radius 100 and offset (300, 400) give
            // length 500, factor 0.2 and (60, 80).
            if (len > radius)
            {
                delta *= radius / len;
            }
            Vector2 knob = origin + delta;
            float knobRadius = radius * 0.48f;
            list.Add(Circle(origin, radius, j.BaseColor, 1f));
            list.Add(new DrawCommand
            {
                Kind = DrawCommandKind.RoundedRectangle,
                Rect = Square(origin, radius),
                Radius = radius,
                Stroke = MathF.Max(2f, radius * 0.06f),
                Softness = 1f,
                Color = j.RingColor,
                Source = j.GameObject,
            });
            // The shadow goes in before the knob so that the knob covers it.
            list.Add(Circle(knob + new Vector2(0f, knobRadius * 0.12f), knobRadius, new Vector4(0f, 0f, 0f, 0.25f), knobRadius * 0.3f));
            list.Add(Circle(knob, knobRadius, j.KnobColor, 1f));

            DrawCommand Circle(Vector2 c, float r, Vector4 color, float softness) => new()
            {
                Kind = DrawCommandKind.Sprite,
                Sprite = Sprite.Circle,
                Rect = Square(c, r),
                Color = color,
                Softness = softness,
                FillAmount = 1f,
                Source = j.GameObject,
            };
        }
    }

    private static ScreenRect Square(Vector2 center, float radius) => new(center.X - radius, center.Y - radius, radius * 2f, radius * 2f);

    // A two-tone ring just outside the focused widget's rectangle: dark ink outside, white
    // inside, so it shows on the sky and on white panels alike.
    private static void DrawFocusRing(DrawList list, Selectable widget, in WidgetContext context)
    {
        float k = context.Scale;
        ScreenRect r = context.Rect;
        // Any target other than an Image counts as square-cornered.
        float corner = widget.ResolveTarget() is Image image ? image.CornerRadius * k : 0f;
        Ring(list, widget, r, corner, 8f * k, 4f * k, new Vector4(WidgetFactory.Ink.X, WidgetFactory.Ink.Y, WidgetFactory.Ink.Z, 0.9f * context.Tint.W));
        Ring(list, widget, r, corner, 4f * k, 3f * k, new Vector4(1f, 1f, 1f, context.Tint.W));
    }

    /// <summary>
    /// The radius grows with the gap to follow the widget's corner, capped at half the shorter
    /// side: a 100 by 40 widget with corner 30 and gap 8 gets min(38, 28) = 28.
    /// </summary>
    private static void Ring(DrawList list, Selectable widget, ScreenRect r, float corner, float gap, float stroke, Vector4 color) =>
        list.AddRoundedRectangle(
            new ScreenRect(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap),
            MathF.Min(corner + gap, (MathF.Min(r.Width, r.Height) + 2f * gap) * 0.5f),
            color,
            stroke: stroke,
            softness: 1f,
            source: widget.GameObject);
}
