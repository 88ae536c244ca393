using Gloop.Engine;
using Gloop.Engine.Events;
using Gloop.Engine.Physics;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// A trigger volume that makes the player's blob, or any collectible blob, entering it play its
/// absorb effect (a puff of its own colour), and raises <see cref="BlobTriggerEnter"/> for the
/// scene's own wiring each time. The trigger collider is on the same object. Main thread.
/// </summary>
internal sealed class PlayblobEffectTrigger : Component
{
    /// <summary>Raised after each effect played here.</summary>
    public readonly GameEvent BlobTriggerEnter = new();

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        GameObject o = other.GameObject;
        if (o.GetComponent<Player>() is { } player)
        {
            player.PlayBlobAbsorbEffect();
            BlobTriggerEnter.Invoke();
        }
        if (o.GetComponent<Blob>() is { } blob)
        {
            blob.PlayBlobAbsorbEffect();
            BlobTriggerEnter.Invoke();
        }
    }
}
