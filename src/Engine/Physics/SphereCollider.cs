using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; the largest axis scale of the object scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld)
    {
        float sx = AxisScale(localToWorld, Vector3.UnitX, out _);
        float sy = AxisScale(localToWorld, Vector3.UnitY, out _);
        float sz = AxisScale(localToWorld, Vector3.UnitZ, out _);
        return WorldShape.Sphere(Vector3.Transform(Center, localToWorld), Radius * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
