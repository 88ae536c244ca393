using System.Text;

namespace Gloop.Engine.UI;

/// <summary>
/// Which characters a text field takes, one at a time, given the text around the insertion
/// point (with the selection already removed): numbers keep one minus, and only at the start,
/// and decimals one point, never before the minus.
/// </summary>
public static class InputFilter
{
    /// <summary>The character as the field stores it, or null when it is refused at that place.</summary>
    public static char? Accept(InputContentType type, string text, int index, char c)
    {
        if (char.IsControl(c) || c is '\u2028' or '\u2029')
        {
            return null;
        }
        if (type == InputContentType.Standard)
        {
            return c;
        }
        bool minusAhead = text.Length > index && text[index] == '-';
        if (char.IsAsciiDigit(c))
        {
            return minusAhead ? null : c;
        }
        if (c == '-')
        {
            return index == 0 && !text.Contains('-') ? c : null;
        }
        if (type == InputContentType.DecimalNumber && c is '.' or ',')
        {
            return !text.Contains('.') && !minusAhead ? '.' : null;
        }
        return null;
    }

    /// <summary>Inserts as much of <paramref name="typed"/> as the type allows at <paramref name="index"/>; returns the new text and moves the index past what went in.</summary>
    public static string Insert(InputContentType type, string text, ref int index, ReadOnlySpan<char> typed, int characterLimit = 0)
    {
        StringBuilder? sb = null;
        string current = text;
        foreach (char c in typed)
        {
            if (characterLimit > 0 && current.Length >= characterLimit)
            {
                break;
            }
            if (Accept(type, current, index, c) is not { } accepted)
            {
                continue;
            }
            sb ??= new StringBuilder(text);
            sb.Insert(index, accepted);
            index++;
            current = sb.ToString();
        }
        return current;
    }
}
