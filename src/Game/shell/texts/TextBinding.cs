using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell.Texts;

/// <summary>
/// Keeps a label's text in the player's language: the label shows the text of
/// <see cref="Key"/> (filled with <see cref="Args"/>), written when the key is set and again
/// whenever the language changes. No key shows nothing. Allocates only when it writes.
/// </summary>
internal sealed class TextBinding : Component
{
    private Label? _label;
    private GameTexts? _texts;
    private int _version = -1;

    /// <summary>The key shown, or null for no text.</summary>
    public string? Key { get; private set; }

    /// <summary>Called after each write (a button lays its icon and label out again).</summary>
    public Action? Written { get; set; }

    /// <summary>The values filled into the text's {0}, {1}...</summary>
    public object?[] Args { get; private set; } = [];

    /// <summary>Binds a label to a key (and values) and writes its text now.</summary>
    public static TextBinding Bind(Label label, GameTexts texts, string? key, params object?[] args)
    {
        TextBinding binding = label.GameObject.GetComponent<TextBinding>() ?? label.GameObject.AddComponent<TextBinding>();
        binding._label = label;
        binding._texts = texts;
        binding.Set(key, args);
        return binding;
    }

    /// <summary>Shows another key (and values) from now on.</summary>
    public void Set(string? key, params object?[] args)
    {
        Key = key;
        Args = args;
        Write();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_texts is not null && _texts.Version != _version)
        {
            Write();
        }
    }

    private void Write()
    {
        if (_label is null || _texts is null)
        {
            return;
        }
        _version = _texts.Version;
        _label.Text = Key is null ? "" : Args.Length == 0 ? _texts.Get(Key) : _texts.Format(Key, Args);
        Written?.Invoke();
    }
}
