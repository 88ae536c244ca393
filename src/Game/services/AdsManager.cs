using Gloop.Engine.Diagnostics;
using Gloop.Engine.Publishing;
using Gloop.Engine.Timing;

namespace Gloop.Services;

/// <summary>
/// Interstitial and rewarded advertisements, reached through <c>QZManager.instance.adsManager</c>.
/// Every request's callback runs exactly once: after the advert closed, or at once (before the
/// call returns) when none is offered, and also when an offered advert then fails to display.
/// While an advert (or its waiting overlay) is up it covers the game (<see cref="ScreenCover"/>;
/// the level's flow stops game time meanwhile).
/// One advert at a time: a request while one is up is not offered. Main thread.
/// </summary>
internal sealed partial class AdsManager
{
    private readonly GameClock _clock;
    private readonly IAdvertProvider _provider;
    private readonly QZConfig _config;
    private readonly ScreenCover _cover;
    private Showing? _current;
    private float _delayLeft;
    private bool _delayed;

    internal AdsManager(GameClock clock, IAdvertProvider provider, QZConfig config, ScreenCover cover)
    {
        _clock = clock;
        _provider = provider;
        _config = config;
        _cover = cover;
        IntervalStart = clock.Time;
    }

    /// <summary>The advertising network behind the manager.</summary>
    public IAdvertProvider Provider => _provider;

    /// <summary>The game's own advert screen to draw when the adverts are simulated; null with a real network, which draws its own.</summary>
    public AdvertScreen? Screen => (_provider as SimulatedAdverts)?.Screen;

    /// <summary>Interstitial requests since start-up (the first is never offered).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Game time (seconds) from which the interval to the next interstitial counts: start-up or the last close.</summary>
    public double IntervalStart { get; private set; }

    /// <summary>Whether an advert, its display delay or its waiting overlay is up.</summary>
    public bool IsShowing => _current is not null;

    /// <summary>Kind of the advert up now, if any.</summary>
    public AdvertKind? ShowingKind => _current?.Kind;

    /// <summary>Whether the waiting overlay is shown (an interstitial requested with <c>delai</c> ≥ 0, until it closes).</summary>
    public bool WaitingOverlayVisible { get; private set; }

    /// <summary>Real seconds until a delayed interstitial displays; 0 when none waits.</summary>
    public float DisplayDelayLeft => _delayed ? MathF.Max(0f, _delayLeft) : 0f;

    /// <summary>
    /// Asks for an interstitial. It is offered when one is set up and loaded, this is not the
    /// first request since start-up, no advert is up, and (unless <paramref name="force"/>) at
    /// least <see cref="QZConfig.InterstitialInterval"/> seconds of game time have passed since
    /// start-up or the last close. Offered: <paramref name="delai"/> ≥ 0 shows the waiting
    /// overlay, &gt; 0 delays the display by that many real seconds; returns true and runs
    /// <paramref name="action"/> when it closes (or fails). Not offered: runs the action now
    /// and returns false.
    /// </summary>
    public bool ShowInterstitial(Action? action, float delai, bool force)
    {
        InterstitialRequests++;
        if (!CanOfferInterstitial(force, first: InterstitialRequests == 1))
        {
            Run(action, "interstitial");
            return false;
        }
        var showing = new Showing(this, AdvertKind.Interstitial, action, null);
        Open(showing);
        WaitingOverlayVisible = delai >= 0f;
        if (delai > 0f)
        {
            _delayLeft = delai;
            _delayed = true;
        }
        else
        {
            Display(showing);
        }
        return true;
    }

    /// <summary>
    /// Asks for a rewarded advert. When one is loaded (and no advert is up) it is shown and the
    /// call returns true; when it closes, <paramref name="action"/> gets true only if the reward
    /// was earned during this showing (false when closed early or when it failed to display).
    /// Otherwise the action gets false at once and the call returns false.
    /// </summary>
    public bool ShowRewarded(Action<bool>? action)
    {
        if (_current is not null || !_provider.IsLoaded(AdvertKind.Rewarded))
        {
            Run(action, false);
            return false;
        }
        var showing = new Showing(this, AdvertKind.Rewarded, null, action);
        Open(showing);
        Display(showing);
        return true;
    }

    /// <summary>Whether an interstitial would be offered to a request now (not counting it as one).</summary>
    public bool InterstitialDue(bool force = false) => CanOfferInterstitial(force, first: InterstitialRequests == 0);

    /// <summary>Once per frame with real seconds: lets the network report, and displays a delayed interstitial when its delay is over.</summary>
    internal void Update(float unscaledDeltaTime)
    {
        try
        {
            _provider.Pump(unscaledDeltaTime);
        }
        catch (Exception e)
        {
            Log.Exception($"Advert provider {_provider.GetType().Name}", e);
        }
        if (_delayed && _current is { } waiting)
        {
            _delayLeft -= unscaledDeltaTime;
            if (_delayLeft <= 0f)
            {
                _delayed = false;
                Display(waiting);
            }
        }
    }

    /// <summary>The services are going away with their world: the advert up is dropped without its callback, and the game uncovered.</summary>
    internal void Abandon()
    {
        if (_current is { } showing)
        {
            showing.Done = true;
            Close(showing);
        }
    }

    private bool CanOfferInterstitial(bool force, bool first) =>
        !first
        && _current is null
        && _provider.IsConfigured(AdvertKind.Interstitial)
        && _provider.IsLoaded(AdvertKind.Interstitial)
        && (force || _clock.Time - IntervalStart >= _config.InterstitialInterval);

    private void Open(Showing showing)
    {
        _current = showing;
        _cover.Acquire();
    }

    private void Display(Showing showing)
    {
        try
        {
            _provider.Show(showing.Kind, showing);
        }
        catch (Exception e)
        {
            Log.Exception($"Advert provider {_provider.GetType().Name} showing a {Name(showing.Kind)} advert", e);
            showing.AdvertFailed(e.Message);
        }
    }

    /// <summary>Takes the showing down: overlay hidden, the game uncovered.</summary>
    private void Close(Showing showing)
    {
        if (!ReferenceEquals(_current, showing))
        {
            return;
        }
        _current = null;
        _delayed = false;
        WaitingOverlayVisible = false;
        _cover.Release();
    }

    private static void Run(Action? action, string kind)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception($"The {kind} advert's callback", e);
        }
    }

    private static void Run(Action<bool>? action, bool ok)
    {
        try
        {
            action?.Invoke(ok);
        }
        catch (Exception e)
        {
            Log.Exception("The rewarded advert's callback", e);
        }
    }

    private static string Name(AdvertKind kind) => kind == AdvertKind.Rewarded ? "rewarded" : "interstitial";
}
