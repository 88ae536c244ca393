using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>
/// A collider resolved into world space for one query or one physics step: a sphere or capsule
/// as a core segment swept by a radius (a sphere's segment is a point), a box as a centre, three
/// unit axes and half extents. All lengths in world units.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 SegmentA;
    public Vector3 SegmentB;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;
    public Aabb Bounds;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Max(0f, radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            SegmentA = center,
            SegmentB = center,
            Radius = radius,
            Bounds = new Aabb(center - new Vector3(radius), center + new Vector3(radius)),
        };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Max(0f, radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            SegmentA = a,
            SegmentB = b,
            Radius = radius,
            Bounds = new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
    {
        halfExtents = Vector3.Max(halfExtents, Vector3.Zero);
        Vector3 extent = Vector3.Abs(axisX) * halfExtents.X + Vector3.Abs(axisY) * halfExtents.Y + Vector3.Abs(axisZ) * halfExtents.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            SegmentA = center,
            SegmentB = center,
            AxisX = axisX,
            AxisY = axisY,
            AxisZ = axisZ,
            HalfExtents = halfExtents,
            Bounds = new Aabb(center - extent, center + extent),
        };
    }

    /// <summary>True for the segment-and-radius shapes (sphere, capsule).</summary>
    public readonly bool IsRounded => Kind != ShapeKind.Box;

    /// <summary>The point of a box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        Vector3 d = p - Center;
        float x = Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }

    /// <summary>Distance from a point to the shape's surface, 0 inside.</summary>
    public readonly float DistanceTo(Vector3 p)
    {
        if (Kind == ShapeKind.Box)
        {
            return Vector3.Distance(p, ClosestPointOnBox(p));
        }
        Vector3 c = Geometry.ClosestPointOnSegment(p, SegmentA, SegmentB);
        return MathF.Max(0f, Vector3.Distance(p, c) - Radius);
    }
}
