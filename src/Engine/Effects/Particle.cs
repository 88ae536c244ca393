using System.Numerics;

namespace Gloop.Engine.Effects;

/// <summary>One live particle, in its system's simulation space (object or world).</summary>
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

    /// <summary>Factor on the system's size curve drawn at birth (1 ± the size jitter).</summary>
    public float SizeScale;

    /// <summary>Factor on the colour's brightness drawn at birth (1 ± the shade jitter).</summary>
    public float Shade;
}
