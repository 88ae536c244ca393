using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>A box around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full size along the local axes, in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld)
    {
        float sx = AxisScale(localToWorld, Vector3.UnitX, out Vector3 ax);
        float sy = AxisScale(localToWorld, Vector3.UnitY, out Vector3 ay);
        float sz = AxisScale(localToWorld, Vector3.UnitZ, out Vector3 az);
        Vector3 half = Vector3.Abs(Size) * 0.5f * new Vector3(sx, sy, sz);
        return WorldShape.Box(Vector3.Transform(Center, localToWorld), ax, ay, az, half);
    }
}
