using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>What a widget needs to add its drawing to the frame's list: its laid-out rectangle, the fades above it, the font and the time.</summary>
public readonly struct WidgetContext
{
    internal WidgetContext(RectTransform rect, Vector4 tint, FontMetrics font, double unscaledTime)
    {
        RectTransform = rect;
        Tint = tint;
        Font = font;
        UnscaledTime = unscaledTime;
    }

    /// <summary>The widget's rectangle, laid out this frame.</summary>
    public RectTransform RectTransform { get; }

    /// <summary>The rectangle on screen in framebuffer pixels.</summary>
    public ScreenRect Rect => RectTransform.Rect;

    /// <summary>Pixels per reference pixel here (vertical scale; widgets scale evenly).</summary>
    public float Scale => RectTransform.PixelScale.Y;

    /// <summary>Every group's tint and fade above the widget, multiplied.</summary>
    public Vector4 Tint { get; }

    /// <summary>The font text is measured with.</summary>
    public FontMetrics Font { get; }

    /// <summary>Real seconds since the world started (blinking carets animate while the game is paused).</summary>
    public double UnscaledTime { get; }
}
