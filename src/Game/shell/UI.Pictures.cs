using System.Numerics;

namespace Gloop.Shell;

/// <summary>The flow controller's pictures: the hurt flash's tint and the two switch buttons' pictures.</summary>
public sealed partial class UI
{
    /// <summary>Name of the sound button's picture when sound is off.</summary>
    public string SoundOffSprite = "sound-off";

    /// <summary>Name of the sound button's picture when sound is on.</summary>
    public string SoundOnSprite = "sound-on";

    /// <summary>Name of the vibration button's picture when vibration is off.</summary>
    public string VibrationOffSprite = "vibration-off";

    /// <summary>Name of the vibration button's picture when vibration is on.</summary>
    public string VibrationOnSprite = "vibration-on";

    /// <summary>The tint of the full-screen hurt frame (white, alpha 0 when clear); the last colour set stays.</summary>
    public Vector4 DamagedFrameColor { get; private set; } = new(1f, 1f, 1f, 0f);

    /// <summary>The picture the sound button shows (null until the switches were applied).</summary>
    public string? SoundButtonSprite { get; private set; }

    /// <summary>The picture the vibration button shows (null until the switches were applied).</summary>
    public string? VibrationButtonSprite { get; private set; }

    private void SetDamagedFrameColor(Vector4 color) => DamagedFrameColor = color;

    private void SetSoundPicture(bool on) => SoundButtonSprite = on ? SoundOnSprite : SoundOffSprite;

    private void SetVibrationPicture(bool on) => VibrationButtonSprite = on ? VibrationOnSprite : VibrationOffSprite;
}
