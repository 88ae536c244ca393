using System.Numerics;
using System.Text;

namespace Gloop.Engine.Input;

/// <summary>
/// The input of one frame: keys, typed text, pointer (mouse or first touch), the first gamepad's
/// buttons and left stick, the window's size and pixel density, and the clipboard. The window
/// backend fills it before each step; tests and bots set it by hand. Keys pressed this frame are
/// those that went down since the previous frame, also when they came up again within it.
/// <para>
/// Two views of the keyboard: <see cref="KeyEvents"/> lists every press and auto-repeat of the
/// frame in order, for the widget layer; <see cref="IsKeyDown"/> and <see cref="WasKeyPressed"/>
/// are play's view, from which keys a widget took (<see cref="ClaimKey"/>,
/// <see cref="CaptureKeyboard"/>) are hidden. The widget layer runs before Update, so its
/// claims are in place when play reads the keys. Main thread only.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _claimed = [];
    private readonly List<Key> _events = [];
    private readonly HashSet<GamepadButton> _buttonsHeld = [];
    private readonly HashSet<GamepadButton> _buttonsPressed = [];
    private readonly HashSet<GamepadButton> _buttonsClaimed = [];
    private readonly StringBuilder _typed = new();
    private string? _typedText;
    private bool _keyboardCaptured;

    /// <summary>Pointer position in screen units (window pixels at density 1), origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the pointer (left mouse button or a touch) is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>
    /// True when the press of the pointer that is down now was taken by a widget: play (the
    /// joystick) ignores that press until the pointer goes up. Set by the widget layer when a
    /// press starts over a widget; cleared at the end of the first frame the pointer is up.
    /// </summary>
    public bool PointerClaimed { get; set; }

    /// <summary>Left stick of the first gamepad, each axis in [−1, 1], y up.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Window size in screen units (for widgets laid out relative to the screen).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Framebuffer pixels per screen unit (2 on a high-density display); widgets are laid out and drawn in pixels.</summary>
    public float PixelDensity { get; set; } = 1f;

    /// <summary>The clipboard text fields paste from and copy to.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>
    /// Whether any key went down this frame that play may have, leaving out Escape and the
    /// function keys (which open menus and tools rather than play) and keys a widget took:
    /// "press any key to play".
    /// </summary>
    public bool AnyKeyPressed
    {
        get
        {
            if (_keyboardCaptured)
            {
                return false;
            }
            foreach (Key k in _pressed)
            {
                if (k != Key.Escape && k is not (>= Key.F1 and <= Key.F12) && !_claimed.Contains(k))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Every key press and auto-repeat of this frame, in order (the widget layer's view; claims do not hide them).</summary>
    public IReadOnlyList<Key> KeyEvents => _events;

    /// <summary>The characters typed this frame, in order (from the keyboard's text input, not from key codes).</summary>
    public string TypedText => _typedText ??= _typed.ToString();

    /// <summary>True while a widget holds the whole keyboard this frame (a focused text field).</summary>
    public bool KeyboardCaptured => _keyboardCaptured;

    /// <summary>Whether the key is held this frame, as play sees it (false for keys a widget took).</summary>
    public bool IsKeyDown(Key key) => !_keyboardCaptured && !_claimed.Contains(key) && _held.Contains(key);

    /// <summary>Whether the key went down this frame, as play sees it (false for keys a widget took).</summary>
    public bool WasKeyPressed(Key key) => !_keyboardCaptured && !_claimed.Contains(key) && _pressed.Contains(key);

    /// <summary>Whether the key is physically held, whatever took it (modifiers for the widget layer).</summary>
    public bool IsKeyHeld(Key key) => _held.Contains(key);

    /// <summary>Either Shift key is held.</summary>
    public bool ShiftHeld => _held.Contains(Key.LeftShift) || _held.Contains(Key.RightShift);

    /// <summary>Either Control key is held.</summary>
    public bool ControlHeld => _held.Contains(Key.LeftControl) || _held.Contains(Key.RightControl);

    /// <summary>Marks a key held (and pressed, with a key event, when it was not held before).</summary>
    public void PressKey(Key key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
            _events.Add(key);
        }
    }

    /// <summary>
    /// A press from the device's queue of key presses: always a new press this frame, even when
    /// the key still looked held from the last frame (its release and this press both came in
    /// between two frames, as a very quick second tap does). The key's state after the frame is
    /// set by <see cref="PressKey"/> or <see cref="ReleaseKey"/> as usual.
    /// </summary>
    public void PressKeyAgain(Key key)
    {
        _held.Add(key);
        _claimed.Remove(key);
        _pressed.Add(key);
        _events.Add(key);
    }

    /// <summary>Adds an auto-repeat of a held key (a key kept down repeats in text fields).</summary>
    public void RepeatKey(Key key) => _events.Add(key);

    /// <summary>Marks a key released; a claim on it ends.</summary>
    public void ReleaseKey(Key key)
    {
        _held.Remove(key);
        _claimed.Remove(key);
    }

    /// <summary>Hides a key from play until it is released (a widget used its press).</summary>
    public void ClaimKey(Key key) => _claimed.Add(key);

    /// <summary>Hides every key from play for the rest of this frame (a focused text field takes the keyboard).</summary>
    public void CaptureKeyboard() => _keyboardCaptured = true;

    /// <summary>Adds typed characters (the backend's text input; tests type through it).</summary>
    public void TypeText(string text)
    {
        _typed.Append(text);
        _typedText = null;
    }

    /// <summary>Adds one typed character.</summary>
    public void TypeChar(char c)
    {
        _typed.Append(c);
        _typedText = null;
    }

    /// <summary>Whether the gamepad button is held, as play sees it.</summary>
    public bool IsButtonDown(GamepadButton button) => !_buttonsClaimed.Contains(button) && _buttonsHeld.Contains(button);

    /// <summary>Whether the gamepad button went down this frame, as play sees it.</summary>
    public bool WasButtonPressed(GamepadButton button) => !_buttonsClaimed.Contains(button) && _buttonsPressed.Contains(button);

    /// <summary>Whether the gamepad button went down this frame, whatever took it (the widget layer's view).</summary>
    public bool ButtonWentDown(GamepadButton button) => _buttonsPressed.Contains(button);

    /// <summary>Marks a gamepad button held (and pressed when it was not held before).</summary>
    public void PressButton(GamepadButton button)
    {
        if (_buttonsHeld.Add(button))
        {
            _buttonsPressed.Add(button);
        }
    }

    /// <summary>Marks a gamepad button released; a claim on it ends.</summary>
    public void ReleaseButton(GamepadButton button)
    {
        _buttonsHeld.Remove(button);
        _buttonsClaimed.Remove(button);
    }

    /// <summary>Hides a gamepad button from play until it is released.</summary>
    public void ClaimButton(GamepadButton button) => _buttonsClaimed.Add(button);

    /// <summary>
    /// Ends the frame: clears the went-down and went-up flags, events, typed text and the
    /// keyboard capture, and the pointer's claim once the pointer is up; keeps what is held and
    /// claimed.
    /// </summary>
    public void EndFrame()
    {
        if (!PointerHeld)
        {
            PointerClaimed = false;
        }
        _pressed.Clear();
        _events.Clear();
        _buttonsPressed.Clear();
        _typed.Clear();
        _typedText = null;
        _keyboardCaptured = false;
        PointerPressed = false;
        PointerReleased = false;
    }
}
