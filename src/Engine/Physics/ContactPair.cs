namespace Gloop.Engine.Physics;

/// <summary>Two overlapping colliders; <see cref="A"/> is the one that joined the physics world first.</summary>
internal readonly struct ContactPair(Collider a, Collider b)
{
    public readonly Collider A = a;
    public readonly Collider B = b;

    /// <summary>Orders pairs by the first collider's join order, then the second's.</summary>
    public readonly ulong Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
}
