using Gloop.Engine.Settings;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

/// <summary>The level's flow: the one writer of the time scale, from the set of reasons game time stands still, and the states of an attempt.</summary>
public sealed class GameFlowTests
{
    // Each step adds (+) or takes away (-) a reason; the scale after every step follows.
    [Theory]
    [InlineData("+StartScreen -StartScreen", "0 1")]
    [InlineData("+StartScreen +PublisherScreen -StartScreen -PublisherScreen", "0 0 0 1")] // play begun under an advert waits for its close
    [InlineData("+PauseMenu +PublisherScreen -PublisherScreen -PauseMenu", "0 0 0 1")] // an advert closing under the menu leaves the menu's pause
    [InlineData("+PublisherScreen +PauseMenu -PauseMenu -PublisherScreen", "0 0 0 1")]
    [InlineData("+PauseMenu +PauseMenu -PauseMenu", "0 0 1")] // a reason is held once, however often it is asked for
    [InlineData("-PauseMenu", "1")]
    public void GameTimeStandsStillWhileAnyReasonHoldsIt(string steps, string scales)
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        GameFlow flow = kit.Ui.Flow;
        var seen = new List<string>();
        foreach (string step in steps.Split(' '))
        {
            PauseReasons reason = Enum.Parse<PauseReasons>(step[1..]);
            if (step[0] == '+')
            {
                flow.Pause(reason);
            }
            else
            {
                flow.Resume(reason);
            }
            seen.Add(kit.World.Clock.TimeScale.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(scales, string.Join(' ', seen));
        Assert.Equal(GameFlow.TimeScaleOf(flow.Pauses), kit.World.Clock.TimeScale);
    }

    [Fact]
    public void AnAttemptGoesFromTheStartScreenThroughPlayToItsEndScreens()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.FirstLaunch, 1);
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), autoStart: false, settings: settings, surface: false, interstitialInterval: 0f);
        GameFlow flow = kit.Ui.Flow;
        Assert.Equal((FlowState.Starting, PauseReasons.StartScreen, 0f), (flow.State, flow.Pauses, kit.World.Clock.TimeScale));
        kit.Ui.GameStart();
        Assert.Equal((FlowState.Playing, PauseReasons.None, 1f), (flow.State, flow.Pauses, kit.World.Clock.TimeScale));

        kit.Adverts.Hold = true;
        kit.Ui.GameVictory.Invoke();
        // The victory's interstitial is up: the level is won, its screen waits, play is not paused by it.
        Assert.Equal((FlowState.Winning, false, PauseReasons.PublisherScreen, 0f), (flow.State, flow.GamePaused, flow.Pauses, kit.World.Clock.TimeScale));
        kit.Adverts.CloseAll();
        Assert.Equal((FlowState.Won, true, false, 1f), (flow.State, flow.GamePaused, flow.IsFailed, kit.World.Clock.TimeScale));
    }

    [Fact]
    public void AFailPausesTheRulesUntilASecondLife()
    {
        using var kit = new LevelKit(TestLevels.Open("Blue Yellow", (5, 0), (-5, 5)), surface: false);
        GameFlow flow = kit.Ui.Flow;
        kit.Player.TakeWrongBlob(kit.Blob(0));
        Assert.Equal((FlowState.Lost, true, true, 1f), (flow.State, flow.GamePaused, flow.IsFailed, kit.World.Clock.TimeScale));
        kit.Adverts.EarnRewards = true;
        kit.Ui.ShowRewardVideo();
        kit.Step();
        Assert.Equal((FlowState.Playing, false, false), (flow.State, flow.GamePaused, flow.IsFailed));
    }

    [Fact]
    public void AnAdvertThatOutlivesItsAttemptLeavesTheNextStartScreenFrozen()
    {
        // The old hold gave the next attempt the scale from before the advert when it closed, so
        // the level ran under its start screen.
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), autoStart: false, surface: false);
        kit.Adverts.Hold = true;
        kit.Ui.GetMagnetReward();
        Assert.Equal(0f, kit.World.Clock.TimeScale);
        kit.Ui.RestartLevel();
        kit.Step(3); // the new attempt, its start screen up, the advert still on top
        Assert.Equal(PauseReasons.StartScreen | PauseReasons.PublisherScreen, kit.Ui.Flow.Pauses);
        kit.Adverts.CloseAll();
        double time = kit.World.Clock.Time;
        kit.Step(10);
        Assert.Equal((0f, time, true), (kit.World.Clock.TimeScale, kit.World.Clock.Time, kit.Ui.StartCanvas!.ActiveSelf));
        kit.World.Input.PressKey(Engine.Input.Key.Space);
        kit.Step(2);
        Assert.Equal(1f, kit.World.Clock.TimeScale);
        Assert.True(kit.World.Clock.Time > time);
    }
}
