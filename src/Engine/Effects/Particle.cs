using System.Numerics;

namespace Gloop.Engine.Effects;

/// <summary>One live particle, in its system's object space.</summary>
public struct Particle
{
    /// <summary>Position, world units.</summary>
    public Vector3 Position;

    /// <summary>Velocity, world units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
}
