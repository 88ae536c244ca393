/*
 * Checks that the settings screen freezes game time while it is open and that its analytics switch
 * is stored. Each test builds a PublisherRig, whose steps pass real time, and watches the clock's
 * scale or the settings store.
 */
using Gloop.Engine.Settings;
using Gloop.Services;

namespace Gloop.Tests.Services;

public sealed class SettingManagerTests
{
    [Fact]
    public void ShowOpensTheScreenOverFrozenGameTimeUntilItCloses()
    {
        // The second Show and the second Close must change nothing: each event is heard once. Four
        // steps are one real second, in which game time stays at 0.
        using var rig = new PublisherRig();
        SettingManager screen = rig.QZ.settingManager;
        var heard = new List<string>();
        screen.Opened += () => heard.Add("opened");
        screen.Closed += () => heard.Add("closed");
        screen.Show();
        screen.Show();
        rig.Step(4);
        Assert.Equal((true, 0f, 0.0), (screen.IsOpen, rig.TimeScale, rig.World.Clock.Time));
        screen.Close();
        screen.Close();

        Assert.Equal(["opened", "closed"], heard);
        Assert.Equal((false, 1f), (screen.IsOpen, rig.TimeScale));
    }

    [Fact]
    public void AnAdvertUnderTheOpenScreenLeavesTimeFrozenUntilTheScreenCloses()
    {
        using var rig = new PublisherRig();
        rig.QZ.settingManager.Show();
        rig.Ads.ShowRewarded(null);
        rig.RunUntilClosed();
        // The advert has ended, but the settings screen still holds time, so the scale goes back
        // to 1 only with Close.
        Assert.Equal(0f, rig.TimeScale);
        rig.QZ.settingManager.Close();
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void ThePrivacySwitchIsKeptAcrossRuns()
    {
        // One store shared by both rigs stands for what is saved between two runs.
        var settings = new MemorySettingsStore();
        using (var first = new PublisherRig(settings: settings))
        {
            Assert.True(first.QZ.settingManager.AnalyticsEnabled);
            first.QZ.settingManager.AnalyticsEnabled = false;
            Assert.False(first.Analytics.Enabled);
        }
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails the check.
        Assert.Equal(0, settings.GetInt(SettingManager.CONSENT_KEY, 1));
        using var second = new PublisherRig(settings: settings);
        Assert.False(second.Analytics.Enabled);
        second.QZ.settingManager.AnalyticsEnabled = true;
        Assert.Equal(1, settings.GetInt(SettingManager.CONSENT_KEY, 0));
    }
}
