using Gloop.Engine.Haptics;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Tests.Gameplay;

public class FlowTests
{
    private static MemorySettingsStore NotFirstStart()
    {
        var s = new MemorySettingsStore();
        s.SetInt("FirstLaunch", 1);
        return s;
    }

    [Fact]
    public void ARouteInColourOrderWinsRaisesTheSavedLevelAfterTheInterstitialAndReportsIt()
    {
        // An interval of 0 in place of the kit's 60 s keeps the spacing between interstitials from
        // holding back the victory's own, which follows soon after those of the colour changes.
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Blue Red", (3, 0), (5, 2), (-4, 4), (4, -5)), settings: NotFirstStart(), surface: false, interstitialInterval: 0f);
        var colours = new List<MetaballColor>();
        kit.Player.ChangeColor.AddListener(colours.Add);
        int victories = 0, hurts = 0;
        kit.Ui.GameVictory.AddListener(() => victories++);
        kit.Player.OnTakeWrongBlob.AddListener(() => hurts++);
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.True(kit.Touch(kit.Blob(1)));
        // The turn to blue comes about a second after the last yellow is taken; touching the blue
        // blob sooner would be a wrong contact.
        Assert.True(kit.Until(() => kit.Player.blobColor == MetaballColor.Blue, 2f));
        Assert.True(kit.Touch(kit.Blob(2)));
        Assert.True(kit.Until(() => kit.Player.blobColor == MetaballColor.Red, 2f));
        // What the game shows and saves while the victory's interstitial is up.
        (int Level, bool Screen, float TimeScale)? duringAdvert = null;
        // OnShow runs inside Show, before the advert closes, so it sees the game as it is behind
        // the advert. VictoryDeclared filters out the colour changes' interstitials, and the null
        // check keeps the first sight of the victory's.
        kit.Adverts.OnShow = kind =>
        {
            if (kit.Spawner.VictoryDeclared && duringAdvert is null)
            {
                duringAdvert = (kit.Settings.GetInt("Level", 0), kit.Ui.VictoryCanvas!.ActiveSelf, kit.World.Clock.TimeScale);
            }
        };
        Assert.True(kit.Touch(kit.Blob(3)));
        Assert.True(kit.Until(() => kit.Ui.VictoryCanvas!.ActiveSelf, 3f));
        // Behind the advert the level is still 0, the victory screen is hidden and time stands
        // still; saving and showing come after it closes.
        Assert.Equal((0, false, 0f), duringAdvert);
        Assert.True(kit.Ui.GamePaused);
        Assert.Equal(1, kit.Settings.GetInt("Level", 0));
        Assert.Equal(2, kit.Settings.GetInt("CurrentLevel", 1));
        Assert.Equal([(true, 0f)], kit.Finished);
        Assert.Equal(1, kit.Haptics.Felt(HapticType.Success));
        // Three colours give two changes; finishing the last one raises none.
        Assert.Equal([MetaballColor.Blue, MetaballColor.Red], colours);
        Assert.Equal(0, hurts);
        kit.Ui.NextLevel();
        // The next scene comes up during this step, which is when level 2 is reported as started.
        kit.Step();
        Assert.Equal([1, 2], kit.Started);
    }

    [Fact]
    public void TwoVictoriesInOneSceneAdvanceTheLevelTwice()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), settings: NotFirstStart(), surface: false);
        // The V key brings on the first victory and invoking the event below the second. Each adds
        // one to both numbers: 0 to 2 and 1 to 3.
        kit.World.Input.PressKey(Engine.Input.Key.V);
        kit.Step();
        kit.World.Input.ReleaseKey(Engine.Input.Key.V);
        kit.Step();
        kit.Ui.GameVictory.Invoke();
        Assert.Equal(2, kit.Settings.GetInt("Level", 0));
        Assert.Equal(3, kit.Settings.GetInt("CurrentLevel", 1));
    }

    [Fact]
    public void AFailThenARestartKeepsTheLevelAndReportsItNotCompleted()
    {
        var settings = NotFirstStart();
        settings.SetInt("Level", 3);
        settings.SetInt("CurrentLevel", 4);
        // The stored Level of 3 is an index, so four levels are needed and the fourth is the one
        // played.
        using var kit = new LevelKit([TestLevels.Open("Blue", (3, 0)), TestLevels.Open("Blue", (3, 0)), TestLevels.Open("Blue", (3, 0)), TestLevels.Open("Blue Yellow", (3, 0), (6, 6))], settings: settings, surface: false);
        // The player is yellow and carries nothing, so touching the blue blob is a fail and not
        // just a hurt.
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.True(kit.Ui.FailCanvas!.ActiveSelf);
        Assert.Equal(3, settings.GetInt("Level", 0)); // a fail saves nothing
        kit.Ui.RestartLevel();
        kit.Step();
        Assert.Equal([(false, 0f)], kit.Finished);
        Assert.Equal(3, settings.GetInt("Level", 0));
        // The same level is started twice and reported by its CurrentLevel number, 4.
        Assert.Equal([4, 4], kit.Started);
        Assert.False(kit.Ui.GamePaused); // a fresh controller
        Assert.False(SoundPlayer.instance!.IsSilenced);
    }

    [Fact]
    public void ASecondLifeResumesPlayFromWhereTheFailLeftIt()
    {
        using var kit = new LevelKit(TestLevels.Open("Blue Yellow", (3, 0), (-4, 4)), settings: NotFirstStart(), surface: false);
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.True(kit.Ui.GamePaused);
        // The advert then closes without AdvertEarned, which must leave the fail in place.
        kit.Adverts.EarnRewards = false;
        kit.Ui.ShowRewardVideo(); // not earned: nothing happens
        kit.Step(2);
        Assert.True(kit.Ui.GamePaused);
        kit.Adverts.EarnRewards = true;
        kit.Ui.ShowRewardVideo();
        // The reward arrives when the advert closes during a step, not inside ShowRewardVideo.
        kit.Step(2);
        Assert.False(kit.Ui.GamePaused);
        Assert.False(kit.Ui.FailCanvas!.ActiveSelf);
        Assert.True(kit.Touch(kit.Blob(1))); // play goes on
        Assert.Single(kit.Player.Blobs);
        Assert.True(SoundPlayer.instance!.IsSilenced); // silent for the rest of the attempt
    }

    [Fact]
    public void AFirstStartAsksForNoInterstitialShowsNoOffersAndEndsWithTheFlagSet()
    {
        // No settings are passed, so the store is empty and this counts as a first start.
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow", (3, 0), (5, 2)), surface: false);
        Assert.True(kit.Ui.isFirstStart());
        Assert.Equal(0, kit.Interstitials);
        Assert.False(kit.Ui.RewardsCanvas!.ActiveSelf);
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.Equal(0, kit.Interstitials); // no interstitial after a contact either
        Assert.True(kit.Touch(kit.Blob(1)));
        Assert.True(kit.Until(() => kit.Ui.VictoryCanvas!.ActiveSelf, 3f));
        // The flag is set by the time the victory screen is up, so the level loaded next is no
        // longer a first start.
        Assert.Equal(1, kit.Settings.GetInt("FirstLaunch", 0));
        kit.Ui.NextLevel();
        kit.Step();
        Assert.False(kit.Ui.isFirstStart());
        Assert.True(kit.Interstitials >= 1);
        // The kit starts play by itself, so either the offers are still showing or the start
        // screen has already been passed.
        Assert.True(kit.Ui.RewardsCanvas!.ActiveSelf || kit.World.FindObjectOfType<StartScreenFlow>()!.Started);
    }

    [Fact]
    public void AFreshInstallStoresBothSwitchesOnAndTheTogglesFlipThem()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        // The default of -1 tells a stored 1 from a key that was not written.
        Assert.Equal(1, kit.Settings.GetInt("sound", -1));
        Assert.Equal(1, kit.Settings.GetInt("vibration", -1));
        Assert.Equal("sound-on", kit.Ui.SoundButtonSprite);
        Assert.Equal("vibration-on", kit.Ui.VibrationButtonSprite);
        kit.Ui.Sound_Off_On();
        Assert.Equal(0, kit.Settings.GetInt("sound", -1));
        Assert.Equal(0f, kit.World.Services.Audio.ListenerVolume);
        Assert.False(kit.Ui.SoundState);
        kit.Ui.Vibration_On_off();
        Assert.False(kit.World.Services.Haptics.Enabled);
        Assert.Equal("vibration-off", kit.Ui.VibrationButtonSprite);
        kit.Ui.Sound_Off_On();
        Assert.Equal(1f, kit.World.Services.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData("sound", 7)]
    [InlineData("sound", 5)]
    [InlineData("sound", -1)]
    [InlineData("vibration", 2)]
    [InlineData("vibration", int.MinValue)]
    public void AStoredSwitchOutsideItsRangeIsSetBackToOnWithAWarningAndItsToggleWorks(string key, int stored)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(key, stored);
        using var log = new Engine.Diagnostics.LogCapture();
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), settings: settings, surface: false);
        Assert.Equal(1, settings.GetInt(key, 0));
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Warning, $"Setting '{key}' holds {stored}"));
        Assert.Equal(key == "sound" ? "sound-on" : "vibration-on", key == "sound" ? kit.Ui.SoundButtonSprite : kit.Ui.VibrationButtonSprite);
        if (key == "sound")
        {
            kit.Ui.Sound_Off_On();
            Assert.False(kit.Ui.SoundState);
        }
        else
        {
            kit.Ui.Vibration_On_off();
            Assert.False(kit.Ui.VibrationState);
        }
        Assert.Equal(0, settings.GetInt(key, -1)); // the control is alive again
    }

    // The other stored switches and counters: each read within its range, set back with a
    // warning, and its control (or count) works from there.
    [Theory]
    [InlineData("colorBlindAssist", 7, 0)]
    [InlineData("AnalyticsConsent", -2, 1)]
    [InlineData("LevelsPlayed", -5, 1)]
    [InlineData("Level", -3, 0)]
    public void EveryOtherStoredValueOutsideItsRangeIsSetBackWithAWarning(string key, int stored, int back)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(key, stored);
        using var log = new Engine.Diagnostics.LogCapture();
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), settings: settings, surface: false);
        kit.Step();
        if (key == "LevelsPlayed")
        {
            kit.Publisher.OnGameFinished(levelComplete: false, score: 0f); // counted from 0, not from -5
        }
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Warning, $"Setting '{key}' holds {stored}"));
        Assert.Equal(back, settings.GetInt(key, int.MinValue));
        switch (key)
        {
            case "colorBlindAssist":
                ColorBlindAssist assist = kit.World.FindObjectOfType<ColorBlindAssist>()!;
                Assert.False(assist.On);
                assist.Toggle();
                Assert.True(assist.On);
                break;
            case "AnalyticsConsent":
                Assert.True(kit.Publisher.settingManager.AnalyticsEnabled);
                kit.Publisher.settingManager.AnalyticsEnabled = false;
                Assert.Equal(0, settings.GetInt(key, -1));
                break;
        }
    }

    [Fact]
    public void ACountAtTheLargestWholeNumberStaysThereInsteadOfTurningNegative()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("LevelsPlayed", int.MaxValue);
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), settings: settings, surface: false);
        kit.Step();
        kit.Publisher.OnGameFinished(levelComplete: true, score: 1f);
        Assert.Equal(int.MaxValue, settings.GetInt("LevelsPlayed"));
        Assert.Equal(int.MaxValue, Engine.Settings.StoredValues.Next(int.MaxValue));
    }

    [Fact]
    public void ALevelNumberBelowOneIsSetBackToOneWithAWarning()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("CurrentLevel", -4);
        using var log = new Engine.Diagnostics.LogCapture();
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), settings: settings, surface: false);
        Assert.Equal(1, settings.GetInt("CurrentLevel", 0));
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Warning, "Setting 'CurrentLevel' holds -4"));
    }

    [Fact]
    public void StartAndPauseChangeOnlyTheTimeScale()
    {
        // Without the automatic start the kit stays on the start screen, so the test can press
        // Space itself.
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), autoStart: false, surface: false);
        Assert.Equal(0f, kit.World.Clock.TimeScale); // frozen under the start screen
        int started = 0;
        kit.Ui.GameStarted.AddListener(() => started++);
        kit.World.Input.PressKey(Engine.Input.Key.Space);
        kit.Step();
        Assert.Equal(1, started);
        Assert.Equal(1f, kit.World.Clock.TimeScale);
        Assert.False(kit.Ui.StartCanvas!.ActiveSelf);
        kit.Ui.GamePause();
        Assert.Equal(0f, kit.World.Clock.TimeScale);
        // Pausing stops the clock but leaves GamePaused false; a victory or a fail does set that
        // flag.
        Assert.False(kit.Ui.GamePaused);
    }

    [Fact]
    public void TwoHurtsInQuickSuccessionRestartTheFlashInsteadOfOverlapping()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        int before = kit.World.Routines.Count;
        kit.Ui.StartDamagedFrameAnimation();
        Assert.Equal(before + 1, kit.World.Routines.Count); // the flash runs as one routine
        kit.Seconds(0.3f);
        float mid = kit.Ui.DamagedFrameColor.W;
        int running = kit.World.Routines.Count;
        kit.Ui.StartDamagedFrameAnimation();
        Assert.True(kit.Ui.DamagedFrameColor.W > mid); // back at the strongest
        Assert.Equal(running, kit.World.Routines.Count); // the first flash stopped, the second took its place
        kit.Seconds(1.2f);
        Assert.Equal(0f, kit.Ui.DamagedFrameColor.W, 3); // the curve's end stays on the frame
    }
}
