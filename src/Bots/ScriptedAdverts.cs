using Gloop.Engine.Mathematics;
using Gloop.Engine.Publishing;

namespace Gloop.Bots;

/// <summary>
/// An advertising network for bots and replays whose every answer follows from its seed: per
/// showing it draws whether the advert is loaded, fails at once, fails a frame later, or plays
/// for a short while (a rewarded one earns at its end), so the bots run every branch of the
/// publisher services and a replay meets the same adverts at the same frames. Its own random
/// source, never the game's. Main thread.
/// </summary>
public sealed class ScriptedAdverts : IAdvertProvider
{
    private readonly GameRandom _random;
    private IAdvertListener? _open;
    private IAdvertListener? _failNext;
    private AdvertKind _kind;
    private float _left;
    private float _elapsed;
    private bool _loaded = true;

    /// <summary>A network scripted by <paramref name="seed"/>.</summary>
    public ScriptedAdverts(ulong seed)
    {
        Seed = seed;
        _random = new GameRandom(seed);
    }

    /// <summary>The seed the script was drawn from.</summary>
    internal ulong Seed { get; }

    /// <summary>Seconds (unscaled) an interstitial plays.</summary>
    internal float InterstitialSeconds { get; init; } = 0.5f;

    /// <summary>Seconds (unscaled) a rewarded advert plays to its end.</summary>
    internal float RewardedSeconds { get; init; } = 1f;

    /// <summary>Seconds after opening before the close button can be pressed.</summary>
    internal float CloseDelaySeconds { get; init; } = 0.25f;

    /// <summary>Adverts shown to their end or closed, failed, and earned so far.</summary>
    internal (int Shown, int Failed, int Earned, int ClosedEarly) Counts { get; private set; }

    /// <summary>Whether an advert is on screen and can be closed now.</summary>
    internal bool CanClose => _open is not null && _elapsed >= CloseDelaySeconds;

    /// <inheritdoc />
    public bool IsConfigured(AdvertKind kind) => true;

    /// <inheritdoc />
    public bool IsLoaded(AdvertKind kind) => _loaded;

    /// <inheritdoc />
    public void Show(AdvertKind kind, IAdvertListener listener)
    {
        if (_open is not null || _failNext is not null)
        {
            Fail(listener, "another advert is on screen");
            return;
        }
        float roll = _random.Value;
        if (roll < 0.08f)
        {
            Fail(listener, "scripted failure to display");
        }
        else if (roll < 0.16f)
        {
            _failNext = listener; // fails from the next pump, as a network reporting late does
        }
        else
        {
            _open = listener;
            _kind = kind;
            _elapsed = 0f;
            _left = kind == AdvertKind.Rewarded ? RewardedSeconds : InterstitialSeconds;
        }
        // Now and then the next advert is not loaded yet, until a later showing is asked for.
        _loaded = _random.Value >= 0.1f;
    }

    /// <summary>The close button: ends the advert on screen early (a rewarded one earns nothing); false when none can be closed.</summary>
    internal bool Close()
    {
        if (!CanClose)
        {
            return false;
        }
        IAdvertListener listener = _open!;
        _open = null;
        Counts = Counts with { Shown = Counts.Shown + 1, ClosedEarly = Counts.ClosedEarly + 1 };
        listener.AdvertClosed();
        return true;
    }

    /// <inheritdoc />
    public void Pump(float unscaledDeltaTime)
    {
        if (_failNext is { } late)
        {
            _failNext = null;
            Fail(late, "scripted failure reported late");
            return;
        }
        if (!_loaded && _open is null)
        {
            _loaded = _random.Value >= 0.5f; // loads again soon
        }
        if (_open is not { } listener)
        {
            return;
        }
        _elapsed += unscaledDeltaTime;
        _left -= unscaledDeltaTime;
        if (_left > 0f)
        {
            return;
        }
        _open = null;
        bool earned = _kind == AdvertKind.Rewarded;
        Counts = Counts with { Shown = Counts.Shown + 1, Earned = Counts.Earned + (earned ? 1 : 0) };
        if (earned)
        {
            listener.AdvertEarned();
        }
        listener.AdvertClosed();
    }

    private void Fail(IAdvertListener listener, string reason)
    {
        Counts = Counts with { Failed = Counts.Failed + 1 };
        listener.AdvertFailed(reason);
    }
}
