namespace Gloop.Gameplay;

/// <summary>Why game time stands still. Any reason in the set holds the time scale at 0; the set empty, it is 1.</summary>
[Flags]
public enum PauseReasons
{
    /// <summary>Nothing holds game time.</summary>
    None = 0,

    /// <summary>The start screen: the level stands frozen until play begins.</summary>
    StartScreen = 1,

    /// <summary>The pause menu, or the game's settings opened from the top bar.</summary>
    PauseMenu = 2,

    /// <summary>A publisher screen: an advert, its waiting overlay, the settings and privacy screen.</summary>
    PublisherScreen = 4,
}
