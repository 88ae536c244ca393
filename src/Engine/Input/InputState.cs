using System.Numerics;

namespace Gloop.Engine.Input;

/// <summary>
/// The input of one frame: keys, pointer (mouse or first touch) and the first gamepad's left
/// stick. The window backend fills it before each step; tests and bots set it by hand. Keys
/// pressed this frame are those that went down since the previous frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the pointer (left mouse button or a touch) is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>
    /// True when the press of the pointer that is down now was taken by a widget: play (the
    /// joystick) ignores that press until the pointer goes up. Set by the widget layer.
    /// </summary>
    public bool PointerClaimed { get; set; }

    /// <summary>Left stick of the first gamepad, each axis in [−1, 1], y up.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Window size in pixels (for widgets laid out relative to the screen).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Whether the key is held this frame.</summary>
    public bool IsKeyDown(Key key) => _held.Contains(key);

    /// <summary>Whether the key went down this frame.</summary>
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>Marks a key held (and pressed when it was not held before).</summary>
    public void PressKey(Key key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
        }
    }

    /// <summary>Marks a key released.</summary>
    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Ends the frame: clears the went-down and went-up flags, keeps what is held.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}
