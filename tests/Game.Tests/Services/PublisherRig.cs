using Gloop.Engine;
using Gloop.Engine.Publishing;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Services;

namespace Gloop.Tests.Services;

/// <summary>
/// A world with its publisher services, simulated adverts and analytics kept in memory, and a
/// level's flow, which stops game time while a publisher screen covers the game. Frames are a
/// quarter second, so game times add up exactly.
/// </summary>
internal sealed class PublisherRig : IDisposable
{
    public const float Frame = 0.25f;

    public PublisherRig(QZConfig? config = null, ulong seed = 1, ISettingsStore? settings = null, bool development = false, IAdvertProvider? adverts = null, IAnalytics? analytics = null)
    {
        Adverts = new SimulatedAdverts();
        Analytics = analytics ?? new RecordingAnalytics();
        World = new World(new WorldOptions { Seed = seed, Settings = settings });
        World.Services.Set(new PublisherOptions
        {
            Config = config ?? new QZConfig { InterstitialInterval = 10f },
            Adverts = adverts ?? Adverts,
            Analytics = Analytics,
            DevelopmentBuild = development,
        });
        QZ = QZManager.Create(World);
        Flow = World.CreateObject("Level", static go => go.AddComponent<GameFlow>()).GetComponent<GameFlow>()!;
    }

    public GameFlow Flow { get; }

    public World World { get; }

    public SimulatedAdverts Adverts { get; }

    public IAnalytics Analytics { get; }

    public QZManager QZ { get; }

    public AdsManager Ads => QZ.adsManager;

    public AdvertScreen Screen => Adverts.Screen;

    public float TimeScale => World.Clock.TimeScale;

    /// <summary>Steps frames of a quarter second of real time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Steps real seconds (a whole number of quarter seconds).</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Requests the first interstitial since start-up (never offered) so the next one can be.</summary>
    public void SpendFirstRequest() => Assert.False(Ads.ShowInterstitial(null, -1f, false));

    /// <summary>Steps until the advert screen has closed, at most a minute of real time.</summary>
    public void RunUntilClosed()
    {
        for (int i = 0; i < 240 && (Screen.IsShowing || Ads.IsShowing); i++)
        {
            Step();
        }
        Assert.False(Ads.IsShowing);
    }

    public void Dispose() => World.Dispose();
}
