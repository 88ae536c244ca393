using Gloop.Bots;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The campaign as shipped: long enough, the hand-made levels where players' progress left
/// them, every built level exactly what its recipe and seed give (so the levels command can
/// remake them), and a curve that rises with rests, each element arriving alone in an easy level
/// before it is combined. (That every level is won in every rotation, by the solver and by the
/// route bot in the game, is <see cref="ShippedLevelsTests"/>.)
/// </summary>
public sealed class CampaignTests
{
    private static readonly string Dir = LevelCatalog.DefaultDirectory;

    private static readonly string[] HandMade =
    [
        "01-first-steps.json", "02-three-colours.json", "03-clusters.json", "04-crossroads.json", "05-garden.json", "06-corridors.json",
        "07-rooms.json", "08-zigzag.json", "09-islands.json", "10-spiral.json", "11-maze.json", "12-finale.json",
    ];

    [Fact]
    public void FortyLevelsOrMoreLoadWithTheTutorialFirstAndTheHandMadeLevelsWhereTheyWere()
    {
        LevelCatalog catalog = LevelCatalog.Load(Dir);
        Assert.Empty(catalog.Problems);
        Assert.True(catalog.Levels.Count >= 40, $"{catalog.Levels.Count} levels");
        Assert.True(catalog.Levels[0].Tutorial);
        Assert.DoesNotContain(catalog.Levels.Skip(1), l => l.Tutorial);
        // A saved index keeps naming the level it named before the campaign grew.
        Assert.Equal(HandMade, catalog.Levels.Take(HandMade.Length).Select(l => l.Source));
        Assert.Equal(CampaignRecipes.All.Select(e => e.File), catalog.Levels.Skip(HandMade.Length).Select(l => l.Source));
        Assert.Equal(CampaignRecipes.FirstNumber, HandMade.Length + 1);
    }

    public static TheoryData<string> Built() => [.. CampaignRecipes.All.Select(e => e.File)];

    [Theory]
    [MemberData(nameof(Built))]
    public void ABuiltLevelIsWhatItsRecipeAndSeedGive(string file)
    {
        CampaignRecipes.Entry entry = CampaignRecipes.All.Single(e => e.File == file);
        Assert.NotEqual(0UL, entry.Seed);
        Assert.Equal(int.Parse(file[..2], System.Globalization.CultureInfo.InvariantCulture), CampaignRecipes.FirstNumber + Array.IndexOf(CampaignRecipes.All, entry));
        string? json = LevelBuilder.Json(entry.Recipe, entry.Seed, entry.Name);
        Assert.Equal(json, File.ReadAllText(Path.Combine(Dir, file)));
    }

    [Fact]
    public void TheCurveRisesWithRestsAndEachElementComesAloneInAnEasyLevelFirst()
    {
        LevelCatalog catalog = LevelCatalog.Load(Dir);
        var rows = catalog.Levels.Select(l => LevelMeasure.Measure(l, playGame: false, out _)!).ToList();
        Assert.DoesNotContain(null, rows);
        float[] d = [.. rows.Select(r => r.Difficulty)];

        // The built levels rise third by third, and none goes six levels without a rest (a level easier than the one before).
        float[] built = d[HandMade.Length..];
        int third = built.Length / 3;
        float Mean(int from) => built.Skip(from).Take(third).Average();
        Assert.True(Mean(0) < Mean(third) && Mean(third) < Mean(2 * third), $"thirds {Mean(0):0.00} {Mean(third):0.00} {Mean(2 * third):0.00}");
        for (int i = 0; i + 6 <= built.Length; i++)
        {
            Assert.True(Enumerable.Range(i + 1, 5).Any(k => built[k] < built[k - 1]), $"no rest in levels {HandMade.Length + i + 1} to {HandMade.Length + i + 6}");
        }
        Assert.True(d.Max() == d[^1] || d[^1] >= d.Order().ElementAt(d.Length - 3), "the last level is among the three hardest");

        // The first level with each element has it alone, and is easier than the campaign's median.
        float median = d.Order().ElementAt(d.Length / 2);
        var seen = new List<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            List<string> elements = LevelAuthoring.Elements(catalog.Levels[i], rows[i]);
            List<string> fresh = [.. elements.Where(e => !seen.Contains(e))];
            if (fresh.Count == 0)
            {
                continue;
            }
            Assert.True(elements.Count == 1, $"level {i + 1} brings {string.Join(", ", fresh)} combined with {string.Join(", ", elements.Except(fresh))}");
            Assert.True(d[i] < median, $"level {i + 1} brings {fresh[0]} at difficulty {d[i]:0.00}, above the median {median:0.00}");
            seen.AddRange(fresh);
        }
        Assert.Equal(["walls", "big arena", "own colours", "props in the way", "corridors"], seen);
    }
}
