namespace Gloop.Services;

/// <summary>How a simulated advert fails to display after the game was told it would show.</summary>
internal enum AdvertFailure
{
    /// <summary>It displays.</summary>
    None,

    /// <summary>The failure is reported from inside the show call.</summary>
    AtOnce,

    /// <summary>The failure is reported a frame later, as a network's SDK would.</summary>
    NextFrame,
}
