using Gloop.Engine;
using Gloop.Engine.Settings;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// The daily level of this run, proven before it was put here, and whether the level scene
/// plays it: kept in the world's services, so it lasts across every load of the scene. While
/// <see cref="Playing"/> the scene places the daily level instead of the saved one, a victory
/// saves the day's record instead of moving the campaign on, and a retry plays the day again.
/// </summary>
internal sealed class DailyChoice
{
    /// <summary>The calendar day the level belongs to.</summary>
    public required DateOnly Day { get; init; }

    /// <summary>The day's level.</summary>
    public required LevelDefinition Level { get; init; }

    /// <summary>Its object template with scenery.</summary>
    public required ObjectTemplate Template { get; init; }

    /// <summary>Its template without scenery (the "Background" sample).</summary>
    public required ObjectTemplate PlainTemplate { get; init; }

    /// <summary>Whether the next loads of the level scene play the daily level.</summary>
    public bool Playing { get; set; }

    /// <summary>The day as the settings keep it: yyyymmdd.</summary>
    public int DayNumber => Day.Year * 10000 + Day.Month * 100 + Day.Day;
}

/// <summary>
/// The daily level's record in the settings file: how many days it was played and the best
/// stars (in half stars, 0 to 6) overall and on the last day played. Read leniently: a file from
/// before the daily level, or a value out of range, reads as no record and never stops the game.
/// </summary>
internal static class DailyRecord
{
    /// <summary>The most days the count holds (a little over 2,700 years of days).</summary>
    public const int MaxDays = 1_000_000;

    /// <summary>Days on which the daily level was played (default 0).</summary>
    public static int Days(ISettingsStore s) => Math.Clamp(s.GetInt(SettingKeys.DailyDays, 0), 0, MaxDays);

    /// <summary>The best stars of any day, in half stars 0..6.</summary>
    public static int BestHalfStars(ISettingsStore s) => Math.Clamp(s.GetInt(SettingKeys.DailyBestStars, 0), 0, 6);

    /// <summary>The best stars of <paramref name="day"/> (yyyymmdd), in half stars; 0 when it is not the last day played.</summary>
    public static int DayHalfStars(ISettingsStore s, int day) =>
        s.GetInt(SettingKeys.DailyLastDay, 0) == day ? Math.Clamp(s.GetInt(SettingKeys.DailyDayStars, 0), 0, 6) : 0;

    /// <summary>Counts the day once, the first time its level is played.</summary>
    public static void Played(ISettingsStore s, int day)
    {
        if (s.GetInt(SettingKeys.DailyLastDay, 0) == day)
        {
            return;
        }
        s.SetInt(SettingKeys.DailyLastDay, day);
        s.SetInt(SettingKeys.DailyDayStars, 0);
        s.SetInt(SettingKeys.DailyDays, Math.Min(Days(s) + 1, MaxDays));
    }

    /// <summary>Keeps a won day's stars (0 to 3, in halves as the victory screen shows them) when they beat the record.</summary>
    public static void Won(ISettingsStore s, int day, float stars)
    {
        Played(s, day);
        int halves = Math.Clamp((int)MathF.Floor(stars * 2f + 1e-4f), 0, 6);
        // Written whenever the stored value differs from the record, which also mends one out of range.
        int dayBest = Math.Max(halves, DayHalfStars(s, day));
        if (s.GetInt(SettingKeys.DailyDayStars, -1) != dayBest)
        {
            s.SetInt(SettingKeys.DailyDayStars, dayBest);
        }
        int best = Math.Max(halves, BestHalfStars(s));
        if (s.GetInt(SettingKeys.DailyBestStars, -1) != best)
        {
            s.SetInt(SettingKeys.DailyBestStars, best);
        }
    }

    /// <summary>Half stars as the screens write them ("2.5").</summary>
    public static string Show(int halves) => (halves / 2).ToString(System.Globalization.CultureInfo.InvariantCulture) + (halves % 2 == 1 ? ".5" : "");
}
