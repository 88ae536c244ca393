/*
 * Checks the contract of `ShowRewarded`: its callback gets one answer, true only for an earned
 * reward, and game time stands still while the advert shows. The first two tests use the rig's
 * simulated adverts, which run on a timer and can be told to fail. The last two pass in
 * ScriptedAdverts and send reports by hand, including late and repeated ones that a timed advert
 * would not produce.
 */
using Gloop.Engine.Publishing;
using Gloop.Services;

namespace Gloop.Tests.Services;

public sealed class RewardedTests
{
    /// <summary>
    /// `shown` is what `ShowRewarded` returns, `ok` is what the callback receives, and
    /// `answeredBeforeReturn` tells whether it ran inside the call. The two are independent: an
    /// advert that fails at once still returns true, although its callback has already been given
    /// false.
    /// </summary>
    [Theory]
    [InlineData("watched to the end", true, true, false)]
    [InlineData("closed early", true, false, false)]
    [InlineData("not loaded", false, false, true)]
    [InlineData("not configured", false, false, true)]
    [InlineData("another advert up", false, false, true)]
    [InlineData("display fails at once", true, false, true)]
    [InlineData("display fails a frame later", true, false, false)]
    public void TheCallbackRunsOnceAndIsOkOnlyWhenTheRewardWasEarned(string branch, bool shown, bool ok, bool answeredBeforeReturn)
    {
        using var rig = new PublisherRig();
        rig.Step();
        switch (branch)
        {
            case "not loaded": rig.Adverts.Rewarded.Loaded = false; break;
            case "not configured": rig.Adverts.Rewarded.Configured = false; break;
            // The advert in the way has no callback, so `answers` holds only the refusal of the
            // second request.
            case "another advert up": Assert.True(rig.Ads.ShowRewarded(null)); break;
            case "display fails at once": rig.Adverts.Rewarded.Failure = AdvertFailure.AtOnce; break;
            case "display fails a frame later": rig.Adverts.Rewarded.Failure = AdvertFailure.NextFrame; break;
        }
        var answers = new List<bool>();
        Assert.Equal(shown, rig.Ads.ShowRewarded(answers.Add));
        Assert.Equal(answeredBeforeReturn ? 1 : 0, answers.Count);
        if (branch == "closed early")
        {
            // Stops one frame before the end, the last moment at which closing still counts as
            // early and earns nothing.
            rig.Run(rig.Adverts.RewardedSeconds - PublisherRig.Frame);
            Assert.True(rig.Screen.Close());
        }
        rig.RunUntilClosed();
        // Ten more seconds give a stray second answer time to arrive before the list is compared.
        rig.Run(10);
        Assert.Equal([ok], answers);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void GameTimeIsFrozenWhileItShows()
    {
        using var rig = new PublisherRig();
        rig.Step();
        double time = rig.World.Clock.Time;
        rig.Ads.ShowRewarded(null);
        rig.Run(rig.Adverts.RewardedSeconds - PublisherRig.Frame);
        Assert.Equal((0f, time, true), (rig.TimeScale, rig.World.Clock.Time, rig.Screen.IsShowing));
        rig.Step();
        Assert.Equal((1f, false), (rig.TimeScale, rig.Screen.IsShowing));
    }

    [Fact]
    public void OnlyAnEarnedReportOfThisShowingCounts()
    {
        var network = new ScriptedAdverts();
        using var rig = new PublisherRig(adverts: network);
        var answers = new List<bool>();

        rig.Ads.ShowRewarded(answers.Add);
        IAdvertListener first = network.Last;
        first.AdvertClosed();
        rig.Ads.ShowRewarded(answers.Add);
        // The second showing is up when the first one's listener reports a reward. If showings
        // shared their earned flag, the second answer would be true instead of false.
        first.AdvertEarned(); // late, from the earlier showing
        network.Last.AdvertClosed();
        rig.Ads.ShowRewarded(answers.Add);
        network.Last.AdvertEarned();
        network.Last.AdvertClosed();

        Assert.Equal([false, false, true], answers);
    }

    [Fact]
    public void ReportsAfterTheEndChangeNothing()
    {
        var network = new ScriptedAdverts();
        using var rig = new PublisherRig(adverts: network);
        var answers = new List<bool>();
        int interstitials = 0;
        rig.Ads.ShowRewarded(answers.Add);
        IAdvertListener showing = network.Last;
        showing.AdvertFailed("no fill");
        showing.AdvertEarned();
        showing.AdvertClosed();
        showing.AdvertFailed("again");

        // The first unforced interstitial request is not shown. Were it shown, it would block the
        // forced one below, which must return true.
        rig.Ads.ShowInterstitial(null, -1f, false);
        Assert.True(rig.Ads.ShowInterstitial(() => interstitials++, -1f, force: true));
        network.Last.AdvertClosed();
        network.Last.AdvertClosed();
        network.Last.AdvertFailed("late");

        Assert.Equal([false], answers);
        Assert.Equal((1, false, 1f), (interstitials, rig.Ads.IsShowing, rig.TimeScale));
    }
}
