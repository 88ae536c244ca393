namespace Gloop.Engine.Publishing;

/// <summary>
/// What an advertising provider reports about one showing (see <see cref="IAdvertProvider.Show"/>).
/// A showing ends with exactly one of <see cref="AdvertClosed"/> or <see cref="AdvertFailed"/>;
/// the listener ignores anything reported after that, so a provider that reports twice cannot
/// run the game's callback twice. Called on the main thread, from inside
/// <see cref="IAdvertProvider.Show"/> or <see cref="IAdvertProvider.Pump"/>.
/// </summary>
public interface IAdvertListener
{
    /// <summary>A rewarded advertisement was watched to the end: the reward is earned (before the close).</summary>
    void AdvertEarned();

    /// <summary>The advertisement was on screen and has closed.</summary>
    void AdvertClosed();

    /// <summary>The advertisement could not be displayed; the reason goes to the log.</summary>
    void AdvertFailed(string reason);
}
