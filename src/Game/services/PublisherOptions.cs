using Gloop.Engine.Publishing;

namespace Gloop.Services;

/// <summary>
/// What the publisher services are made with, registered with <c>world.Services.Set</c>
/// before <see cref="QZManager.Create"/>. A world without it gets the default configuration,
/// simulated adverts that are always loaded, and analytics kept in memory.
/// </summary>
public sealed record PublisherOptions
{
    /// <summary>The configuration record (from assets/publisher.json on the desktop).</summary>
    public QZConfig Config { get; init; } = new();

    /// <summary>The advertising network; null uses the game's own simulated adverts, loaded and without failures.</summary>
    public IAdvertProvider? Adverts { get; init; }

    /// <summary>The analytics provider; null keeps the records in memory (<see cref="RecordingAnalytics"/>).</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>A development build: <see cref="QZConfig.ABForcedSample"/> is honoured.</summary>
    public bool DevelopmentBuild { get; init; }
}
