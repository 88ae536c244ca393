using Gloop.Engine.Publishing;

namespace Gloop.Services;

/// <summary>
/// The game's own full-screen advert, as state for the widget layer to draw: its kind, the
/// countdown, and the close button once it may be pressed. The countdown runs on real time
/// (game time is frozen meanwhile). An interstitial closes by itself at the end of the
/// countdown; a rewarded advert watched to the end earns its reward and closes; closing either
/// early through <see cref="Close"/> earns nothing. Main thread.
/// </summary>
internal sealed class AdvertScreen
{
    private IAdvertListener? _listener;

    /// <summary>Raised when an advert comes on screen.</summary>
    public event Action? Opened;

    /// <summary>Raised when it leaves the screen, before the game hears the outcome.</summary>
    public event Action? Closed;

    /// <summary>Whether an advert is on screen.</summary>
    public bool IsShowing => _listener is not null;

    /// <summary>Kind of the advert on screen (or of the last one).</summary>
    public AdvertKind Kind { get; private set; }

    /// <summary>Length of the advert on screen, in seconds.</summary>
    public float Duration { get; private set; }

    /// <summary>Real seconds it has been on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds of the countdown left (the number the screen shows).</summary>
    public float TimeLeft => MathF.Max(0f, Duration - Elapsed);

    /// <summary>Seconds after opening at which the close button appears.</summary>
    public float CloseDelay { get; private set; }

    /// <summary>Seconds until the close button appears (0 once it is there).</summary>
    public float CloseIn => MathF.Max(0f, CloseDelay - Elapsed);

    /// <summary>Whether the close button is shown and can be pressed.</summary>
    public bool CanClose => IsShowing && Elapsed >= CloseDelay;

    /// <summary>Number of adverts opened so far.</summary>
    public int Shown { get; private set; }

    /// <summary>The close button: ends the advert early (a rewarded one earns nothing). False while it cannot be pressed.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }
        Finish(earned: false);
        return true;
    }

    /// <summary>Puts an advert on screen; its outcome goes to the listener.</summary>
    internal void Open(AdvertKind kind, float duration, float closeDelay, IAdvertListener listener)
    {
        Kind = kind;
        Duration = MathF.Max(0f, duration);
        CloseDelay = MathF.Max(0f, closeDelay);
        Elapsed = 0f;
        _listener = listener;
        Shown++;
        Opened?.Invoke();
    }

    /// <summary>Runs the countdown by real seconds; at its end the advert closes (a rewarded one earned).</summary>
    internal void Advance(float unscaledSeconds)
    {
        if (_listener is null || !(unscaledSeconds > 0f))
        {
            return;
        }
        Elapsed += unscaledSeconds;
        if (Elapsed >= Duration)
        {
            Finish(earned: Kind == AdvertKind.Rewarded);
        }
    }

    private void Finish(bool earned)
    {
        // Clear first: the game's callback may ask for the next advert from inside the close.
        IAdvertListener listener = _listener!;
        _listener = null;
        Closed?.Invoke();
        if (earned)
        {
            listener.AdvertEarned();
        }
        listener.AdvertClosed();
    }
}
