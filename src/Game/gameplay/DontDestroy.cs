using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>Keeps its object alive across scene loads (the background music carries it).</summary>
internal sealed class DontDestroy : Component
{
    /// <inheritdoc />
    protected override void Awake() => World.DontDestroyOnLoad(GameObject);
}
