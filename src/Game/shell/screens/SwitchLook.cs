using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

/// <summary>
/// Keeps a switch button looking like its state: a green face when on, grey when off, and (when
/// given) an on or off picture on its icon. The state is read every frame from
/// <see cref="State"/>, so the button shows the truth whoever changed it. Main thread.
/// </summary>
internal sealed class SwitchLook : Component
{
    /// <summary>The face of an "on" switch.</summary>
    public static readonly Vector4 OnColor = new(0.3f, 0.8f, 0.38f, 1f);

    /// <summary>The face of an "off" switch.</summary>
    public static readonly Vector4 OffColor = new(0.62f, 0.6f, 0.7f, 1f);

    /// <summary>Reads the switch's state.</summary>
    public Func<bool>? State;

    /// <summary>The button's face.</summary>
    public Image? Face;

    /// <summary>The icon to swap, or null to leave it to someone else (the flow controller swaps the sound and vibration pictures).</summary>
    public Image? Icon;

    /// <summary>The icon when on.</summary>
    public Sprite? OnSprite;

    /// <summary>The icon when off.</summary>
    public Sprite? OffSprite;

    /// <summary>Whether the switch showed "on" in the last frame.</summary>
    public bool ShowsOn { get; private set; }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (State is null)
        {
            return;
        }
        ShowsOn = State();
        if (Face is not null)
        {
            Face.Color = ShowsOn ? OnColor : OffColor;
        }
        if (Icon is not null && (ShowsOn ? OnSprite : OffSprite) is { } sprite)
        {
            Icon.Sprite = sprite;
        }
    }
}
