using Gloop.Engine.Publishing;

namespace Gloop.Services;

/// <summary>
/// The advertising network simulated inside the game: an advert is the game's own full-screen
/// <see cref="Screen"/> with a countdown, and whether one is set up, loaded or fails to display
/// is set per kind (<see cref="Interstitial"/>, <see cref="Rewarded"/>) so every branch of the
/// publisher services can be exercised. Main thread; the countdown advances in <see cref="Pump"/>.
/// </summary>
public sealed class SimulatedAdverts : IAdvertProvider
{
    private IAdvertListener? _failNextFrame;
    private string _failReason = "";

    /// <summary>The advert screen the widget layer draws.</summary>
    internal AdvertScreen Screen { get; } = new();

    /// <summary>Whether interstitials are set up, loaded and display.</summary>
    internal AdvertAvailability Interstitial { get; } = new();

    /// <summary>Whether rewarded adverts are set up, loaded and display.</summary>
    internal AdvertAvailability Rewarded { get; } = new();

    /// <summary>Length of a simulated interstitial in real seconds.</summary>
    internal float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Length of a simulated rewarded advert in real seconds (watched to the end earns the reward).</summary>
    internal float RewardedSeconds { get; set; } = 8f;

    /// <summary>Real seconds before the close button appears.</summary>
    internal float CloseDelaySeconds { get; set; } = 2f;

    /// <summary>The availability of one kind.</summary>
    internal AdvertAvailability Of(AdvertKind kind) => kind == AdvertKind.Rewarded ? Rewarded : Interstitial;

    /// <inheritdoc />
    public bool IsConfigured(AdvertKind kind) => Of(kind).Configured;

    /// <inheritdoc />
    public bool IsLoaded(AdvertKind kind) => Of(kind).Configured && Of(kind).Loaded;

    /// <inheritdoc />
    public void Show(AdvertKind kind, IAdvertListener listener)
    {
        AdvertAvailability a = Of(kind);
        if (!IsLoaded(kind))
        {
            listener.AdvertFailed($"no {Name(kind)} advert is loaded");
        }
        else if (Screen.IsShowing || _failNextFrame is not null)
        {
            listener.AdvertFailed("another advert is on screen");
        }
        else if (a.Failure == AdvertFailure.AtOnce)
        {
            listener.AdvertFailed($"simulated display failure of the {Name(kind)} advert");
        }
        else if (a.Failure == AdvertFailure.NextFrame)
        {
            _failNextFrame = listener;
            _failReason = $"simulated display failure of the {Name(kind)} advert";
        }
        else
        {
            float seconds = kind == AdvertKind.Rewarded ? RewardedSeconds : InterstitialSeconds;
            Screen.Open(kind, seconds, CloseDelaySeconds, listener);
        }
    }

    /// <inheritdoc />
    public void Pump(float unscaledDeltaTime)
    {
        if (_failNextFrame is { } failed)
        {
            _failNextFrame = null;
            failed.AdvertFailed(_failReason);
            return;
        }
        Screen.Advance(unscaledDeltaTime);
    }

    private static string Name(AdvertKind kind) => kind == AdvertKind.Rewarded ? "rewarded" : "interstitial";
}
