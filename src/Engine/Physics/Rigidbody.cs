namespace Gloop.Engine.Physics;

/// <summary>
/// Marks an object as a moving body: its colliders are not walls, and its overlaps with triggers
/// are reported. There are no dynamics; bodies move only when code sets their transform.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Always true here: bodies are moved by code, never by forces.</summary>
    public bool IsKinematic { get; set; } = true;
}
