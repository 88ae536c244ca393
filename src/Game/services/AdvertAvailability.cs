namespace Gloop.Services;

/// <summary>
/// The simulated state of one kind of advert, set by tests (and left at its defaults on the
/// desktop: configured, loaded, displays).
/// </summary>
internal sealed class AdvertAvailability
{
    /// <summary>Whether the game has this kind of advert set up.</summary>
    public bool Configured { get; set; } = true;

    /// <summary>Whether one is loaded and ready.</summary>
    public bool Loaded { get; set; } = true;

    /// <summary>Whether, and how, showing one fails.</summary>
    public AdvertFailure Failure { get; set; }
}
