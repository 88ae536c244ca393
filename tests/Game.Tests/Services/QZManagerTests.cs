/*
 * Checks the publisher services through their root object, QZManager: its single instance, its
 * life across scene loads and worlds, and the way game starts and finishes become level counts and
 * analytics records. Most tests build a PublisherRig, call the manager as the game would, advance
 * time through the rig and read the results back. The static `QZManager.instance` is shared by
 * every world in the process, so each rig or world must be disposed before a test can expect it to
 * be null.
 */
using Gloop.Engine;
using Gloop.Engine.Settings;
using Gloop.Services;

namespace Gloop.Tests.Services;

public sealed class QZManagerTests
{
    [Fact]
    public void TheServicesAreOneRootThatOutlivesSceneLoadsAndASecondCopyDestroysItself()
    {
        using var rig = new PublisherRig();
        Probe? probe = null;
        rig.World.Scenes.Register("level", w =>
        {
            w.CreateObject("QZManager", go => go.AddComponent<QZManager>()); // the scene's own copy
            probe = w.CreateObject("player", go => go.AddComponent<Probe>()).GetComponent<Probe>();
        });
        // The request made here leaves a count of 1 in the adverts service. The same count after
        // two scene loads shows that the services kept their state and were not rebuilt.
        rig.SpendFirstRequest();

        rig.World.Scenes.Load("level");
        rig.Step();
        rig.World.Scenes.Load("level");
        rig.Step();

        Assert.Same(rig.QZ, QZManager.instance);
        // The probe is created after the scene's copy, and the second load replaces the first
        // probe. A copy that took over the static instance before being destroyed would show up in
        // what the probe saw.
        Assert.Same(rig.QZ, probe!.SeenAtAwake);
        Assert.Same(rig.QZ, probe.SeenAtStart);
        Assert.Single(rig.World.FindObjectsOfType<QZManager>());
        Assert.False(rig.QZ.GameObject.IsDestroyed);
        Assert.Equal(1, rig.Ads.InterstitialRequests); // the same services, with their state
        Assert.Same(rig.QZ, QZManager.Create(rig.World));
        Assert.Single(rig.World.FindObjectsOfType<QZManager>());
    }

    [Fact]
    public void ANewWorldStartsWithoutServicesAndAHeadlessOneGetsTheDefaults()
    {
        using (new PublisherRig())
        {
            Assert.NotNull(QZManager.instance);
        }
        using var world = new World();
        Assert.Null(QZManager.instance);
        QZManager qz = QZManager.Create(world);
        Assert.Same(qz, QZManager.instance);
        Assert.Equal(QZConfig.DEFAULT_INTERSTITIAL_INTERVAL, qz.qzConfig.InterstitialInterval);
        Assert.IsType<SimulatedAdverts>(qz.adsManager.Provider);
        Assert.IsType<RecordingAnalytics>(qz.Analytics);
        Assert.Equal("", qz.abTestingManager.Sample);
        // The `using` disposes the world again at the end of the method, so `Dispose` has to
        // tolerate a second call.
        world.Dispose();
        Assert.Null(QZManager.instance);
    }

    [Fact]
    public void AStartWhileAGameRunsAndAFinishWithoutOneAreIgnored()
    {
        var settings = new MemorySettingsStore();
        using var rig = new PublisherRig(new QZConfig { ABVersion = 1, ABSamples = ["CameraZoom"] }, settings: settings);
        var analytics = (RecordingAnalytics)rig.Analytics;
        string sample = rig.QZ.abTestingManager.Sample;

        // Only two of these finishes count: the first has no game to end, and the one after the
        // win finds level 3 already ended. The start of level 4 during level 3 is dropped too, so
        // the win is recorded for level 3 with its full 12.5 seconds.
        rig.QZ.OnGameFinished(true, 0f);
        rig.QZ.OnGameStarted(3);
        rig.Run(12.5);
        rig.QZ.OnGameStarted(4);
        rig.QZ.OnGameFinished(true, 0f);
        rig.QZ.OnGameFinished(false, 0f);
        rig.QZ.OnGameStarted(4);
        rig.Run(2);
        rig.QZ.OnGameFinished(false, 1.5f);

        Assert.Equal(
            [
                new AnalyticsRecord(AnalyticsRecord.LEVEL_START, 3, false, 0f, 0, 0, sample),
                new AnalyticsRecord(AnalyticsRecord.LEVEL_FINISH, 3, true, 0f, 12.5, 1, sample),
                new AnalyticsRecord(AnalyticsRecord.LEVEL_START, 4, false, 0f, 0, 0, sample),
                new AnalyticsRecord(AnalyticsRecord.LEVEL_FINISH, 4, false, 1.5f, 2, 2, sample),
            ],
            analytics.Records);
        Assert.Equal((false, 2), (rig.QZ.IsGameRunning, rig.QZ.LevelsPlayed));

        // The first rig is still alive here, as its `using` ends with the method, so the count of
        // 2 must have reached the store when the levels finished and not on disposal.
        using var nextRun = new PublisherRig(settings: settings);
        Assert.Equal(2, nextRun.QZ.LevelsPlayed);
    }

    [Fact]
    public void LevelsAreCountedWhenThePrivacySwitchIsOffButNothingIsRecorded()
    {
        using var rig = new PublisherRig();
        rig.QZ.settingManager.AnalyticsEnabled = false;
        rig.QZ.OnGameStarted(1);
        rig.QZ.OnGameFinished(true, 0f);
        Assert.Empty(((RecordingAnalytics)rig.Analytics).Records);
        Assert.Equal(1, rig.QZ.LevelsPlayed);
    }

    [Fact]
    public void DestroyingTheServicesUnderAnAdvertGivesGameTimeBack()
    {
        using var rig = new PublisherRig();
        int ran = 0;
        rig.Ads.ShowRewarded(_ => ran++);
        rig.World.Destroy(rig.QZ.GameObject);
        // No frame runs between the destroy and this check: the time scale and the instance are
        // given up at once, and the pending reward callback is dropped, not answered with false.
        Assert.Equal((1f, 0, (QZManager?)null), (rig.TimeScale, ran, QZManager.instance));
    }

    private sealed class Probe : Component
    {
        public QZManager? SeenAtAwake;
        public QZManager? SeenAtStart;

        protected override void Awake() => SeenAtAwake = QZManager.instance;

        protected override void Start() => SeenAtStart = QZManager.instance;
    }
}
