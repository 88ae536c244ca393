/*
 * Plays adverts, the fail screen and the hurt flash through a LevelKit, which runs a small level
 * without a surface and finds widgets by name. Adverts come from a SimulatedAdverts that the test
 * keeps hold of, so it can compare the advert's own state with what the screens show. Tests that
 * begin on the fail screen get there through Failed. Waits are chosen around the advert's timings:
 * 2.1 seconds passes the two-second wait for the close button, and 8.2 seconds passes the full
 * eight.
 */
using Gloop.Engine.Input;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Services;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class AdvertAndFlashTests
{
    [Fact]
    public void TheRewardedAdvertShowsItsCountdownAndItsCloseButtonOnlyOnceItMayBePressed()
    {
        using var kit = Failed(out SimulatedAdverts adverts);
        kit.Click("Second life");
        kit.Step();
        Assert.True(kit.World.Find("Advert screen")!.ActiveSelf);
        Assert.Equal("8", kit.Widget<Label>("Countdown").Text);
        Assert.Equal("Rewarded video", kit.Widget<Label>("Advert kind").Text);
        Assert.True(kit.World.Find("Reward note")!.ActiveSelf);
        Assert.False(kit.Widget<Button>("Close advert").GameObject.ActiveSelf);
        Assert.Equal("Close in 2", kit.Widget<Label>("Close in").Text);
        // Game time stands still, yet the countdown below goes on falling, so the advert runs on
        // real time.
        Assert.Equal(0f, kit.World.Clock.TimeScale);

        kit.Seconds(2.1f);
        // About 5.9 of the 8 seconds are left, shown as 6.
        Assert.Equal("6", kit.Widget<Label>("Countdown").Text);
        Assert.True(kit.Widget<Button>("Close advert").GameObject.ActiveSelf);
        // Focus moves to the close button once it appears, so the keyboard can reach it.
        Assert.Same(kit.Widget<Button>("Close advert"), kit.World.Widgets.Focused);
        Assert.False(kit.World.Find("Close in")!.ActiveSelf);

        kit.Tap(Key.Escape); // closed early: no reward, the fail screen stays
        kit.Step();
        Assert.False(adverts.Screen.IsShowing);
        Assert.False(kit.World.Find("Advert screen")!.ActiveSelf);
        Assert.True(kit.Ui.FailCanvas!.ActiveSelf);
        Assert.True(kit.Ui.GamePaused);

        kit.Settle();
        kit.Click("Second life");
        // The advert closes by itself at the end, and this time the reward is given: the fail
        // screen goes and play resumes.
        kit.Seconds(8.2f); // watched to the end
        Assert.False(kit.World.Find("Advert screen")!.ActiveSelf);
        Assert.False(kit.Ui.GamePaused);
        Assert.False(kit.Ui.FailCanvas.ActiveSelf);
        Assert.Equal(1f, kit.World.Clock.TimeScale);
    }

    [Fact]
    public void TheCloseButtonEndsAnInterstitialEarly()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FirstLaunch", 1);
        var adverts = new SimulatedAdverts();
        // An interval of 0 keeps the time between interstitials from holding the advert back. The
        // first blob lies at (3, 0), straight along the joystick's +x.
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow", (3, 0), (6, 6)), settings: settings, surface: false, adverts: adverts, interstitialInterval: 0f);
        // An absorbed blob asks for an interstitial (the first request, at start-up, never shows).
        kit.Ui.Joystick!.Override = System.Numerics.Vector2.UnitX;
        Assert.True(kit.Until(() => adverts.Screen.IsShowing, 3f));
        // Let go at once, or the player would run on when the advert closes and time starts again.
        kit.Ui.Joystick.Override = System.Numerics.Vector2.Zero;
        kit.Step();
        Assert.Equal("A short break", kit.Widget<Label>("Advert kind").Text);
        Assert.False(kit.World.Find("Reward note")!.ActiveSelf);
        // An interstitial has the same two-second wait before its close button can be clicked.
        kit.Seconds(2.1f);
        kit.Click("Close advert");
        kit.Step();
        Assert.False(adverts.Screen.IsShowing);
        Assert.Equal(1f, kit.World.Clock.TimeScale);
    }

    [Fact]
    public void AScreenBackFromAnAdvertHasItsMainButtonFocusedSoEnterPressesIt()
    {
        using var kit = Failed(out SimulatedAdverts adverts);
        kit.Click("Second life");
        kit.Seconds(2.1f);
        kit.Tap(Key.Escape); // closed early: back on the fail screen
        kit.Step();
        Assert.False(adverts.Screen.IsShowing);
        // Enter goes to the focused widget, so the key press below works only if focus came back
        // to this button from the advert.
        Assert.Same(kit.Widget<Button>("Second life"), kit.World.Widgets.Focused);
        kit.Tap(Key.Enter);
        kit.Step();
        Assert.True(adverts.Screen.IsShowing, "Enter on the fail screen after an advert asked for nothing");
    }

    [Fact]
    public void AFatalHurtPopsTheBlobFirstThenTheFailScreenAndNoAdvertCoversEither()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FirstLaunch", 1);
        var adverts = new SimulatedAdverts();
        // The wrong blob is the one at (3, 0). With an interval of 0, the interval cannot be what
        // keeps an interstitial away, so the last advert check means something.
        using var kit = new LevelKit(TestLevels.Open("Blue Yellow", (3, 0), (-5, 5)), settings: settings, surface: false, adverts: adverts, interstitialInterval: 0f);
        Gloop.Shell.PlayerFeel feel = kit.Player.GetComponent<Gloop.Shell.PlayerFeel>()!;
        Gloop.Gameplay.Metaball ball = kit.Player.GetComponent<Gloop.Gameplay.Metaball>()!;
        // Heads from the player's place to (3, 0) on the ground, with world z as the joystick's y.
        // Normalizing gives a full push whatever the distance.
        kit.Ui.Joystick!.Override = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(3f, 0f) - new System.Numerics.Vector2(kit.Player.Transform.Position.X, kit.Player.Transform.Position.Z));
        Assert.True(kit.Until(() => kit.Ui.IsFailed, 10f)); // to the wrong blob, stopping the frame it hurts
        kit.Ui.Joystick.Override = System.Numerics.Vector2.Zero;
        CanvasGroup veil = kit.Ui.FailCanvas!.GetComponent<CanvasGroup>()!;
        Assert.True(kit.Ui.FailCanvas.ActiveSelf);
        Assert.Equal(0f, veil.Alpha); // the words wait while the blob pops
        // At 60% of the delay the blob must have shrunk below a twentieth of its resting radius
        // while the words are still clear, which proves the order of the two.
        kit.Seconds(Gloop.Shell.Screens.LevelScreens.FailEntranceDelay * 0.6f);
        Assert.True(ball._radius < 0.05f * feel.RestRadius, $"the blob still stands there ({ball._radius}) when the fail screen is about to say it popped");
        Assert.Equal(0f, veil.Alpha);
        // Waits out the delay and then the entrance itself, after which the veil is opaque and its
        // button has focus.
        kit.Settle(Gloop.Shell.Screens.LevelScreens.FailEntranceDelay + Gloop.Shell.Screens.LevelScreens.EndScreenDelay);
        Assert.Equal(1f, veil.Alpha);
        Assert.Same(kit.Widget<Button>("Second life"), kit.World.Widgets.Focused);
        Assert.False(adverts.Screen.IsShowing, "an interstitial asked for by the fatal hurt covers the fail screen");

        kit.Click("Second life");
        kit.Seconds(8.2f); // watched to the end: play goes on with the blob whole again
        kit.Step();
        Assert.False(kit.Ui.GamePaused);
        Assert.Equal(feel.RestRadius, ball._radius, 4);
    }

    [Fact]
    public void TheHurtFlashTintsTheFullScreenFrameAndLeavesItClear()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        RawImage frame = kit.Ui.DamagedFrame!;
        // The frame must cover the whole 1280 by 720 screen.
        Assert.Equal(frame.GetComponent<RectTransform>()!.Rect, new ScreenRect(0f, 0f, 1280f, 720f));
        Assert.Equal(0, FrameDraws(kit));
        kit.Ui.StartDamagedFrameAnimation();
        // The colour is read after a frame has run; by then the tint must still be more than half
        // opaque.
        kit.Step();
        Assert.Equal(kit.Ui.DamagedFrameColor, frame.Color);
        Assert.True(frame.Color.W > 0.5f);
        Assert.Equal(1, FrameDraws(kit));
        Assert.EndsWith("hurt-frame.png", frame.Texture!.Path);
        Assert.True(File.Exists(frame.Texture.Path), "the hurt frame's picture is not shipped next to the game");
        kit.Seconds(1.2f);
        Assert.Equal(0f, frame.Color.W, 3);
        // A fully clear frame adds no draw command, so it costs nothing between hurts.
        Assert.Equal(0, FrameDraws(kit));
    }

    /// <summary>
    /// Builds the draw list afresh and counts the commands whose sprite is the hurt frame; commands
    /// without a sprite are passed over.
    /// </summary>
    private static int FrameDraws(LevelKit kit)
    {
        int n = 0;
        foreach (DrawCommand c in kit.World.Widgets.BuildDrawList().Commands)
        {
            if (c.Sprite?.Name == "hurt-frame")
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Gives a level already lost by touching blob 0, with the fail screen settled so that its
    /// buttons can be clicked. The caller disposes the kit.
    /// </summary>
    private static LevelKit Failed(out SimulatedAdverts adverts)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FirstLaunch", 1);
        adverts = new SimulatedAdverts();
        var kit = new LevelKit(TestLevels.Open("Blue Yellow", (3, 0), (-5, 5)), settings: settings, surface: false, adverts: adverts);
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.True(kit.Ui.FailCanvas!.ActiveSelf);
        kit.Settle();
        return kit;
    }
}
