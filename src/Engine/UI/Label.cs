using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// A text label: one or more lines in the game's font, aligned in its rectangle, with an
/// optional dark outline and drop shadow. Sizes are in reference pixels. With
/// <see cref="MinFontSize"/> set, text too big for its rectangle shrinks down to that size;
/// <see cref="Fits"/> tells, after each layout, whether the text lies wholly inside its
/// rectangle (tests check that no text is cut). Labels let the pointer through.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<TextLine> _lines = [];
    private string _text = "";
    private float _outlinePixels;

    /// <summary>A label lets presses through to its button or to play.</summary>
    public Label() => RaycastTarget = false;

    /// <summary>The text; line feeds break lines.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in reference pixels (ascender to descender).</summary>
    public float FontSize = 36f;

    /// <summary>Smallest size the text may shrink to so it fits; 0 never shrinks.</summary>
    public float MinFontSize;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Break lines at spaces to stay within the rectangle's width.</summary>
    public bool Wrap;

    /// <summary>Width of the outline in reference pixels; 0 for none.</summary>
    public float OutlineWidth;

    /// <summary>Colour of the outline.</summary>
    public Vector4 OutlineColor = new(0.16f, 0.12f, 0.28f, 1f);

    /// <summary>Offset of the drop shadow in reference pixels (y down).</summary>
    public Vector2 ShadowOffset = new(0f, 3f);

    /// <summary>Colour of the drop shadow; alpha 0 draws none.</summary>
    public Vector4 ShadowColor = new(0f, 0f, 0f, 0f);

    /// <summary>Font size in framebuffer pixels used by the last layout (after shrinking).</summary>
    public float PixelFontSize { get; private set; }

    /// <summary>Where the text's lines lay in the last layout, in framebuffer pixels.</summary>
    public ScreenRect TextBounds { get; private set; }

    /// <summary>Whether the text lay wholly inside the rectangle in the last layout (outline included).</summary>
    public bool Fits { get; private set; } = true;

    /// <summary>The lines of the last layout.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Width and height the text needs at its font size, in reference pixels (one line per line feed, no wrapping).</summary>
    public Vector2 PreferredSize(FontMetrics font)
    {
        (float w, float h) = TextLayout.Measure(_text, font, FontSize, float.MaxValue, wrap: false, _lines);
        return new Vector2(w + 2f * OutlineWidth, h);
    }

    /// <inheritdoc />
    protected internal override void Draw(DrawList list, in WidgetContext context)
    {
        Layout(context);
        Vector4 color = FinalColor(context);
        if (color.W <= 0f || _text.Length == 0)
        {
            return;
        }
        float k = context.Scale;
        FontMetrics font = context.Font;
        float lineHeight = font.LineHeight(PixelFontSize);
        float top = TextBounds.Y;
        Vector4 shadow = ShadowColor * new Vector4(1f, 1f, 1f, color.W);
        for (int pass = shadow.W > 0f ? 0 : 1; pass < 2; pass++)
        {
            Vector2 offset = pass == 0 ? ShadowOffset * k : Vector2.Zero;
            for (int i = 0; i < _lines.Count; i++)
            {
                TextLine line = _lines[i];
                float x = LineX(context.Rect, line.Width);
                list.Add(new DrawCommand
                {
                    Kind = DrawCommandKind.Text,
                    Rect = new ScreenRect(x + offset.X, top + i * lineHeight + offset.Y, line.Width, PixelFontSize),
                    Color = pass == 0 ? shadow : color,
                    Text = _text,
                    TextStart = line.Start,
                    TextLength = line.Length,
                    FontSize = PixelFontSize,
                    Outline = OutlineWidth * k,
                    OutlineColor = (pass == 0 ? shadow : OutlineColor) * new Vector4(1f, 1f, 1f, color.W),
                    Source = GameObject,
                });
            }
        }
    }

    // Picks the size (shrinking to fit when allowed), breaks the lines and places the block.
    private void Layout(in WidgetContext context)
    {
        ScreenRect r = context.Rect;
        float k = context.Scale;
        float outline = OutlineWidth * k;
        _outlinePixels = outline;
        float size = MathF.Max(0f, FontSize * k);
        float min = MinFontSize > 0f ? MathF.Min(MinFontSize * k, size) : size;
        FontMetrics font = context.Font;
        float width = 0f, height = 0f;
        while (true)
        {
            TextLayout.Break(_text, font, size, MathF.Max(0f, r.Width - 2f * outline), Wrap, _lines);
            width = 0f;
            foreach (TextLine l in _lines)
            {
                width = MathF.Max(width, l.Width);
            }
            height = _lines.Count == 0 ? 0f : (_lines.Count - 1) * font.LineHeight(size) + size;
            bool fits = width + 2f * outline <= r.Width + 0.5f && height + 2f * outline <= r.Height + 0.5f;
            if (fits || size <= min + 0.01f)
            {
                Fits = fits;
                break;
            }
            size = MathF.Max(min, size * 0.92f);
        }
        PixelFontSize = size;
        float top = Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Y + outline,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Bottom - outline - height,
            _ => r.Y + (r.Height - height) * 0.5f,
        };
        float left = LineX(r, width);
        TextBounds = new ScreenRect(left - outline, top - outline, width + 2f * outline, height + 2f * outline);
    }

    private float LineX(ScreenRect r, float width)
    {
        float outline = _outlinePixels;
        return Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.X + outline,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.Right - outline - width,
            _ => r.X + (r.Width - width) * 0.5f,
        };
    }
}
