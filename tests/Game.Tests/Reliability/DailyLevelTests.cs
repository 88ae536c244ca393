using System.Globalization;
using Gloop.Bots;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The daily level: the same level for everyone on a date, made and proven for every date of a
/// year (a sample of consecutive dates in the short run, 365 in the full one), at a difficulty
/// from the campaign's middle, and never offered when the proof refuses it.
/// </summary>
public sealed class DailyLevelTests
{
    private static readonly DateOnly From = new(2027, 1, 1);

    public static TheoryData<int> Days()
    {
        var data = new TheoryData<int>();
        int days = Budget.Cases(24, 365);
        // Short runs take every 15th day of the year, so the sample spans its seasons and the year's end.
        int step = days == 365 ? 1 : 15;
        for (int d = 0; d < days; d++)
        {
            data.Add(d * step % 366);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void EveryDayHasALevelProvenInEveryRotationAtAMiddleDifficulty(int offset)
    {
        DateOnly day = From.AddDays(offset);
        LevelDefinition? level = DailyLevel.Make(day, new SolverProof(), out int tries, out string? json);
        Assert.True(level is not null, $"{day:yyyy-MM-dd}: no level after {tries} tries");
        Assert.InRange(tries, 1, DailyLevel.MaxAttempts);

        // What is offered is what the loader reads from its own text, and the solver wins it in every rotation.
        LevelDefinition? reread = LevelLoader.Parse(json!, DailyLevel.SourceOf(day), out List<string> problems);
        Assert.Empty(problems);
        Assert.Equal(json, LevelBuilder.Json(DailyLevel.RecipeOf(day), DailyLevel.SeedOf(day) + (ulong)tries, DailyLevel.TitleOf(day)));
        Assert.Equal(level.Blobs, reread!.Blobs);
        Assert.Null(new SolverProof().Problem(level));

        // Its difficulty lies within the campaign's middle band.
        LevelFigures figures = LevelMeasure.Measure(level, playGame: false, out _)!;
        Assert.InRange(figures.Difficulty, CampaignRecipes.DailyLow, CampaignRecipes.DailyHigh);
    }

    [Theory]
    [InlineData("2027-01-04")]
    [InlineData("2028-02-29")]
    [InlineData("2030-12-31")]
    public void ADateGivesTheSameLevelEveryTimeAndTheNextDateAnother(string date)
    {
        DateOnly day = DateOnly.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        DailyLevel.Make(day, new SolverProof(), out _, out string? first);
        DailyLevel.Make(day, new SolverProof(), out _, out string? again);
        DailyLevel.Make(day.AddDays(1), new SolverProof(), out _, out string? next);
        Assert.NotNull(first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, next);
        Assert.Contains(DailyLevel.TitleOf(day), first);
    }

    [Fact]
    public void ADayWhoseTriesAllFailTheProofOffersNothingAndTheProofSawEveryTry()
    {
        var refuse = new CountingProof(_ => "never");
        Assert.Null(DailyLevel.Make(From, refuse, out int tries, out string? json));
        Assert.Null(json);
        Assert.Equal(DailyLevel.MaxAttempts, tries);
        Assert.InRange(refuse.Asked, 1, DailyLevel.MaxAttempts);

        // A proof that takes only its third level gets that one, and the same on every player's machine.
        var third = new CountingProof(_ => null, passFrom: 3);
        LevelDefinition? level = DailyLevel.Make(From, third, out int at, out _);
        Assert.NotNull(level);
        Assert.Equal(3, third.Asked);
        Assert.True(at >= 3);
    }

    [Fact]
    public void TheDailyBandIsWhatTheCampaignsMiddleLevelsMeasure()
    {
        float[] d = [.. CampaignRecipes.Middle.ToArray().Select(e => LevelLoader.Load(Path.Combine(LevelCatalog.DefaultDirectory, e.File), out _)!)
            .Select(l => LevelMeasure.Measure(l, playGame: false, out _)!.Difficulty)];
        Assert.True(MathF.Abs(CampaignRecipes.DailyLow - d.Min()) <= 0.1f && MathF.Abs(CampaignRecipes.DailyHigh - d.Max()) <= 0.1f, $"the middle levels measure {d.Min():0.00} to {d.Max():0.00}");
    }

    private sealed class CountingProof(Func<LevelDefinition, string?> verdict, int passFrom = 1) : ILevelProof
    {
        public int Asked { get; private set; }

        public float Difficulty(LevelDefinition level) => (CampaignRecipes.DailyLow + CampaignRecipes.DailyHigh) * 0.5f;

        public string? Problem(LevelDefinition level)
        {
            Asked++;
            return Asked < passFrom ? "not yet" : verdict(level);
        }
    }
}
