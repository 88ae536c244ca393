namespace Gloop.Engine.Publishing;

/// <summary>
/// An advertising network behind the publisher services: whether an advertisement of a kind
/// is set up and ready, and showing one. The desktop uses the game's own simulated adverts; a
/// real network's adapter implements the same four members. Main thread: an SDK that calls
/// back on other threads queues its reports and delivers them from <see cref="Pump"/>.
/// </summary>
public interface IAdvertProvider
{
    /// <summary>Whether the game has an advertisement of this kind set up at all (an ad unit).</summary>
    bool IsConfigured(AdvertKind kind);

    /// <summary>Whether an advertisement of this kind is loaded and can be shown now.</summary>
    bool IsLoaded(AdvertKind kind);

    /// <summary>
    /// Shows an advertisement of the kind; its outcome goes to <paramref name="listener"/>, at
    /// once (a failure found on the spot) or later through <see cref="Pump"/>.
    /// </summary>
    void Show(AdvertKind kind, IAdvertListener listener);

    /// <summary>Called once per frame with the real (unscaled) frame time in seconds; delivers pending reports.</summary>
    void Pump(float unscaledDeltaTime);
}
