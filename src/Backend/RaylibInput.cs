/*
 * Translates raylib's polled state into calls and properties on an InputState. Poll does the work
 * in a fixed order: queued key presses, held keys, repeats, typed characters, pointer, window size
 * and density, then the gamepad. It goes through tables built once at type initialisation, with
 * Map pairing engine and raylib keys and ByRaylib looking up the reverse direction. Both raylib
 * queues are emptied by each call, so a second call in the same frame would find no presses or
 * text left in them.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Raylib_cs;
using EngineButton = Gloop.Engine.Input.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Gloop.Backend;

/// <summary>
/// Copies raylib's keyboard, typed text, mouse (the first touch arrives as the mouse), first
/// gamepad, window size and pixel density into the engine's input before each frame. Key presses
/// come from raylib's key queue as well as its key state, so a key pressed and released within
/// one frame still counts as pressed that frame. The gamepad's Start button also reaches the
/// game as Escape (both open the pause menu).
/// </summary>
public static class RaylibInput
{
    /// <summary>
    /// Has to stay above ByRaylib: static fields are initialised in textual order, and BuildLookup
    /// walks this array.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = BuildLookup();
    /// <summary>
    /// Poll finds the raylib key for these through KeyOf, so a key added here also needs a pair in
    /// Map.
    /// </summary>
    private static readonly Key[] Repeating = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End];
    private static readonly (EngineButton Button, RaylibButton Raylib)[] Buttons =
    [
        (EngineButton.A, RaylibButton.RightFaceDown), (EngineButton.B, RaylibButton.RightFaceRight),
        (EngineButton.X, RaylibButton.RightFaceLeft), (EngineButton.Y, RaylibButton.RightFaceUp),
        (EngineButton.Start, RaylibButton.MiddleRight), (EngineButton.Back, RaylibButton.MiddleLeft),
        (EngineButton.DpadUp, RaylibButton.LeftFaceUp), (EngineButton.DpadDown, RaylibButton.LeftFaceDown),
        (EngineButton.DpadLeft, RaylibButton.LeftFaceLeft), (EngineButton.DpadRight, RaylibButton.LeftFaceRight),
    ];

    /// <summary>
    /// One shared instance holds no state of its own, so handing it to the input in every Poll
    /// allocates nothing.
    /// </summary>
    private static readonly RaylibClipboard Clipboard = new();

    /// <summary>Fills the frame's input from the window.</summary>
    public static void Poll(InputState input)
    {
        // Only gamepad 0 is read. When it is absent, the button loop takes its release branch and
        // the stick becomes zero, so unplugging it mid-press leaves no button held.
        bool pad = Raylib.IsGamepadAvailable(0);
        bool start = pad && Raylib.IsGamepadButtonDown(0, RaylibButton.MiddleRight);
        // Every press of the frame in order, also those already released again.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // Codes without a pair in Map are dropped, but the loop goes on until raylib returns 0
            // for an empty queue.
            if (ByRaylib.TryGetValue((KeyboardKey)code, out Key key))
            {
                input.PressKeyAgain(key);
            }
        }
        foreach ((Key key, KeyboardKey rk) in Map)
        {
            // Start is merged into Escape's own state here because the else branch would otherwise
            // release Escape whenever the keyboard key is up.
            bool down = Raylib.IsKeyDown(rk) || (key == Key.Escape && start);
            if (down)
            {
                input.PressKey(key);
            }
            else
            {
                input.ReleaseKey(key);
            }
        }
        foreach (Key key in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(KeyOf(key)))
            {
                input.RepeatKey(key);
            }
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // A code point below 0x10000 fits one char. Larger ones need a surrogate pair, so
            // 0x1F600 is typed as D83D DE00; the upper bound is there because ConvertFromUtf32
            // throws beyond 0x10FFFF.
            if (c < 0x10000)
            {
                input.TypeChar((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                input.TypeText(char.ConvertFromUtf32(c));
            }
        }
        input.PointerPosition = Raylib.GetMousePosition();
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // At least 1 in each direction, so the density division below never divides by zero.
        int screenWidth = Math.Max(1, Raylib.GetScreenWidth()), screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        input.ScreenSize = new Vector2(screenWidth, screenHeight);
        float density = (float)Raylib.GetRenderWidth() / screenWidth;
        // A render width of 2560 on a screen width of 1280 gives 2. Results under 0.5, such as 0
        // from an empty render size, fall back to 1.
        input.PixelDensity = density >= 0.5f && float.IsFinite(density) ? density : 1f;
        input.Clipboard = Clipboard;
        foreach ((EngineButton button, RaylibButton rb) in Buttons)
        {
            if (pad && Raylib.IsGamepadButtonDown(0, rb))
            {
                input.PressButton(button);
            }
            else
            {
                input.ReleaseButton(button);
            }
        }
        // raylib reports a stick pushed down as positive y; the negation makes up positive for the
        // engine.
        input.GamepadStick = pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
    }

    /// <summary>
    /// Linear search through Map, short enough for the few repeating keys; an unmapped key gives
    /// Null.
    /// </summary>
    private static KeyboardKey KeyOf(Key key)
    {
        foreach ((Key k, KeyboardKey rk) in Map)
        {
            if (k == key)
            {
                return rk;
            }
        }
        return KeyboardKey.Null;
    }

    private static Dictionary<KeyboardKey, Key> BuildLookup()
    {
        var lookup = new Dictionary<KeyboardKey, Key>();
        foreach ((Key key, KeyboardKey rk) in Map)
        {
            // The indexer lets a later pair replace an earlier one with the same raylib key, where
            // Add would throw.
            lookup[rk] = key;
        }
        return lookup;
    }

    /// <summary>
    /// The three loops count on letters, digits and function keys being consecutive in both enums:
    /// A + 25 must be Z on each side. Reordering the engine's Key enum would silently shift these
    /// pairs, while the keys added by name below are unaffected.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.KeypadEnter, KeyboardKey.KpEnter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Delete, KeyboardKey.Delete));
        map.Add((Key.Home, KeyboardKey.Home));
        map.Add((Key.End, KeyboardKey.End));
        map.Add((Key.PageUp, KeyboardKey.PageUp));
        map.Add((Key.PageDown, KeyboardKey.PageDown));
        map.Add((Key.Insert, KeyboardKey.Insert));
        map.Add((Key.Minus, KeyboardKey.Minus));
        map.Add((Key.Period, KeyboardKey.Period));
        map.Add((Key.Comma, KeyboardKey.Comma));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        return [.. map];
    }

    /// <summary>The system clipboard through raylib.</summary>
    private sealed class RaylibClipboard : IClipboard
    {
        /// <summary>
        /// Null from raylib becomes an empty string, so callers get text in either case.
        /// </summary>
        public string GetText() => Raylib.GetClipboardText_() ?? "";

        public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
    }
}
