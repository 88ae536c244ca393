using System.Numerics;
using Gloop.Engine.Events;
using Gloop.Engine.Input;

namespace Gloop.Engine.UI;

/// <summary>
/// A one-line text field over its object's background picture. A press focuses it and places
/// the caret; dragging selects. While focused it holds the whole keyboard (play sees no keys):
/// typed characters replace the selection, filtered by <see cref="ContentType"/>; Left and
/// Right move the caret (with Shift they select), Home and End jump, Backspace and Delete
/// erase, Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste through the
/// clipboard. Enter or Escape ends the edit, as do Tab, Up and Down (which move the focus) and a
/// press elsewhere. The caret blinks on real time.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;
    private int _anchor;
    private float _scroll;
    private double _blinkFrom;

    /// <summary>What the field accepts.</summary>
    public InputContentType ContentType;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit;

    /// <summary>Grey hint shown while the field is empty and not focused.</summary>
    public string Placeholder = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize = 32f;

    /// <summary>Space between the background's edges and the text, in reference pixels.</summary>
    public float Padding = 16f;

    /// <summary>Colour of the text.</summary>
    public Vector4 TextColor = new(0.16f, 0.12f, 0.28f, 1f);

    /// <summary>Colour of the placeholder.</summary>
    public Vector4 PlaceholderColor = new(0.16f, 0.12f, 0.28f, 0.45f);

    /// <summary>Colour behind selected text.</summary>
    public Vector4 SelectionColor = new(0.45f, 0.65f, 1f, 0.45f);

    /// <summary>Colour of the caret.</summary>
    public Vector4 CaretColor = new(0.16f, 0.12f, 0.28f, 1f);

    /// <summary>Raised with the new text after every change made by typing, erasing or pasting.</summary>
    public GameEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends (focus lost, Enter, Escape).</summary>
    public GameEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text. Setting it keeps only what <see cref="ContentType"/> and <see cref="CharacterLimit"/> allow and puts the caret at the end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            int index = 0;
            _text = InputFilter.Insert(ContentType, "", ref index, (value ?? "").AsSpan(), CharacterLimit);
            _caret = _anchor = _text.Length;
        }
    }

    /// <summary>The caret's index in the text.</summary>
    public int CaretPosition => _caret;

    /// <summary>Start of the selection (equal to its end when nothing is selected).</summary>
    public int SelectionStart => Math.Min(_caret, _anchor);

    /// <summary>End of the selection.</summary>
    public int SelectionEnd => Math.Max(_caret, _anchor);

    /// <summary>The selected part of the text.</summary>
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Moves the caret (clamped) and selects from <paramref name="anchor"/> to it; no anchor selects nothing.</summary>
    public void Select(int caret, int? anchor = null)
    {
        _caret = Math.Clamp(caret, 0, _text.Length);
        _anchor = Math.Clamp(anchor ?? _caret, 0, _text.Length);
    }

    /// <inheritdoc />
    protected internal override bool FocusOnPress => true;

    /// <inheritdoc />
    protected internal override bool UsesHorizontalArrows => true;

    /// <inheritdoc />
    protected internal override void OnPointerDown(Vector2 position, InputState input)
    {
        int index = IndexAtPixel(position.X);
        _caret = index;
        if (!input.ShiftHeld)
        {
            _anchor = index;
        }
        _blinkFrom = Clock.UnscaledTime;
    }

    /// <inheritdoc />
    protected internal override void OnPointerDrag(Vector2 position, InputState input) => _caret = IndexAtPixel(position.X);

    /// <inheritdoc />
    protected internal override void OnFocusChanged(bool focused)
    {
        _blinkFrom = Clock.UnscaledTime;
        if (!focused)
        {
            _anchor = _caret;
            OnEndEdit.Invoke(_text);
        }
    }

    /// <inheritdoc />
    protected internal override bool HandleKeyboard(InputState input)
    {
        IReadOnlyList<Key> keys = input.KeyEvents;
        bool shift = input.ShiftHeld, control = input.ControlHeld;
        for (int i = 0; i < keys.Count; i++)
        {
            Key key = keys[i];
            input.ClaimKey(key);
            if (key is Key.Enter or Key.KeypadEnter)
            {
                World.Widgets.SetFocus(null);
                return true;
            }
            EditKey(key, shift, control, input.Clipboard);
        }
        if (!control && input.TypedText.Length > 0)
        {
            ReplaceSelection(input.TypedText);
        }
        return true;
    }

    /// <inheritdoc />
    protected internal override void DrawContent(DrawList list, in WidgetContext context)
    {
        FontMetrics font = context.Font;
        float k = context.Scale;
        float size = FontSize * k;
        ScreenRect inner = context.Rect.Inset(Padding * k, 0f, Padding * k, 0f);
        KeepCaretVisible(font, size, inner.Width);
        float top = inner.Y + (inner.Height - size) * 0.5f;
        float x0 = inner.X - _scroll;
        list.PushClip(inner);
        bool focused = IsFocused;
        if (_text.Length == 0 && !focused)
        {
            AddText(list, Placeholder, x0, top, size, font, PlaceholderColor * context.Tint);
        }
        else
        {
            if (focused && _caret != _anchor)
            {
                float a = font.Measure(_text.AsSpan(0, SelectionStart), size), b = font.Measure(_text.AsSpan(0, SelectionEnd), size);
                list.AddRectangle(new ScreenRect(x0 + a, top, b - a, size), SelectionColor * context.Tint, GameObject);
            }
            AddText(list, _text, x0, top, size, font, TextColor * context.Tint);
        }
        if (focused && (context.UnscaledTime - _blinkFrom) % 1.0 < 0.55)
        {
            float cx = x0 + font.Measure(_text.AsSpan(0, _caret), size);
            list.AddRectangle(new ScreenRect(cx - 1.5f * k, top, MathF.Max(2f, 3f * k), size), CaretColor * context.Tint, GameObject);
        }
        list.PopClip();
    }

    private void AddText(DrawList list, string text, float x, float top, float size, FontMetrics font, Vector4 color)
    {
        if (text.Length == 0)
        {
            return;
        }
        list.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Text,
            Rect = new ScreenRect(x, top, font.Measure(text, size), size),
            Color = color,
            Text = text,
            TextLength = text.Length,
            FontSize = size,
            Source = GameObject,
        });
    }

    private void EditKey(Key key, bool shift, bool control, IClipboard clipboard)
    {
        int before = _caret;
        switch (key)
        {
            case Key.Left:
                _caret = _caret != _anchor && !shift ? SelectionStart : Math.Max(0, _caret - 1);
                break;
            case Key.Right:
                _caret = _caret != _anchor && !shift ? SelectionEnd : Math.Min(_text.Length, _caret + 1);
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = _text.Length;
                break;
            case Key.Backspace:
                if (_caret == _anchor && _caret > 0)
                {
                    _anchor = _caret - 1;
                }
                ReplaceSelection("");
                return;
            case Key.Delete:
                if (_caret == _anchor && _caret < _text.Length)
                {
                    _anchor = _caret + 1;
                }
                ReplaceSelection("");
                return;
            case Key.A when control:
                _anchor = 0;
                _caret = _text.Length;
                return;
            case Key.C when control:
                if (_caret != _anchor)
                {
                    clipboard.SetText(SelectedText);
                }
                return;
            case Key.X when control:
                if (_caret != _anchor)
                {
                    clipboard.SetText(SelectedText);
                    ReplaceSelection("");
                }
                return;
            case Key.V when control:
                ReplaceSelection(clipboard.GetText());
                return;
            default:
                return;
        }
        if (!shift)
        {
            _anchor = _caret;
        }
        if (_caret != before)
        {
            _blinkFrom = Clock.UnscaledTime;
        }
    }

    // Removes the selection and inserts what the content type allows of the typed text.
    private void ReplaceSelection(string typed)
    {
        int start = SelectionStart, end = SelectionEnd;
        string rest = _text.Remove(start, end - start);
        int index = start;
        string next = InputFilter.Insert(ContentType, rest, ref index, typed.AsSpan(), CharacterLimit);
        _caret = _anchor = index;
        _blinkFrom = Clock.UnscaledTime;
        if (next != _text)
        {
            _text = next;
            OnValueChanged.Invoke(_text);
        }
    }

    private int IndexAtPixel(float x)
    {
        RectTransform? rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            return _text.Length;
        }
        float k = rt.PixelScale.Y;
        float start = rt.Rect.X + Padding * k - _scroll;
        return TextLayout.IndexAt(_text, World.Widgets.Font, FontSize * k, x - start);
    }

    private void KeepCaretVisible(FontMetrics font, float size, float width)
    {
        float total = font.Measure(_text, size);
        float caret = font.Measure(_text.AsSpan(0, _caret), size);
        if (total <= width)
        {
            _scroll = 0f;
            return;
        }
        _scroll = MathF.Min(MathF.Max(_scroll, caret - width + 2f), caret);
        _scroll = MathF.Max(0f, MathF.Min(_scroll, total - width + 2f));
    }
}
