using Gloop.Engine.Publishing;

namespace Gloop.Tests.Gameplay;

/// <summary>
/// An advertising network for gameplay tests: every advert is over the moment it is shown (a
/// rewarded one earned when <see cref="EarnRewards"/> is set), so play never waits; or, with
/// <see cref="Hold"/>, an advert stays up until the test closes it.
/// </summary>
internal sealed class InstantAdverts : IAdvertProvider
{
    private readonly List<(AdvertKind Kind, IAdvertListener Listener)> _open = [];

    public bool EarnRewards { get; set; } = true;

    public bool Hold { get; set; }

    public int Shown { get; private set; }

    /// <summary>Called as each advert is shown, with its kind.</summary>
    public Action<AdvertKind>? OnShow { get; set; }

    public int Open => _open.Count;

    public bool IsConfigured(AdvertKind kind) => true;

    public bool IsLoaded(AdvertKind kind) => true;

    public void Show(AdvertKind kind, IAdvertListener listener)
    {
        Shown++;
        _open.Add((kind, listener));
        OnShow?.Invoke(kind);
    }

    public void Pump(float unscaledDeltaTime)
    {
        if (!Hold)
        {
            CloseAll();
        }
    }

    public void CloseAll()
    {
        var open = _open.ToArray();
        _open.Clear();
        foreach ((AdvertKind kind, IAdvertListener listener) in open)
        {
            if (kind == AdvertKind.Rewarded && EarnRewards)
            {
                listener.AdvertEarned();
            }
            listener.AdvertClosed();
        }
    }
}
