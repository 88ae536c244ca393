using Gloop.Engine.Timing;

namespace Gloop.Services;

/// <summary>
/// Freezes game time while a publisher screen (an advert, its waiting overlay, the settings
/// screen) covers the game, and gives the game back the time scale it had: 1 after play, 0
/// after a pause. Holds nest; the scale is restored when the last one is released. A scale
/// that the game sets while held (a pause or a resume from under the screen) is taken as the
/// one to restore and game time stays frozen (caught late in the frame, so a scale set between
/// frames lets one frame of game time through). Main thread.
/// </summary>
public sealed class TimeScaleHold
{
    private readonly GameClock _clock;
    private int _holds;
    private float _restore = 1f;

    /// <summary>A hold over the world's clock.</summary>
    public TimeScaleHold(GameClock clock) => _clock = clock;

    /// <summary>Whether any screen holds game time now.</summary>
    public bool IsHeld => _holds > 0;

    /// <summary>The time scale the game gets back when the last hold is released.</summary>
    public float RestoreScale => _holds > 0 ? _restore : _clock.TimeScale;

    /// <summary>Freezes game time; the first hold remembers the scale to give back.</summary>
    public void Acquire()
    {
        if (_holds++ == 0)
        {
            _restore = _clock.TimeScale;
        }
        _clock.TimeScale = 0f;
    }

    /// <summary>Releases one hold; the last gives the game its time scale back. Extra releases do nothing.</summary>
    public void Release()
    {
        if (_holds == 0)
        {
            return;
        }
        // A scale the game set since the last check (play begun in the very frame an advert
        // failed) is the one to give back, not the one from before the hold.
        Enforce();
        if (--_holds == 0)
        {
            _clock.TimeScale = _restore;
        }
    }

    /// <summary>Called late in every frame: a scale the game set while held becomes the one to restore, and time stays frozen.</summary>
    public void Enforce()
    {
        if (_holds > 0 && _clock.TimeScale != 0f)
        {
            _restore = _clock.TimeScale;
            _clock.TimeScale = 0f;
        }
    }
}
