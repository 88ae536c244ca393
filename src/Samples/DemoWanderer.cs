using System.Numerics;
using Gloop.Engine;

namespace Gloop.Samples;

/// <summary>
/// Moves a demo ball on a smooth path that depends only on game time: the ball circles its
/// colour group's centre at a breathing radius, so balls of one colour keep melting together
/// and apart while the groups drift around the arena.
/// </summary>
public sealed class DemoWanderer : Component
{
    /// <summary>Index of the ball's colour group (0..2).</summary>
    public int Group;

    /// <summary>Phase of the ball within its group, radians.</summary>
    public float Phase;

    /// <summary>Largest distance of a ball from its group centre, world units.</summary>
    public float Orbit = 0.9f;

    /// <summary>Radius of the groups' drift around the arena centre, world units.</summary>
    public float Drift = 2.6f;

    /// <summary>The group centre at a time (seconds).</summary>
    public static Vector3 GroupCenter(int group, double time, float drift)
    {
        float t = (float)time * 0.23f + group * (MathF.Tau / 3f);
        return new Vector3(MathF.Cos(t) * drift, 0f, MathF.Sin(t * 1.3f) * drift * 0.75f);
    }

    /// <summary>The ball's position at a time (seconds).</summary>
    public Vector3 PositionAt(double time)
    {
        float t = (float)time;
        float r = Orbit * (0.35f + 0.65f * (0.5f + 0.5f * MathF.Sin(t * 0.9f + Phase * 1.7f)));
        float a = Phase + t * (0.6f + 0.15f * Group);
        return GroupCenter(Group, time, Drift) + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
    }

    /// <inheritdoc />
    protected override void Start() => Transform.Position = PositionAt(Clock.Time);

    /// <inheritdoc />
    protected override void Update() => Transform.Position = PositionAt(Clock.Time);
}
