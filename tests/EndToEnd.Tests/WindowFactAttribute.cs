namespace Gloop.Tests;

/// <summary>
/// A fact that opens the game's window on a private Xvfb display: where Xvfb or xdotool is not
/// installed it is reported as skipped, with the reason, never as passed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Skips the fact, with the reason, when no display can be had.</summary>
    public WindowFactAttribute()
    {
        if (XServer.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>Skips the theory, with the reason, when no display can be had.</summary>
    public WindowTheoryAttribute()
    {
        if (XServer.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
