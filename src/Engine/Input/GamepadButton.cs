namespace Gloop.Engine.Input;

/// <summary>Buttons of the first gamepad, named by their place on an Xbox-style pad.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button: clicks the focused widget.</summary>
    A,

    /// <summary>The right face button.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The top face button.</summary>
    Y,

    /// <summary>The menu (start) button: reaches the game as <see cref="Key.Escape"/> too.</summary>
    Start,

    /// <summary>The view (back, select) button.</summary>
    Back,

    /// <summary>D-pad up: moves widget focus.</summary>
    DpadUp,

    /// <summary>D-pad down.</summary>
    DpadDown,

    /// <summary>D-pad left.</summary>
    DpadLeft,

    /// <summary>D-pad right.</summary>
    DpadRight,
}
