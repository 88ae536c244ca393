/*
 * Pins down when an interstitial advert is offered, what its callback is promised and how it holds
 * game time. Each test builds a PublisherRig, normally uses up the first request, which is never
 * offered, and lets time pass before asking. ShowInterstitial returns whether an advert was
 * offered; an offered one counts down in real time while game time stands still, and its close
 * runs the callback and lifts the hold. Many waits stop one quarter-second frame short of a limit,
 * so that a single Step crosses it.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Publishing;
using Gloop.Gameplay;
using Gloop.Services;

namespace Gloop.Tests.Services;

public sealed class InterstitialTests
{
    /// <summary>
    /// The interval is 10 s, so 9.75 is refused and 10.0 is the first wait accepted. With force the
    /// wait does not matter, not even at 0.
    /// </summary>
    [Theory]
    [InlineData(9.75, false, false)]
    [InlineData(10.0, false, true)]
    [InlineData(30.0, false, true)]
    [InlineData(0.0, true, true)]
    [InlineData(2.5, true, true)]
    public void AnInterstitialIsDueOnceTheIntervalSinceStartUpHasPassedOrWhenForced(double wait, bool force, bool offered)
    {
        using var rig = new PublisherRig();
        // Without this the request below would be the first since start-up and refused in every
        // row, forced or not.
        rig.SpendFirstRequest();
        rig.Run(wait);
        int ran = 0;
        Assert.Equal(offered, rig.Ads.ShowInterstitial(() => ran++, -1f, force));
        Assert.Equal(offered, rig.Screen.IsShowing);
        // A refused request has already run its callback when the call returns; an offered one
        // still holds it.
        Assert.Equal(offered ? 0 : 1, ran);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstRequestSinceStartUpIsNeverOfferedEvenWhenForced(bool force)
    {
        using var rig = new PublisherRig();
        // 60 s is far past the interval, so only the first-request rule can explain the refusal.
        // The second request follows with no further wait and is offered, which shows that the
        // refusal did not restart the interval.
        rig.Run(60);
        int ran = 0;
        Assert.False(rig.Ads.ShowInterstitial(() => ran++, -1f, force));
        Assert.Equal(1, ran);
        Assert.True(rig.Ads.ShowInterstitial(null, -1f, force));
    }

    [Fact]
    public void TheIntervalRestartsWhenAnInterstitialClosesAndCountsGameTimeOnly()
    {
        using var rig = new PublisherRig();
        rig.SpendFirstRequest();
        rig.Run(10);
        Assert.True(rig.Ads.ShowInterstitial(null, -1f, false));
        double shownAt = rig.World.Clock.Time;
        rig.RunUntilClosed();
        Assert.Equal(shownAt, rig.World.Clock.Time); // the advert froze game time
        // The interval restarts at the close, and since game time stood still under the advert,
        // that equals the time it was shown.
        Assert.Equal(shownAt, rig.Ads.IntervalStart);

        // Only 5 s and 4.75 s of game time count, 9.75 s in all, because the 20 paused seconds add
        // nothing. The refused request leaves the interval alone, and one more frame completes the
        // 10 s.
        rig.Run(5);
        rig.Flow.Pause(PauseReasons.PauseMenu); // a pause: real time passes, game time does not
        rig.Run(20);
        rig.Flow.Resume(PauseReasons.PauseMenu);
        rig.Run(4.75);
        Assert.False(rig.Ads.ShowInterstitial(null, -1f, false));
        rig.Step();
        Assert.True(rig.Ads.ShowInterstitial(null, -1f, false));
    }

    [Fact]
    public void AFailedDisplayDoesNotRestartTheInterval()
    {
        using var rig = new PublisherRig();
        rig.SpendFirstRequest();
        rig.Run(10);
        // The request is accepted first and the failure arrives on the following frame, so the
        // call still returns true.
        rig.Adverts.Interstitial.Failure = AdvertFailure.NextFrame;
        Assert.True(rig.Ads.ShowInterstitial(null, -1f, false));
        rig.Step();
        Assert.False(rig.Ads.IsShowing);
        rig.Adverts.Interstitial.Failure = AdvertFailure.None;
        // No time has been added beyond that one frame, so this is offered only if the failed
        // advert left the old interval running.
        Assert.True(rig.Ads.ShowInterstitial(null, -1f, false));
    }

    // Every way a request can go, and the callback's promise in each: exactly one run, before the
    // call returns when nothing is offered, after the close (or the failure) otherwise.
    [Theory]
    [InlineData("closes by itself", true, false)]
    [InlineData("closed by its button", true, false)]
    [InlineData("not loaded", false, true)]
    [InlineData("not configured", false, true)]
    [InlineData("interval not over", false, true)]
    [InlineData("first request", false, true)]
    [InlineData("another advert up", false, true)]
    [InlineData("display fails at once", true, true)]
    [InlineData("display fails a frame later", true, false)]
    [InlineData("network throws", true, true)]
    public void TheCallbackRunsExactlyOnceInEveryBranch(string branch, bool offered, bool ranBeforeReturn)
    {
        var throwing = new ScriptedAdverts { ThrowOnShow = true };
        // Passing null lets the rig use its own adverts; the throwing network goes in for its own
        // branch alone.
        using var rig = new PublisherRig(adverts: branch == "network throws" ? throwing : null);
        if (branch != "first request")
        {
            rig.SpendFirstRequest();
        }
        // The first-request branch waits as well, so that its refusal cannot be blamed on the
        // interval.
        if (branch != "interval not over")
        {
            rig.Run(10);
        }
        switch (branch)
        {
            case "not loaded": rig.Adverts.Interstitial.Loaded = false; break;
            case "not configured": rig.Adverts.Interstitial.Configured = false; break;
            // The rewarded advert occupies the screen, so the interstitial is refused and its
            // callback runs at once, not when the rewarded advert closes.
            case "another advert up": Assert.True(rig.Ads.ShowRewarded(null)); break;
            // The request counts as offered, yet the failure comes inside the call, so the
            // callback has run before it returns.
            case "display fails at once": rig.Adverts.Interstitial.Failure = AdvertFailure.AtOnce; break;
            case "display fails a frame later": rig.Adverts.Interstitial.Failure = AdvertFailure.NextFrame; break;
        }

        int ran = 0;
        Assert.Equal(offered, rig.Ads.ShowInterstitial(() => ran++, -1f, false));
        Assert.Equal(ranBeforeReturn ? 1 : 0, ran);

        if (branch == "closed by its button")
        {
            rig.Run(rig.Adverts.CloseDelaySeconds);
            Assert.Equal(0, ran);
            Assert.True(rig.Screen.Close());
            Assert.Equal(1, ran);
        }
        rig.RunUntilClosed();
        // The extra 30 s would expose a late second run of the callback, and the time scale of 1
        // shows that no branch leaves the game frozen.
        rig.Run(30);
        Assert.Equal(1, ran);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void AFailedDisplayIsLoggedWithTheNetworksReason()
    {
        var network = new ScriptedAdverts();
        using var rig = new PublisherRig(adverts: network);
        using var log = new LogCapture();
        rig.SpendFirstRequest();
        // Forced, because no interval has passed. The failure is then reported by hand through the
        // network's last advert, and its text must reach the log unchanged.
        rig.Ads.ShowInterstitial(null, -1f, force: true);
        network.Last.AdvertFailed("no fill for placement 7f3a");
        Assert.True(log.Contains(LogLevel.Warning, "The interstitial advert could not be displayed: no fill for placement 7f3a"));
    }

    [Fact]
    public void TheCallbackRunsOnlyWhenTheCountdownEnds()
    {
        using var rig = new PublisherRig();
        rig.SpendFirstRequest();
        rig.Run(10);
        int ran = 0;
        rig.Ads.ShowInterstitial(() => ran++, -1f, false);
        // The countdown is 5 s, so 4.75 s leave 0.25 and the next frame ends it. Quarter seconds
        // are exact in binary floats, which lets these tuples be compared without a tolerance.
        Assert.Equal((AdvertKind.Interstitial, 5f), (rig.Screen.Kind, rig.Screen.TimeLeft));
        rig.Run(4.75);
        Assert.Equal((0, true, 0.25f), (ran, rig.Screen.IsShowing, rig.Screen.TimeLeft));
        rig.Step();
        Assert.Equal((1, false), (ran, rig.Screen.IsShowing));
    }

    [Fact]
    public void TheCloseButtonWorksOnlyAfterItsDelay()
    {
        using var rig = new PublisherRig();
        rig.SpendFirstRequest();
        rig.Run(10);
        int ran = 0;
        rig.Ads.ShowInterstitial(() => ran++, -1f, false);
        rig.Run(1.75);
        // The close delay is 2 s: after 1.75 s, 0.25 remains and Close must refuse and leave the
        // advert up.
        Assert.Equal((false, 0.25f), (rig.Screen.CanClose, rig.Screen.CloseIn));
        Assert.False(rig.Screen.Close());
        Assert.True(rig.Screen.IsShowing);
        rig.Step();
        Assert.True(rig.Screen.CanClose);
        Assert.True(rig.Screen.Close());
        // The tuple is evaluated left to right, so the final Close meets a screen that is already
        // closed and must return false.
        Assert.Equal((1, false, false), (ran, rig.Screen.IsShowing, rig.Screen.Close()));
    }

    /// <summary>
    /// A negative delay or NaN means no overlay and an immediate display. Zero shows the overlay
    /// but still displays at once, and 2 shows it and holds the advert back for 2 s.
    /// </summary>
    [Theory]
    [InlineData(-1f, false, true)]
    [InlineData(0f, true, true)]
    [InlineData(2f, true, false)]
    [InlineData(float.NaN, false, true)]
    public void DelaiShowsTheWaitingOverlayAndDelaysTheDisplay(float delai, bool overlay, bool displaysAtOnce)
    {
        using var rig = new PublisherRig();
        rig.SpendFirstRequest();
        rig.Run(10);
        int ran = 0;
        Assert.True(rig.Ads.ShowInterstitial(() => ran++, delai, false));
        // Game time is frozen from the request on, even while the advert itself is still waiting
        // to be displayed.
        Assert.Equal((overlay, displaysAtOnce, 0f), (rig.Ads.WaitingOverlayVisible, rig.Screen.IsShowing, rig.TimeScale));
        if (!displaysAtOnce)
        {
            Assert.Equal(delai, rig.Ads.DisplayDelayLeft);
            rig.Run(delai - PublisherRig.Frame); // the delay counts real time: game time is frozen under the overlay
            Assert.False(rig.Screen.IsShowing);
            rig.Step();
            Assert.True(rig.Screen.IsShowing);
        }
        // The overlay stays up behind the displayed advert and goes away only with its close.
        Assert.Equal(overlay, rig.Ads.WaitingOverlayVisible);
        rig.RunUntilClosed();
        Assert.Equal((1, false, 1f), (ran, rig.Ads.WaitingOverlayVisible, rig.TimeScale));
    }

    [Theory]
    [InlineData(PauseReasons.None, 1f)]
    [InlineData(PauseReasons.PauseMenu, 0f)]
    [InlineData(PauseReasons.StartScreen, 0f)]
    public void GameTimeIsFrozenWhileItShowsAndWhatHeldItBeforeStillHoldsAfter(PauseReasons before, float after)
    {
        using var rig = new PublisherRig();
        rig.SpendFirstRequest();
        rig.Run(10);
        // Pause reasons are held side by side. The advert adds its own hold and lifts only that,
        // so an earlier pause keeps the scale at 0 until it is resumed; with None nothing is held
        // and the scale returns to 1.
        rig.Flow.Pause(before);
        Assert.True(rig.Ads.ShowInterstitial(null, -1f, force: true));
        double time = rig.World.Clock.Time;
        rig.Run(2);
        Assert.Equal((0f, time), (rig.TimeScale, rig.World.Clock.Time));
        rig.RunUntilClosed();
        Assert.Equal(after, rig.TimeScale);
        rig.Flow.Resume(before);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void PlayBegunUnderTheAdvertWaitsForItsClose()
    {
        using var rig = new PublisherRig();
        rig.SpendFirstRequest();
        rig.Run(10);
        rig.Flow.Pause(PauseReasons.StartScreen); // the start screen is up when the advert comes...
        rig.Ads.ShowInterstitial(null, -1f, force: true);
        rig.Step();
        // Beginning play drops the start screen's hold but not the advert's, so time stays frozen
        // for the three frames and runs once the advert closes.
        rig.Flow.BeginPlay(); // ...and play begins from under it
        double time = rig.World.Clock.Time;
        rig.Step(3);
        Assert.Equal((0f, time), (rig.TimeScale, rig.World.Clock.Time));
        rig.RunUntilClosed();
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void TheCallbackMayAskForTheNextAdvert()
    {
        using var rig = new PublisherRig();
        rig.SpendFirstRequest();
        rig.Run(10);
        bool? rewarded = null;
        // The callback asks for another advert from inside the close, so the interstitial must
        // have given up the screen by then or the rewarded one would be refused.
        rig.Ads.ShowInterstitial(() => rig.Ads.ShowRewarded(ok => rewarded = ok), -1f, false);
        rig.Run(rig.Adverts.InterstitialSeconds);
        Assert.Null(rewarded);
        Assert.Equal((true, AdvertKind.Rewarded, 0f), (rig.Screen.IsShowing, rig.Screen.Kind, rig.TimeScale));
        rig.RunUntilClosed();
        // The nullable result fails this assert when it is null as well as when it is false, so it
        // also proves that the rewarded callback ran.
        Assert.True(rewarded);
        Assert.Equal(1f, rig.TimeScale);
    }
}
