using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// Fades and tints everything below its object (its own widgets included): the colour of every
/// widget is multiplied by every group above it, so a screen fades in by animating one
/// <see cref="Alpha"/>. A group can also make its widgets ignore the pointer and keyboard.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Tint multiplied into every widget below, straight RGBA 0..1 (alpha is <see cref="Alpha"/>).</summary>
    public Vector4 Tint = Vector4.One;

    /// <summary>Opacity multiplied into every widget below, 0..1.</summary>
    public float Alpha
    {
        get => Tint.W;
        set => Tint.W = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons and fields below respond (false greys nothing out; it only stops them).</summary>
    public bool Interactable = true;

    /// <summary>Whether widgets below take the pointer; false lets presses through to what lies under them (and to play).</summary>
    public bool BlocksRaycasts = true;
}
