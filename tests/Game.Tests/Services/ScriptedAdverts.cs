using Gloop.Engine.Publishing;

namespace Gloop.Tests.Services;

/// <summary>An advertising network that a test drives by hand: it keeps every listener it was given and reports only what the test tells it to.</summary>
internal sealed class ScriptedAdverts : IAdvertProvider
{
    public List<(AdvertKind Kind, IAdvertListener Listener)> Shown { get; } = [];

    public bool ThrowOnShow { get; set; }

    public bool IsConfigured(AdvertKind kind) => true;

    public bool IsLoaded(AdvertKind kind) => true;

    public void Show(AdvertKind kind, IAdvertListener listener)
    {
        if (ThrowOnShow)
        {
            throw new InvalidOperationException("the network's SDK is not initialised");
        }
        Shown.Add((kind, listener));
    }

    public void Pump(float unscaledDeltaTime)
    {
    }

    public IAdvertListener Last => Shown[^1].Listener;
}
