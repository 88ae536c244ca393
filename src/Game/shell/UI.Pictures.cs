using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Shell;

/// <summary>
/// The flow controller's pictures: the full-screen hurt frame whose tint the flash animates, and
/// the sound and vibration buttons, whose pictures follow the switches.
/// </summary>
internal sealed partial class UI
{
    /// <summary>The full-screen frame the hurt flash tints (a red edge vignette; clear at alpha 0).</summary>
    public RawImage? DamagedFrame;

    /// <summary>The picture of the sound button.</summary>
    public Image? SoundButtonImage;

    /// <summary>The picture of the vibration button.</summary>
    public Image? VibrationButtonImage;

    /// <summary>The sound button's picture when sound is off.</summary>
    public Sprite? SoundOffSprite;

    /// <summary>The sound button's picture when sound is on.</summary>
    public Sprite? SoundOnSprite;

    /// <summary>The vibration button's picture when vibration is off.</summary>
    public Sprite? VibrationOffSprite;

    /// <summary>The vibration button's picture when vibration is on.</summary>
    public Sprite? VibrationOnSprite;

    /// <summary>The tint last given to the hurt frame (white, alpha 0 when clear); the last colour set stays.</summary>
    public Vector4 DamagedFrameColor { get; private set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Name of the picture the switches last gave the sound button (null until they did).</summary>
    public string? SoundButtonSprite { get; private set; }

    /// <summary>Name of the picture the switches last gave the vibration button (null until they did).</summary>
    public string? VibrationButtonSprite { get; private set; }

    private void SetDamagedFrameColor(Vector4 color)
    {
        DamagedFrameColor = color;
        if (DamagedFrame is not null)
        {
            DamagedFrame.Color = color;
        }
    }

    private void SetSoundPicture(bool on)
    {
        Sprite? sprite = on ? SoundOnSprite : SoundOffSprite;
        SoundButtonSprite = sprite?.Name;
        if (SoundButtonImage is not null)
        {
            SoundButtonImage.Sprite = sprite;
        }
    }

    private void SetVibrationPicture(bool on)
    {
        Sprite? sprite = on ? VibrationOnSprite : VibrationOffSprite;
        VibrationButtonSprite = sprite?.Name;
        if (VibrationButtonImage is not null)
        {
            VibrationButtonImage.Sprite = sprite;
        }
    }
}
