using System.Globalization;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// The level of the day, made from the date alone, so every player gets the same level on the
/// same calendar day: the date picks a recipe from the campaign's middle and a theme, and seeds
/// the builder. A made level is offered only when the loader takes it, the proof passes it in
/// every colour sequence and its difficulty lies in the campaign's middle band; otherwise the next seed of the same date is tried, up to
/// <see cref="MaxAttempts"/>, the same tries in the same order for everyone. A date whose tries
/// all fail offers no daily level.
/// </summary>
internal static class DailyLevel
{
    /// <summary>How many seeds of one date are tried before the day goes without a daily level.</summary>
    public const int MaxAttempts = 40;

    private static readonly LevelTheme[] Themes = [LevelTheme.Cream, LevelTheme.Mint, LevelTheme.Peach, LevelTheme.Dusk];

    /// <summary>The seed of a date (the same everywhere: the calendar date's digits, mixed).</summary>
    public static ulong SeedOf(DateOnly day) => LevelBuilder.Mix((ulong)(day.Year * 10000 + day.Month * 100 + day.Day));

    /// <summary>The name its problems and log lines give the day's level.</summary>
    public static string SourceOf(DateOnly day) => "daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".json";

    /// <summary>The title the player sees.</summary>
    public static string TitleOf(DateOnly day) => "Daily " + day.ToString("d MMM", CultureInfo.InvariantCulture);

    /// <summary>The recipe of a date: one of the campaign's middle recipes, with a theme of the day.</summary>
    public static LevelRecipe RecipeOf(DateOnly day)
    {
        ReadOnlySpan<CampaignRecipes.Entry> middle = CampaignRecipes.Middle;
        ulong seed = SeedOf(day);
        LevelRecipe recipe = middle[(int)(seed % (ulong)middle.Length)].Recipe;
        return recipe with { Theme = Themes[(int)((seed >> 8) % (ulong)Themes.Length)] };
    }

    /// <summary>
    /// The day's level, proven; null when no try of the date gives one. <paramref name="tries"/>
    /// says how many seeds were built, <paramref name="json"/> is the offered level's text.
    /// </summary>
    public static LevelDefinition? Make(DateOnly day, ILevelProof proof, out int tries, out string? json)
    {
        LevelRecipe recipe = RecipeOf(day);
        ulong seed = SeedOf(day);
        for (tries = 1; tries <= MaxAttempts; tries++)
        {
            LevelDefinition? level = LevelBuilder.Build(recipe, seed + (ulong)tries, TitleOf(day), SourceOf(day), out json, out _);
            if (level is not null && proof.Problem(level) is null && proof.Difficulty(level) is >= CampaignRecipes.DailyLow and <= CampaignRecipes.DailyHigh)
            {
                return level;
            }
        }
        tries = MaxAttempts;
        json = null;
        return null;
    }
}
