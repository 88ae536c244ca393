using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>A capsule around <see cref="Collider.Center"/> along one local axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Full height including both caps, in local units.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y (upright), 2 = z.</summary>
    public int Direction { get; set; } = 1;

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld) =>
        Resolve(localToWorld, Center, Radius, Height, Direction);

    /// <summary>The world capsule of local centre, radius, height and axis under a matrix.</summary>
    internal static WorldShape Resolve(in Matrix4x4 m, Vector3 center, float radius, float height, int direction)
    {
        float sx = AxisScale(m, Vector3.UnitX, out Vector3 ax);
        float sy = AxisScale(m, Vector3.UnitY, out Vector3 ay);
        float sz = AxisScale(m, Vector3.UnitZ, out Vector3 az);
        (float along, Vector3 axis, float across) = direction switch
        {
            0 => (sx, ax, MathF.Max(sy, sz)),
            2 => (sz, az, MathF.Max(sx, sy)),
            _ => (sy, ay, MathF.Max(sx, sz)),
        };
        float r = MathF.Abs(radius) * across;
        float half = MathF.Max(0f, MathF.Abs(height) * 0.5f * along - r);
        Vector3 c = Vector3.Transform(center, m);
        return WorldShape.Capsule(c - axis * half, c + axis * half, r);
    }
}
