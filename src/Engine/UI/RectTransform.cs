using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// A widget's rectangle, laid out each frame inside its parent's rectangle (the nearest
/// <see cref="RectTransform"/> above it, else its <see cref="Canvas"/>'s window). Coordinates
/// are y down: anchor (0, 0) is the parent's top left, (1, 1) its bottom right. The anchors
/// mark points (or, when min and max differ, a stretch) of the parent; <see cref="SizeDelta"/>
/// is the size added to the anchors' span and <see cref="AnchoredPosition"/> moves the
/// <see cref="Pivot"/> from the anchors' reference point, both in reference pixels. The
/// object's transform scale (x, y) and <see cref="MotionScale"/> scale the rectangle and its
/// children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower anchor, as a fraction of the parent (0, 0 = top left).</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Upper anchor, as a fraction of the parent (1, 1 = bottom right).</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchors' reference point, as a fraction of the rectangle.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels (y down).</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size added to the span between the anchors, in reference pixels (the size when the anchors meet).</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Lay out inside the parent shrunk by the canvas's safe margin (for widgets at the window's edges).</summary>
    public bool UseSafeArea;

    /// <summary>Scale owned by the widget layer's animations (button presses, screens popping in); the game owns the transform's scale.</summary>
    public Vector2 MotionScale = Vector2.One;

    /// <summary>Offset owned by the widget layer's animations (screens sliding in), in reference pixels.</summary>
    public Vector2 MotionOffset;

    /// <summary>The rectangle on screen in framebuffer pixels, scales applied, from the last layout.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>Total scale on screen (canvas scale times every scale above), from the last layout: a font size in reference pixels times this is its size in pixels.</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    /// <summary>The canvas this rectangle was last laid out in, or null when it is not under an active canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Frame of the last layout (rectangles laid out this frame have the world's frame count).</summary>
    internal long LayoutFrame { get; set; } = -1;

    /// <summary>Pins the rectangle to one point of its parent (pivot at the same point) with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Stretches the rectangle over its parent, keeping margins (reference pixels) on each side.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }
}
