using Gloop.Bots;
using Gloop.Shell.Screens;
using Gloop.Tests.Gameplay;
using Gloop.Tests.Shell;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The bots press the screens' buttons as a player does: only a button that is on screen and
/// responds takes the press (an end screen's buttons not before their delay), each press is a
/// widget click, and what lives in a menu is reached through it (the restart through the pause
/// menu, a switch through the settings opened from the gear and closed again).
/// </summary>
public sealed class BotPressTests
{
    public static TheoryData<State, FlowAction, bool> Presses => new()
    {
        { State.Start, FlowAction.BeginPlay, true },
        { State.Start, FlowAction.NextLevel, false },
        { State.StartWithOffers, FlowAction.Magnet, true },
        { State.StartWithOffers, FlowAction.BonusBlob, true },
        { State.Play, FlowAction.Magnet, false },
        { State.Play, FlowAction.SecondLife, false },
        { State.Play, FlowAction.NextLevel, false },
        { State.Play, FlowAction.Restart, true },
        { State.Play, FlowAction.SoundToggle, true },
        { State.Victory, FlowAction.NextLevel, true },
        { State.Victory, FlowAction.SecondLife, false },
        { State.Fail, FlowAction.SecondLife, true },
        { State.Fail, FlowAction.Restart, true },
        { State.Fail, FlowAction.NextLevel, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void OnlyAButtonOnScreenTakesThePressAndEachPressIsAClick(State state, FlowAction action, bool pressed)
    {
        using LevelKit kit = ScreenStates.Reach(state);
        long clicks = kit.World.Widgets.ClickCount;

        Assert.Equal(pressed, FlowActions.Perform(LevelAttempt.Of(kit.World), action));

        Assert.Equal(pressed, kit.World.Widgets.ClickCount > clicks);
        kit.Step();
        if (action is FlowAction.Restart or FlowAction.SoundToggle)
        {
            // Nothing of the menus it went through stays up.
            PauseMenu menu = kit.World.FindObjectOfType<PauseMenu>()!;
            Assert.False(menu.IsPaused || menu.SettingsOpen);
        }
        if (action == FlowAction.SoundToggle)
        {
            Assert.Equal(0, kit.Settings.GetInt("sound", -1));
            Assert.Equal(1f, kit.World.Clock.TimeScale);
        }
        if (action == FlowAction.Restart)
        {
            Assert.Equal([2, 2], kit.Started);
        }
    }

    [Fact]
    public void AnEndScreensButtonsTakeNoPressBeforeTheyRespond()
    {
        using LevelKit kit = ScreenStates.Reach(State.Play);
        kit.Ui.GameVictory.Invoke();
        kit.Step();
        Assert.False(FlowActions.Perform(LevelAttempt.Of(kit.World), FlowAction.NextLevel));
        kit.Seconds(LevelScreens.EndScreenDelay + 0.1f);
        Assert.True(FlowActions.Perform(LevelAttempt.Of(kit.World), FlowAction.NextLevel));
        kit.Step();
        Assert.Equal([2, 3], kit.Started);
    }
}
