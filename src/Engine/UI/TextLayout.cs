namespace Gloop.Engine.UI;

/// <summary>
/// Breaks text into lines with the font's advances: at every line feed, and, when wrapping,
/// at the last space that keeps a line within the width (a single word wider than the width
/// stays whole and overflows). Trailing spaces of a wrapped line are left out of its width.
/// </summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> (cleared first) with the lines of the text.</summary>
    public static void Break(string text, FontMetrics font, float size, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                if (wrap)
                {
                    Wrap(text, lineStart, i - lineStart, font, size, maxWidth, lines);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, font.Measure(text.AsSpan(lineStart, i - lineStart), size)));
                }
                lineStart = i + 1;
            }
        }
    }

    /// <summary>Width of the widest line and height of all lines (line height each) of a text.</summary>
    public static (float Width, float Height) Measure(string text, FontMetrics font, float size, float maxWidth, bool wrap, List<TextLine> scratch)
    {
        Break(text, font, size, maxWidth, wrap, scratch);
        float w = 0f;
        foreach (TextLine l in scratch)
        {
            w = MathF.Max(w, l.Width);
        }
        return (w, scratch.Count * font.LineHeight(size));
    }

    /// <summary>The character index nearest to a horizontal offset from the start of a one-line text (caret placement).</summary>
    public static int IndexAt(ReadOnlySpan<char> text, FontMetrics font, float size, float x)
    {
        float pen = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            float a = font.Advance(text[i], size);
            if (x < pen + a * 0.5f)
            {
                return i;
            }
            pen += a;
        }
        return text.Length;
    }

    private static void Wrap(string text, int start, int length, FontMetrics font, float size, float maxWidth, List<TextLine> lines)
    {
        int end = start + length;
        int lineStart = start;
        while (true)
        {
            float width = 0f;
            int lastBreak = -1;
            float widthAtBreak = 0f;
            int i = lineStart;
            for (; i < end; i++)
            {
                char c = text[i];
                if (c == ' ')
                {
                    lastBreak = i;
                    widthAtBreak = width;
                }
                float a = font.Advance(c, size);
                if (width + a > maxWidth && c != ' ' && lastBreak >= lineStart)
                {
                    break;
                }
                width += a;
            }
            if (i >= end)
            {
                lines.Add(new TextLine(lineStart, end - lineStart, TrimmedWidth(text, lineStart, end, font, size, width)));
                return;
            }
            lines.Add(new TextLine(lineStart, lastBreak - lineStart, TrimmedWidth(text, lineStart, lastBreak, font, size, widthAtBreak)));
            lineStart = lastBreak + 1;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static float TrimmedWidth(string text, int start, int end, FontMetrics font, float size, float width)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            width -= font.Advance(' ', size);
        }
        return MathF.Max(0f, width);
    }
}
