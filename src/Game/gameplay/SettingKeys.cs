namespace Gloop.Gameplay;

/// <summary>The persistent integer settings of the game, by key.</summary>
public static class SettingKeys
{
    /// <summary>Index of the level template to play (default 0); wraps to 0 past the last one.</summary>
    public const string Level = "Level";

    /// <summary>The level number (default 1), raised at every victory, never wrapped.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>0 until the first level is won, then 1.</summary>
    internal const string FirstLaunch = "FirstLaunch";

    /// <summary>1 sound on (default), 0 off.</summary>
    internal const string Sound = "sound";

    /// <summary>1 haptics on (default), 0 off.</summary>
    internal const string Vibration = "vibration";

    /// <summary>Days on which the daily level was played (default 0).</summary>
    internal const string DailyDays = "DailyDays";

    /// <summary>The last day the daily level was played, as yyyymmdd (default 0: never).</summary>
    internal const string DailyLastDay = "DailyLastDay";

    /// <summary>The best stars of that day's daily level, in half stars 0..6.</summary>
    internal const string DailyDayStars = "DailyDayStars";

    /// <summary>The best stars of any daily level, in half stars 0..6.</summary>
    internal const string DailyBestStars = "DailyBestStars";
}
