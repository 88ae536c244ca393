using Gloop.Engine;
using Gloop.Engine.Publishing;
using Gloop.Engine.Settings;

namespace Gloop.Services;

/// <summary>
/// The publisher services: the one root object through which the game reaches advertising
/// (<see cref="adsManager"/>), A/B tests (<see cref="abTestingManager"/>), the settings and
/// privacy screen (<see cref="settingManager"/>), the configuration record
/// (<see cref="qzConfig"/>) and the level start and finish reports. Made with
/// <see cref="Create"/> before the first scene loads, it survives scene loads; a second copy
/// destroys itself at creation. What it is made with comes from the world's
/// <see cref="PublisherOptions"/> service. Main thread.
/// </summary>
public sealed class QZManager : Component
{
    /// <summary>The integer setting counting levels played on this install.</summary>
    internal const string LEVELS_PLAYED_KEY = "LevelsPlayed";

    private static readonly WorldLocal<QZManager?> s_instance = new(static () => null);

    /// <summary>Advertisements.</summary>
    internal AdsManager adsManager = null!;

    /// <summary>A/B test membership.</summary>
    internal ABTestingManager abTestingManager = null!;

    /// <summary>The settings and privacy screen.</summary>
    internal SettingManager settingManager = null!;

    /// <summary>The configuration record.</summary>
    internal QZConfig qzConfig = null!;

    private IAnalytics _analytics = null!;
    private readonly ScreenCover _cover = new();
    private int _level;
    private double _startedAt;

    /// <summary>The publisher services of the current world, or null before <see cref="Create"/>.</summary>
    internal static QZManager? instance => s_instance.Value;

    /// <summary>Whether a level is being played (between <see cref="OnGameStarted"/> and <see cref="OnGameFinished"/>).</summary>
    internal bool IsGameRunning { get; private set; }

    /// <summary>Number of the level being played, or of the last one.</summary>
    internal int Level => _level;

    /// <summary>Levels played on this install: one per finished game.</summary>
    internal int LevelsPlayed => World.Services.Settings.GetInt(LEVELS_PLAYED_KEY, 0);

    /// <summary>The analytics provider the reports go to.</summary>
    internal IAnalytics Analytics => _analytics;

    /// <summary>Whether one of the publisher's screens (an advert, its overlay, the settings screen) covers the game; the level's flow stops game time meanwhile.</summary>
    internal ScreenCover Cover => _cover;

    /// <summary>
    /// Makes the publisher services of a world as a root object that survives scene loads and
    /// returns them; when they exist already, the new copy destroys itself and the existing
    /// ones are returned. Call it before the first scene loads.
    /// </summary>
    public static QZManager Create(World world)
    {
        GameObject made = world.CreateObject("QZManager", static go => go.AddComponent<QZManager>());
        QZManager? services = made.IsDestroyed ? instance : made.GetComponent<QZManager>();
        return services?.adsManager is not null ? services : throw new InvalidOperationException("The publisher services were not made; see the log.");
    }

    /// <summary>A level begins: marks a game as running and records its start. Ignored while a game runs.</summary>
    internal void OnGameStarted(int level)
    {
        if (IsGameRunning)
        {
            return;
        }
        IsGameRunning = true;
        _level = level;
        _startedAt = Clock.Time;
        _analytics.LevelStarted(level, abTestingManager.Sample);
    }

    /// <summary>The level ends (won, or given up by a restart): records the result and counts one level played. Ignored when no game runs.</summary>
    internal void OnGameFinished(bool levelComplete, float score)
    {
        if (!IsGameRunning)
        {
            return;
        }
        IsGameRunning = false;
        int played = StoredValues.Next(StoredValues.AtLeast(World.Services.Settings, LEVELS_PLAYED_KEY, 0, 0));
        World.Services.Settings.SetInt(LEVELS_PLAYED_KEY, played);
        _analytics.LevelFinished(_level, levelComplete, score, Clock.Time - _startedAt, played, abTestingManager.Sample);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (s_instance.Value is { IsDestroyed: false } existing && !ReferenceEquals(existing, this))
        {
            World.Destroy(GameObject);
            return;
        }
        PublisherOptions options = World.Services.Get<PublisherOptions>() ?? new PublisherOptions();
        s_instance.Value = this;
        World.DontDestroyOnLoad(GameObject);
        qzConfig = options.Config;
        _analytics = options.Analytics ?? new RecordingAnalytics();
        abTestingManager = new ABTestingManager(World.Services.Settings, World.Services.Random, qzConfig, options.DevelopmentBuild);
        adsManager = new AdsManager(Clock, options.Adverts ?? new SimulatedAdverts(), qzConfig, _cover);
        settingManager = new SettingManager(World.Services.Settings, _analytics, _cover, abTestingManager.Sample);
    }

    /// <inheritdoc />
    protected override void Update() => adsManager.Update(Clock.UnscaledDeltaTime);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance.Value, this))
        {
            return;
        }
        adsManager.Abandon();
        settingManager.Close();
        s_instance.Value = null;
    }
}
