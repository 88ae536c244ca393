namespace Gloop.Services;

/// <summary>
/// Whether a publisher screen (an advert, its waiting overlay, the settings and privacy screen)
/// covers the game. Covers nest: the game is covered from the first <see cref="Acquire"/> until
/// the matching last <see cref="Release"/>. The level's flow listens and stops game time while
/// covered; the publisher services never touch the clock themselves. Main thread.
/// </summary>
internal sealed class ScreenCover
{
    private int _count;

    /// <summary>Raised with true when the first screen comes up and with false when the last one goes.</summary>
    public event Action<bool>? Changed;

    /// <summary>Whether any publisher screen is up now.</summary>
    public bool IsUp => _count > 0;

    /// <summary>A screen comes up.</summary>
    public void Acquire()
    {
        if (_count++ == 0)
        {
            Changed?.Invoke(true);
        }
    }

    /// <summary>A screen goes; the last one uncovers the game. Extra releases do nothing.</summary>
    public void Release()
    {
        if (_count == 0)
        {
            return;
        }
        if (--_count == 0)
        {
            Changed?.Invoke(false);
        }
    }
}
