/*
 * Covers the path from absorbed blobs to the stars on the victory screen. Player events change the
 * counts in ProgressBar, which turns them into a progress and a score of up to 3; when GameVictory
 * is raised, FinalScore maps that score to star targets and fills the stars in turn. The tests
 * raise these events directly, without steering into blobs, so the counts are exact. Stars appear
 * just for levels opened with the progress bar sample; another sample keeps the plain victory
 * badge.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class ProgressAndScoreTests
{
    /// <summary>
    /// Each star has its own threshold for a half: any score above 0 for the first, 1.5 for the
    /// second and 2.4 for the third, while full stars come at 1, 2 and 3. So 2.4 gives 1, 1, 0.5,
    /// and a hair less gives 1, 1, 0. A score of 0 or below gives null, not three empty stars.
    /// </summary>
    public static TheoryData<float, float[]?> Scores => new()
    {
        { 3.5f, [1f, 1f, 1f] },
        { 3f, [1f, 1f, 1f] },
        { 2.9999995f, [1f, 1f, 0.5f] },
        { 2.4f, [1f, 1f, 0.5f] },
        { 2.3999999f, [1f, 1f, 0f] },
        { 2f, [1f, 1f, 0f] },
        { 1.9999999f, [1f, 0.5f, 0f] },
        { 1.5f, [1f, 0.5f, 0f] },
        { 1.4999999f, [1f, 0f, 0f] },
        { 1f, [1f, 0f, 0f] },
        { 0.9999999f, [0.5f, 0f, 0f] },
        { 0.0001f, [0.5f, 0f, 0f] },
        { 0f, null },
        { -1f, null },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void TheStarTableAtItsThresholds(float score, float[]? stars) => Assert.Equal(stars, FinalScore.StarTargets(score));

    /// <summary>
    /// The score is 3 × net / count, held at 0 from below: 4 of 5 gives 12 / 5 = 2.4, which must
    /// equal the threshold exactly or the half star is lost. For -2 of 5 the score is 0, though the
    /// progress is still -0.4.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 2.4f)] // four fifths: two and a half stars
    [InlineData(2, 3, 2f)]
    [InlineData(1, 2, 1.5f)]
    [InlineData(1, 3, 1f)]
    [InlineData(12, 12, 3f)]
    [InlineData(19, 19, 3f)]
    [InlineData(23, 23, 3f)]
    [InlineData(-2, 5, 0f)]
    public void TheScoreComesFromWholeCountsSoItMeetsTheThresholdsExactly(int net, int count, float score)
    {
        using var kit = new LevelKit(Blobs(count), surface: false);
        ProgressBar bar = kit.World.FindObjectOfType<ProgressBar>()!;
        // One of the two loops runs, depending on the sign of net; the other has no rounds.
        for (int i = 0; i < Math.Max(0, net); i++)
        {
            kit.Player.OnTakeBlob.Invoke();
        }
        for (int i = 0; i < -net; i++)
        {
            kit.Player.OnTakeWrongBlob.Invoke();
        }
        Assert.Equal(score, bar.Score);
        Assert.Equal((float)net / count, bar.CurrentProgress);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(19)]
    [InlineData(23)]
    public void APerfectLevelOfAnySizeGivesThreeFullStars(int count)
    {
        // A running float sum of 1 / count, as the bar once kept, falls short of 1 for these sizes.
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            sum += 1f / count;
        }
        // Proves that the chosen count is a telling one: if the sum did reach 1 here, a score
        // built from a running sum would pass the rest of the test too.
        Assert.True(Math.Clamp(sum, 0f, 1f) * 3f < 3f);

        using var log = new LogCapture();
        using var kit = new LevelKit(Blobs(count), surface: false, sample: FinalScore.ProgressBarSample);
        for (int i = 0; i < count; i++)
        {
            kit.Player.OnTakeBlob.Invoke();
        }
        kit.Ui.GameVictory.Invoke();
        // Leaves time for the three stars to fill one after the other before their final amounts
        // are read.
        kit.Seconds(1.5f);
        FinalScore score = kit.World.FindObjectOfType<FinalScore>()!;
        Assert.Equal([1f, 1f, 1f], score.Targets!);
        Assert.Equal([1f, 1f, 1f], score.Stars.Select(s => s.FillAmount));
        Assert.True(log.Contains(LogLevel.Info, "Stars shown: 1, 1, 1"));
    }

    [Fact]
    public void ALevelWithoutBlobsShowsAFullBarAndThreeStars()
    {
        // Level files always hold a blob; a template without any (or a level whose blobs went missing) still must not divide by 0.
        using var kit = new LevelKit(TestLevels.Open("Yellow", (3, 0)) with { Blobs = [] }, surface: false, sample: FinalScore.ProgressBarSample);
        ProgressBar bar = kit.World.FindObjectOfType<ProgressBar>()!;
        Assert.Equal(0, bar.BlobsCount);
        Assert.Equal(1f, bar.CurrentProgress);
        Assert.Equal(1f, bar.fill!.FillAmount);
        Assert.Equal(3f, bar.Score);
        // Dividing a float by 0 does not throw but gives infinity, so the value has to be checked
        // for being finite.
        Assert.True(float.IsFinite(bar.singleBlobValue));
    }

    [Fact]
    public void TheBarEasesTowardTheProgressByTwiceTheFrameTimeEachFrame()
    {
        using var kit = new LevelKit(Blobs(4), surface: false);
        Image fill = kit.World.FindObjectOfType<ProgressBar>()!.fill!;
        Assert.Equal(0f, fill.FillAmount);
        kit.Player.OnTakeBlob.Invoke();
        kit.Step();
        // k is the share of the remaining gap closed in a frame. From 0 toward 0.25 the first
        // frame reaches 0.25k, and the second adds k times what is still missing.
        float k = 2f * LevelKit.Dt;
        Assert.Equal(0.25f * k, fill.FillAmount, 5);
        kit.Step();
        Assert.Equal(0.25f * k + (0.25f - 0.25f * k) * k, fill.FillAmount, 5);
        kit.Player.OnTakeWrongBlob.Invoke();
        // Raises the clock's limit on the frame time so that the half-second step counts in full;
        // then k = 2 × 0.5 = 1 and the bar lands on its target at once.
        kit.World.Clock.MaximumDeltaTime = 1f;
        kit.World.Step(0.5f); // a frame of half a second or more closes the whole gap
        Assert.Equal(0f, fill.FillAmount, 6);
        // One right and two wrong blobs make a net of -1 out of 4, hence the progress of -0.25
        // below.
        kit.Player.OnTakeWrongBlob.Invoke();
        kit.World.Step(0.5f);
        Assert.Equal(0f, fill.FillAmount); // the image keeps the fill within 0..1; the progress goes below
        Assert.Equal(-0.25f, kit.World.FindObjectOfType<ProgressBar>()!.CurrentProgress);
    }

    [Fact]
    public void TheStarsFillOneAfterTheOtherEachBouncingWithItsSparkles()
    {
        using var kit = new LevelKit(Blobs(4), surface: false, sample: FinalScore.ProgressBarSample);
        for (int i = 0; i < 4; i++)
        {
            kit.Player.OnTakeBlob.Invoke();
        }
        kit.Ui.GameVictory.Invoke();
        kit.Step();
        FinalScore score = kit.World.FindObjectOfType<FinalScore>()!;
        Assert.True(score.Score!.ActiveSelf);
        Assert.False(kit.Widget<Image>("Complete badge").GameObject.ActiveSelf);
        // The first star is caught in the middle of its fill, which shows that it is animated and
        // that the second one waits for it.
        kit.Seconds(0.2f);
        Assert.InRange(score.Stars[0].FillAmount, 0.5f, 0.99f);
        Assert.Equal(0f, score.Stars[1].FillAmount);
        Assert.False(score.StarsParticle[0].ActiveSelf);
        kit.Seconds(0.2f);
        Assert.Equal(1f, score.Stars[0].FillAmount);
        // The sparkles of a star come on once it is full, so the second star's are still off here.
        Assert.True(score.StarsParticle[0].ActiveSelf);
        Assert.False(score.StarsParticle[1].ActiveSelf);
        Assert.True(score.Stars[0].Transform.LocalScale.X > 1.05f); // bouncing
        kit.Seconds(1.4f);
        Assert.All(score.Stars, s => Assert.Equal(1f, s.FillAmount));
        Assert.All(score.StarsParticle, p => Assert.True(p.ActiveSelf));
        Assert.All(score.Stars, s => Assert.Equal(1f, s.Transform.LocalScale.X, 3)); // back at rest
    }

    [Fact]
    public void PlayersOutsideTheSampleSeeTheVictoryScreenAsDesigned()
    {
        using var kit = new LevelKit(Blobs(4), surface: false, sample: "control");
        // Same victory event as in the star tests; the sample name alone makes the difference.
        kit.Ui.GameVictory.Invoke();
        kit.Seconds(1f);
        FinalScore score = kit.World.FindObjectOfType<FinalScore>()!;
        Assert.False(score.Score!.ActiveSelf);
        Assert.True(kit.Widget<Image>("Complete badge").GameObject.ActiveSelf);
        Assert.Null(score.Targets);
    }

    [Fact]
    public void MoreThanThreeStarsIsAnError()
    {
        using var kit = new LevelKit(Blobs(4), surface: false);
        // A FinalScore added by hand can be given four stars, one more than the animation accepts,
        // and StartAnimation is then called directly.
        FinalScore score = kit.World.Find("UI")!.AddComponent<FinalScore>();
        for (int i = 0; i < 4; i++)
        {
            score.Stars.Add(kit.World.Find("UI")!.AddComponent<Image>());
        }
        var e = Assert.Throws<InvalidOperationException>(() => score.StartAnimation(3f, 3f));
        Assert.Equal("ERROR: Star.Length > 3", e.Message);
    }

    // An open floor with `count` yellow blobs spread out, far from the player.
    private static LevelDefinition Blobs(int count)
    {
        var points = new (float, float)[count];
        for (int i = 0; i < count; i++)
        {
            // Eight blobs to a row, 2 apart from x = -7 to 7, with rows 1.8 apart; i / 8 is a
            // whole-number division. Blob 9 lands at (-5, 4.3), and the 23 of the largest case
            // fill up to the third row.
            points[i] = (-7f + i % 8 * 2f, 2.5f + i / 8 * 1.8f);
        }
        return TestLevels.Open(string.Join(' ', Enumerable.Repeat("Yellow", count)), points);
    }
}
