namespace Gloop.Services;

/// <summary>
/// The publisher's configuration record, read from assets/publisher.json at start-up
/// (<see cref="QZConfigFile"/>). The defaults are the safe values a missing or broken file
/// falls back to: an interstitial at most once a minute and no A/B samples.
/// </summary>
public sealed class QZConfig
{
    /// <summary>Interval of a missing or broken file, in seconds of game time.</summary>
    internal const float DEFAULT_INTERSTITIAL_INTERVAL = 60f;

    /// <summary>Least game time in seconds between start-up or the last closed interstitial and the next one.</summary>
    internal float InterstitialInterval { get; set; } = DEFAULT_INTERSTITIAL_INTERVAL;

    /// <summary>Version of the A/B test; the stored sample is "version-name", so a new version matches no old assignment.</summary>
    internal int ABVersion { get; set; }

    /// <summary>Names of the A/B samples (beside "control"), trimmed, without duplicates.</summary>
    internal List<string> ABSamples { get; set; } = [];

    /// <summary>A sample that replaces the player's assignment in development builds; empty for none.</summary>
    public string ABForcedSample { get; set; } = "";
}
