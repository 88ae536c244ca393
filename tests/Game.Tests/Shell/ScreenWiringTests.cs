/*
 * Drives the level scene's controls by pointer, keyboard and gamepad and checks what changed in
 * the game. Buttons lists pairs of a screen and a button name; for each pair the theory reaches
 * the screen, clicks the button and looks up the check of that name in Done. A new button
 * therefore needs an entry in both, as a name missing from Done throws. The remaining tests cover
 * default buttons, their focus and delay, and presses that must or must not start play.
 */
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Shell;
using Gloop.Shell.Screens;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

/// <summary>Every button of the level scene's screens, clicked with the pointer where it is drawn, does what it says.</summary>
public class ScreenWiringTests
{
    /// <summary>
    /// The button name alone is the key into Done, so it has to be unique across screens, not just
    /// within one.
    /// </summary>
    public static TheoryData<State, string> Buttons => new()
    {
        { State.Start, "Play" },
        { State.StartWithOffers, "Magnet" },
        { State.StartWithOffers, "Bonus blob" },
        { State.Victory, "Next" },
        { State.Fail, "Second life" },
        { State.Fail, "Restart" },
        { State.Play, "Pause button" },
        { State.Play, "Settings button" },
        { State.Pause, "Resume" },
        { State.Pause, "Restart level" },
        { State.Pause, "Open settings" },
        { State.Pause, "Quit" },
        { State.Settings, "Sound switch" },
        { State.Settings, "Vibration switch" },
        { State.Settings, "Colour assist switch" },
        { State.Settings, "Privacy" },
        { State.Settings, "Close settings" },
        { State.Privacy, "Recording switch" },
        { State.Privacy, "Delete data" },
        { State.Privacy, "Done" },
        { State.Developer, "Apply" },
    };


    [Theory]
    [MemberData(nameof(Buttons))]
    public void EachButtonCallsItsHandler(State state, string button)
    {
        using LevelKit kit = ScreenStates.Reach(state);
        kit.Click(button);
        // Click already runs a frame for the press and one for the release; this further frame
        // comes before the result is read.
        kit.Step();
        Assert.True(Done[button](kit), $"'{button}' on the {state} screen did not do its work");
    }

    [Fact]
    public void TheEndScreensDefaultButtonsTakeEnterOnceTheyRespondButNotBefore()
    {
        using LevelKit kit = ScreenStates.Reach(State.Play);
        // Raised directly from Play, without the Settle that Reach does for Victory, so the screen
        // is still in its waiting time when Enter arrives.
        kit.Ui.GameVictory.Invoke();
        kit.Step();
        kit.Tap(Key.Enter); // held over from play: the screen does not respond yet
        Assert.Equal([2], kit.Started);
        kit.Settle();
        // Enter goes to the focused widget, so Next must hold the focus by itself, with no pointer
        // or arrow key used.
        Assert.Same(kit.Widget<Button>("Next"), kit.World.Widgets.Focused);
        kit.Tap(Key.Enter);
        kit.Step();
        Assert.Equal([2, 3], kit.Started);
    }

    [Fact]
    public void OnTheFailScreenTheGamepadsAPressesTheSecondLife()
    {
        using LevelKit kit = ScreenStates.Reach(State.Fail);
        Assert.Same(kit.Widget<Button>("Second life"), kit.World.Widgets.Focused);
        kit.World.Input.PressButton(GamepadButton.A);
        kit.Step();
        kit.World.Input.ReleaseButton(GamepadButton.A);
        // The button goes down in one frame and up in the next; the second life must have ended
        // the pause within two frames of the release.
        kit.Step(2);
        Assert.False(kit.Ui.GamePaused);
    }

    [Fact]
    public void APressOnAButtonOfTheStartScreenDoesNotAlsoStartPlayButAPressElsewhereDoes()
    {
        using LevelKit kit = ScreenStates.Reach(State.StartWithOffers);
        // With no reward to earn, the Magnet click is tested here only for not starting play; its
        // effect is checked through Done.
        kit.Adverts.EarnRewards = false;
        kit.Click("Magnet");
        StartScreenFlow flow = kit.World.FindObjectOfType<StartScreenFlow>()!;
        Assert.False(flow.Started);
        kit.Click("Settings button");
        Assert.False(flow.Started);
        kit.Tap(Key.Escape); // closes the settings
        Assert.False(flow.Started);
        Assert.Equal(0f, kit.World.Clock.TimeScale); // still frozen under the start screen
        kit.World.Input.PointerPosition = new System.Numerics.Vector2(200f, 400f);
        // Click needs a widget to aim at, so the press on empty screen is set by hand. No release
        // follows: the press alone has to start play.
        kit.World.Input.PointerPressed = kit.World.Input.PointerHeld = true;
        kit.Step();
        Assert.True(flow.Started);
    }

    /// <summary>
    /// Checks by button name, read after the click. They look at the resulting state, not at
    /// whether a handler ran. Started lists level numbers in order: Next gives 2, 3, while Restart
    /// gives 2, 2 plus one lost finish. The fallbacks passed to GetInt differ from the expected
    /// values, so a setting that was never written fails: sound must be a stored 0, not the
    /// fallback -1.
    /// </summary>
    private static readonly Dictionary<string, Func<LevelKit, bool>> Done = new()
    {
        ["Play"] = k => k.World.FindObjectOfType<StartScreenFlow>()!.Started && !k.Ui.StartCanvas!.ActiveSelf && k.World.Clock.TimeScale == 1f,
        ["Magnet"] = k => k.Spawner.blobs.All(b => b.Magnetic) && !k.Ui.RewardsCanvas!.ActiveSelf,
        ["Bonus blob"] = k => k.Player.Blobs.Count == 1 && !k.Ui.RewardsCanvas!.ActiveSelf,
        ["Next"] = k => k.Started.SequenceEqual([2, 3]),
        ["Second life"] = k => !k.Ui.GamePaused && !k.Ui.FailCanvas!.ActiveSelf,
        ["Restart"] = k => k.Finished.SequenceEqual([(false, 0f)]) && k.Started.SequenceEqual([2, 2]),
        ["Pause button"] = k => Menu(k).MenuShown && k.World.Clock.TimeScale == 0f,
        ["Settings button"] = k => Menu(k).SettingsOpen && !Menu(k).MenuShown && k.World.Clock.TimeScale == 0f,
        ["Resume"] = k => !Menu(k).IsPaused && k.World.Clock.TimeScale == 1f && !Menu(k).PauseCanvas!.ActiveSelf,
        ["Restart level"] = k => k.Finished.SequenceEqual([(false, 0f)]) && k.Started.SequenceEqual([2, 2]),
        ["Open settings"] = k => Menu(k).SettingsOpen && Menu(k).MenuShown,
        ["Quit"] = k => k.World.Services.Get<QuitRequest>()!.Requested,
        ["Sound switch"] = k => k.Settings.GetInt("sound", -1) == 0 && k.Ui.SoundButtonImage!.Sprite == Sprite.SoundOff,
        ["Vibration switch"] = k => k.Settings.GetInt("vibration", -1) == 0 && k.Ui.VibrationButtonImage!.Sprite == Sprite.VibrationOff,
        ["Colour assist switch"] = k => k.Settings.GetInt(ColorBlindAssist.SettingKey, 0) == 1,
        ["Privacy"] = k => k.Publisher.settingManager.IsOpen,
        ["Close settings"] = k => !Menu(k).SettingsOpen && Menu(k).MenuShown && k.World.Clock.TimeScale == 0f,
        ["Recording switch"] = k => !k.Publisher.settingManager.AnalyticsEnabled && k.Settings.GetInt("AnalyticsConsent", 1) == 0,
        ["Delete data"] = k => k.Analytics.Records.Count == 0,
        ["Done"] = k => !k.Publisher.settingManager.IsOpen && Menu(k).SettingsOpen,
        ["Apply"] = k => k.Widget<DeveloperMod>("Developer panel").StatusText.Length > 0,
    };

    /// <summary>
    /// Looked up anew on each call, and expects a PauseMenu in the scene; without one the check
    /// throws instead of returning false.
    /// </summary>
    private static PauseMenu Menu(LevelKit kit) => kit.World.FindObjectOfType<PauseMenu>()!;
}
