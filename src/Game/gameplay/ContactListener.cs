namespace Gloop.Gameplay;

/// <summary>Who answers a contact: each is one step of a row of <see cref="ContactReport"/>.</summary>
internal enum ContactListener
{
    /// <summary>The camera-zoom variant steps the rig back (absorptions) or in (hurts).</summary>
    CameraZoom,

    /// <summary>The player's <see cref="Player.OnTakeBlob"/> or <see cref="Player.OnTakeWrongBlob"/>: the progress bar, the arrow, the player's squash.</summary>
    Progress,

    /// <summary>Every absorbed blob restarts its bounce.</summary>
    Bounce,

    /// <summary>The hurt flash.</summary>
    Flash,

    /// <summary>The row's haptic.</summary>
    Haptics,

    /// <summary>The row's sound.</summary>
    Sound,

    /// <summary>A camera shake.</summary>
    Shake,

    /// <summary>The advert pacing: an interstitial is asked for (not on a first start).</summary>
    Advert,
}
