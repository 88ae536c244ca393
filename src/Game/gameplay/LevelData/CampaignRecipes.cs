namespace Gloop.Gameplay.LevelData;

/// <summary>
/// The recipes the campaign's built levels were made from (the levels after the first twelve,
/// which were laid out by hand), in play order, with the seed the authoring tool chose for each
/// (docs/levels.md). Each element arrives alone in an easy level before it is combined:
/// designer colours, scenery on the way, corridors between walls; walls and the big arena came
/// in the hand-made levels 4 and 9. The daily level draws its recipe from the middle of this list.
/// </summary>
internal static class CampaignRecipes
{
    /// <summary>The first level number made from a recipe.</summary>
    public const int FirstNumber = 13;

    /// <summary>One built level: its file, its title, its recipe and the seed chosen for it.</summary>
    public sealed record Entry(string File, string Name, LevelRecipe Recipe, ulong Seed);

    /// <summary>The built levels in play order (the seeds are the authoring tool's picks: 0 lets it choose anew).</summary>
    public static readonly Entry[] All =
    [
        // Designer colours, alone and easy: a patch of the first colour beside the start.
        new("13-own-colours.json", "Own colours", new LevelRecipe(12, 12, 3, 1, 3.6f, ManualColors: true, Theme: LevelTheme.Mint), 1),
        new("14-odd-numbers.json", "Odd numbers", new LevelRecipe(13, 13, 4, 2, 3.2f, ManualColors: true, Theme: LevelTheme.Peach), 2),
        // Scenery on the way, alone.
        new("15-potted-path.json", "Potted path", new LevelRecipe(13, 13, 4, 1, 3.4f, Props: 5, Theme: LevelTheme.Cream), 8),
        new("16-garden-gate.json", "Garden gate", new LevelRecipe(14, 14, 5, 2, 3.0f, Walls: 2, Props: 4, Theme: LevelTheme.Mint), 5),
        // Corridors with walls, alone and easy (level 6's lanes had none): a rest too.
        new("17-one-lane.json", "One lane", new LevelRecipe(13, 13, 4, 1, 3.4f, Corridors: 1, Theme: LevelTheme.Dusk), 8),
        // The big arena, alone.
        new("18-wide-open.json", "Wide open", new LevelRecipe(19, 19, 4, 1, 3.6f, Theme: LevelTheme.Cream), 3),
        new("19-long-way.json", "The long way", new LevelRecipe(19, 17, 6, 2, 3.0f, Walls: 2, Theme: LevelTheme.Peach), 6),
        new("20-own-rooms.json", "Own rooms", new LevelRecipe(15, 15, 5, 2, 3.0f, Walls: 3, ManualColors: true, Theme: LevelTheme.Mint), 5),
        new("21-lanes-and-pots.json", "Lanes and pots", new LevelRecipe(16, 16, 5, 1, 3.0f, Corridors: 2, Props: 4, Theme: LevelTheme.Dusk), 4),
        new("22-easy-does-it.json", "Easy does it", new LevelRecipe(14, 14, 4, 2, 3.2f, Props: 3, Theme: LevelTheme.Cream), 2),
        new("23-scattered.json", "Scattered", new LevelRecipe(16, 16, 7, 3, 2.8f, Walls: 2, Theme: LevelTheme.Peach), 6),
        new("24-side-streets.json", "Side streets", new LevelRecipe(17, 17, 7, 2, 2.8f, Walls: 2, Corridors: 1, Theme: LevelTheme.Mint), 1),
        new("25-mixed-bag.json", "Mixed bag", new LevelRecipe(16, 16, 7, 3, 2.7f, Walls: 3, ManualColors: true, Props: 3, Theme: LevelTheme.Dusk), 2),
        new("26-far-corners.json", "Far corners", new LevelRecipe(20, 20, 8, 3, 2.8f, Walls: 3, Theme: LevelTheme.Cream), 8),
        // A rest.
        new("27-picnic.json", "Picnic", new LevelRecipe(15, 15, 5, 2, 3.0f, Walls: 1, Props: 4, Theme: LevelTheme.Mint), 3),
        new("28-three-lanes.json", "Three lanes", new LevelRecipe(18, 18, 8, 2, 2.7f, Corridors: 3, Theme: LevelTheme.Peach), 5),
        new("29-tight-squeeze.json", "Tight squeeze", new LevelRecipe(16, 16, 9, 3, 2.5f, Walls: 3, Theme: LevelTheme.Dusk), 26),
        new("30-patchwork.json", "Patchwork", new LevelRecipe(18, 18, 10, 4, 2.5f, Walls: 2, Props: 4, Theme: LevelTheme.Cream), 8),
        new("31-own-maze.json", "Own maze", new LevelRecipe(18, 18, 9, 3, 2.6f, Walls: 4, ManualColors: true, Theme: LevelTheme.Mint), 1),
        // A rest.
        new("32-sunday-stroll.json", "Sunday stroll", new LevelRecipe(16, 16, 6, 2, 2.9f, Walls: 2, Theme: LevelTheme.Peach), 8),
        new("33-crowded-square.json", "Crowded square", new LevelRecipe(17, 17, 11, 4, 2.4f, Walls: 3, Theme: LevelTheme.Dusk), 23),
        new("34-backstreets.json", "Backstreets", new LevelRecipe(19, 19, 11, 3, 2.4f, Walls: 3, Corridors: 2, Props: 3, Theme: LevelTheme.Cream), 22),
        new("35-odd-crowd.json", "Odd crowd", new LevelRecipe(18, 18, 12, 4, 2.4f, Walls: 4, ManualColors: true, Theme: LevelTheme.Mint), 29),
        new("36-market-day.json", "Market day", new LevelRecipe(20, 20, 13, 5, 2.3f, Walls: 4, Props: 5, Theme: LevelTheme.Peach), 5),
        // A rest.
        new("37-quiet-corner.json", "Quiet corner", new LevelRecipe(16, 16, 8, 3, 2.6f, Walls: 2, Props: 2, Theme: LevelTheme.Dusk), 3),
        new("38-switchbacks.json", "Switchbacks", new LevelRecipe(20, 20, 14, 5, 2.3f, Walls: 5, Corridors: 1, Theme: LevelTheme.Cream), 51),
        new("39-rush-hour.json", "Rush hour", new LevelRecipe(20, 20, 15, 5, 2.2f, Walls: 4, Corridors: 2, Props: 4, Theme: LevelTheme.Mint), 29),
        new("40-own-finale.json", "Own finale", new LevelRecipe(20, 20, 16, 5, 2.2f, Walls: 5, ManualColors: true, Props: 3, Theme: LevelTheme.Peach), 13),
        new("41-the-big-one.json", "The big one", new LevelRecipe(20, 20, 14, 4, 2.3f, Walls: 4, Corridors: 2, Props: 4, Theme: LevelTheme.Dusk), 61),
        new("42-grand-finale.json", "Grand finale", new LevelRecipe(20, 20, 15, 5, 2.2f, Walls: 5, Corridors: 1, Props: 5, Theme: LevelTheme.Cream), 280),
    ];

    /// <summary>The difficulties the daily level keeps within: the range the campaign's middle levels measure (without the game's times; a test holds it to the shipped levels).</summary>
    public const float DailyLow = 4.8f, DailyHigh = 7.5f;

    /// <summary>The recipes the daily level draws from: the campaign's middle third.</summary>
    public static ReadOnlySpan<Entry> Middle => All.AsSpan(All.Length / 3, All.Length / 3);
}
