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
}
