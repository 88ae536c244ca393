namespace Gloop.Engine.UI;

/// <summary>The pictures the backend draws itself, plus image files.</summary>
public enum SpriteShape
{
    RoundedRect,
    Circle,
    Star,
    SoundOn,
    SoundOff,
    VibrationOn,
    VibrationOff,
    Gear,
    Pause,
    Play,
    Restart,
    Arrow,
    Close,
    Check,
    Triangle,
    File,
}
