namespace Gloop.Engine.Input;

/// <summary>The system clipboard as text fields use it (paste with Ctrl+V, copy with Ctrl+C). Main thread only.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty string.</summary>
    string GetText();

    /// <summary>Puts text on the clipboard.</summary>
    void SetText(string text);
}
