namespace Gloop.Gameplay;

/// <summary>Where one attempt at a level stands (the screens of each state are the shell's).</summary>
internal enum FlowState
{
    /// <summary>The start screen is up; play has not begun.</summary>
    Starting,

    /// <summary>Play: contacts and movement run.</summary>
    Playing,

    /// <summary>The level is won and the victory screen waits for its interstitial; play goes on meanwhile.</summary>
    Winning,

    /// <summary>The victory screen is up: contacts and movement do nothing.</summary>
    Won,

    /// <summary>The fail screen is up (until a second life): contacts and movement do nothing.</summary>
    Lost,
}
