namespace Gloop.Shell.Screens;

/// <summary>
/// The pause menu's way out of the game: a window host registers one as a world service
/// (<c>world.Services.Set(new QuitRequest())</c>) and ends its loop once <see cref="Requested"/>
/// is set. Without one (tests, bots) the pause menu has no quit button. Main thread.
/// </summary>
public sealed class QuitRequest
{
    /// <summary>Whether the player asked to quit.</summary>
    public bool Requested { get; private set; }

    /// <summary>Asks the host to close the game after this frame.</summary>
    internal void Request() => Requested = true;
}
