using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// The root of a widget tree: every <see cref="RectTransform"/> below its object is laid out
/// against the whole window. Sizes and offsets below it are in reference pixels: one reference
/// pixel is <see cref="ScaleFactor"/> framebuffer pixels, chosen by <see cref="ScaleMode"/> from
/// the window's size against the reference resolution (by default the whole reference rectangle
/// fits the window).
/// A window twice the reference size, or a display of pixel density 2, doubles every widget.
/// Canvases draw in <see cref="SortOrder"/> (then creation order); the widget system lays them
/// out each frame.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The window size the widgets are designed at, in reference pixels.</summary>
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>
    /// The reference resolution used while the window is taller than wide (a phone held upright),
    /// or none to keep <see cref="ReferenceResolution"/>: a portrait window then scales the
    /// widgets against its own shape instead of shrinking a landscape layout into its width.
    /// </summary>
    public Vector2? PortraitReferenceResolution;

    /// <summary>How the window's size sets the scale.</summary>
    public CanvasScaleMode ScaleMode = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales with the window's width, 1 with its height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Margin kept clear at the window's edges by rectangles that use the safe area, in reference pixels.</summary>
    public float SafeMargin = 24f;

    /// <summary>Canvases with a higher order draw on top and take the pointer and keyboard focus first.</summary>
    public int SortOrder;

    /// <summary>Framebuffer pixels per reference pixel, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The whole window in framebuffer pixels, from the last layout.</summary>
    public ScreenRect PixelRect { get; internal set; }

    internal int Serial { get; set; }

    /// <summary>The scale for a framebuffer of the given size in pixels.</summary>
    public float ScaleFor(Vector2 pixels)
    {
        Vector2 reference = pixels.Y > pixels.X && PortraitReferenceResolution is { } portrait ? portrait : ReferenceResolution;
        float rw = MathF.Max(1f, reference.X), rh = MathF.Max(1f, reference.Y);
        if (ScaleMode == CanvasScaleMode.Expand)
        {
            return MathF.Min(MathF.Max(1f, pixels.X) / rw, MathF.Max(1f, pixels.Y) / rh);
        }
        float lw = MathF.Log(MathF.Max(1f, pixels.X) / rw), lh = MathF.Log(MathF.Max(1f, pixels.Y) / rh);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Exp(lw + (lh - lw) * m);
    }

    /// <inheritdoc />
    protected override void OnEnable() => World.Widgets.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Widgets.Unregister(this);
}
