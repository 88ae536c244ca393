/*
 * Drives the pause menu of a level scene with key taps, widget clicks and gamepad buttons, then
 * reads the result from the clock's time scale (0 while paused, 1 in play), the menu's own flags
 * and the focused widget. Tests that need a scene build their own LevelKit and dispose it, so no
 * pause carries over from one to the next. Input takes effect only when a frame runs, which Tap,
 * Click and Press see to themselves.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Shell.Screens;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class PauseMenuTests
{
    [Fact]
    public void EscPausesGameTimeUnderTheMenuAndEscAgainGivesItBack()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        PauseMenu menu = kit.World.FindObjectOfType<PauseMenu>()!;
        kit.Step();
        Assert.Equal(1f, kit.World.Clock.TimeScale);
        kit.Tap(Key.Escape);
        Assert.True(menu.MenuShown);
        Assert.Equal(0f, kit.World.Clock.TimeScale);
        Assert.Same(kit.Widget<Button>("Resume"), kit.World.Widgets.Focused);

        // Nothing moves while paused: steering and game time are frozen.
        Vector3 at = kit.Player.Transform.Position;
        double time = kit.World.Clock.Time;
        // The stick stays pushed from here to the end of the test: the same input that must do
        // nothing during the pause has to move the player once Esc resumes. Without it the
        // unchanged position would prove nothing.
        kit.Ui.Joystick!.Override = Vector2.UnitX;
        kit.Seconds(1f);
        Assert.Equal(at, kit.Player.Transform.Position);
        Assert.Equal(time, kit.World.Clock.Time);

        kit.Tap(Key.Escape);
        Assert.False(menu.IsPaused);
        Assert.False(menu.PauseCanvas!.ActiveSelf);
        Assert.Equal(1f, kit.World.Clock.TimeScale);
        kit.Seconds(0.5f);
        Assert.NotEqual(at, kit.Player.Transform.Position);
    }

    [Fact]
    public void PausingTheFrozenStartScreenLeavesItFrozenAfterResuming()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), autoStart: false, surface: false);
        kit.Tap(Key.Escape);
        Assert.True(kit.World.FindObjectOfType<PauseMenu>()!.MenuShown);
        kit.Click("Resume");
        // The clock already stood at 0 before the pause, so resuming has to give back the value it
        // found. A menu that simply set 1 would let the level run behind the start screen.
        Assert.Equal(0f, kit.World.Clock.TimeScale);
        Assert.False(kit.World.FindObjectOfType<Gloop.Shell.StartScreenFlow>()!.Started); // the click on resume did not start play
        Assert.True(kit.Ui.StartCanvas!.ActiveSelf);
    }

    /// <summary>
    /// Only the number in front of the dash reaches the player: "12-ProgressBar" becomes "Test
    /// group 12". A sample without a number gets the general sentence, and an empty one yields no
    /// key, which the test reads as an empty line.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("1-Background", "Test group 1")]
    [InlineData("12-ProgressBar", "Test group 12")]
    [InlineData("CameraZoom", "You are in a test group")]
    public void ThePrivacyScreenNamesTheTestGroupWithoutTheSamplesInternalName(string sample, string line) =>
        Assert.Equal(line, Gloop.Shell.Screens.PrivacyScreen.GroupLine(sample) is (string key, object[] args)
            ? Gloop.Shell.Texts.GameTexts.Load(Gloop.Shell.Texts.GameTexts.DefaultDirectory, []).EnglishText(key, args)
            : "");

    [Fact]
    public void EscStepsBackThroughPrivacySettingsAndTheMenu()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        PauseMenu menu = kit.World.FindObjectOfType<PauseMenu>()!;
        kit.Tap(Key.Escape);
        kit.Click("Open settings");
        kit.Click("Privacy");
        kit.Step();
        // The privacy window's open state lives in the publisher's setting manager, not in
        // PauseMenu, so it is read there. Three layers are now open, and each Esc below may close
        // just the top one.
        Assert.True(kit.Publisher.settingManager.IsOpen);
        kit.Tap(Key.Escape);
        Assert.False(kit.Publisher.settingManager.IsOpen);
        Assert.True(menu.SettingsOpen);
        Assert.Equal(0f, kit.World.Clock.TimeScale); // still paused under the menu
        kit.Tap(Key.Escape);
        Assert.False(menu.SettingsOpen);
        Assert.True(menu.MenuShown);
        // Focus returns to the button that opened the settings, so a keyboard or gamepad player
        // carries on from the same place.
        Assert.Same(menu.SettingsButton, kit.World.Widgets.Focused);
        kit.Tap(Key.Escape);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, kit.World.Clock.TimeScale);
    }

    [Fact]
    public void SettingsOpenedFromTheTopBarPauseByThemselvesAndResumeWhenClosed()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        kit.Click("Settings button");
        Assert.Equal(0f, kit.World.Clock.TimeScale);
        // No menu was opened first, so closing leads straight back to play, whereas settings
        // opened from the menu return to it.
        kit.Click("Close settings");
        Assert.False(kit.World.FindObjectOfType<PauseMenu>()!.IsPaused);
        Assert.Equal(1f, kit.World.Clock.TimeScale);
    }

    [Fact]
    public void ATextFieldThatHasTheKeyboardKeepsEscForItself()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false, developer: true);
        kit.Step();
        kit.Click("Grid size");
        kit.Tap(Key.Escape);
        Assert.False(kit.World.FindObjectOfType<PauseMenu>()!.IsPaused);
        Assert.Null(kit.World.Widgets.Focused); // Esc ended the edit
        kit.Tap(Key.Escape);
        Assert.True(kit.World.FindObjectOfType<PauseMenu>()!.IsPaused);
    }

    [Fact]
    public void TheGamepadWorksTheMenuWithTheDpadAndA()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        kit.Tap(Key.Escape); // the gamepad's Start reaches the game as Esc
        Press(kit, GamepadButton.DpadDown);
        Assert.Equal("Restart level", kit.World.Widgets.Focused!.GameObject.Name);
        Press(kit, GamepadButton.DpadRight);
        Assert.Equal("Open settings", kit.World.Widgets.Focused!.GameObject.Name);
        Press(kit, GamepadButton.A);
        Assert.True(kit.World.FindObjectOfType<PauseMenu>()!.SettingsOpen);
    }

    /// <summary>
    /// Gives the press and the release a frame each, so the next call starts from a button that is
    /// up again.
    /// </summary>
    private static void Press(LevelKit kit, GamepadButton button)
    {
        kit.World.Input.PressButton(button);
        kit.Step();
        kit.World.Input.ReleaseButton(button);
        kit.Step();
    }
}
