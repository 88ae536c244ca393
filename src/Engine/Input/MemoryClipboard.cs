namespace Gloop.Engine.Input;

/// <summary>A clipboard that lives in memory: the default of every world, used by tests and bots.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The text held.</summary>
    public string Text { get; set; } = "";

    /// <inheritdoc />
    public string GetText() => Text;

    /// <inheritdoc />
    public void SetText(string text) => Text = text ?? "";
}
