namespace Gloop.Engine.Publishing;

/// <summary>The two kinds of full-screen advertisement the game asks for.</summary>
public enum AdvertKind
{
    /// <summary>Shown between moments of play; the player may close it after a short delay.</summary>
    Interstitial,

    /// <summary>Watched by choice for a reward, earned only when watched to the end.</summary>
    Rewarded,
}
