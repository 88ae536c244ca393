/*
 * Decides whether two world shapes touch and where a ray enters one. Overlaps rejects pairs by
 * their bounds, then picks a Geometry routine by whether each shape is rounded, meaning a segment
 * thickened by a radius, or a box. Raycast sends boxes to RayBox, which narrows one interval
 * through SlabEntry, and other kinds to RayRounded, which takes the nearest entry into two end
 * spheres and a cylinder side. Ray directions must be unit length, because the ray parameter is
 * returned as the distance.
 */
using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>Narrow-phase tests between world shapes: overlap and ray entry. Touching counts as overlap.</summary>
internal static class ShapeQueries
{
    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.Bounds.Overlaps(b.Bounds))
        {
            return false;
        }
        if (a.IsRounded && b.IsRounded)
        {
            // Comparing squares avoids a square root: radii 0.5 and 1 touch when the squared gap
            // between the segments is at most 2.25.
            float r = a.Radius + b.Radius;
            return Geometry.SegmentSegmentDistanceSquared(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= r * r;
        }
        if (a.IsRounded)
        {
            return Geometry.SegmentBoxDistance(a.SegmentA, a.SegmentB, b) <= a.Radius;
        }
        if (b.IsRounded)
        {
            // The arguments swap because SegmentBoxDistance takes the segment first; the distance
            // is the same either way round.
            return Geometry.SegmentBoxDistance(b.SegmentA, b.SegmentB, a) <= b.Radius;
        }
        return Geometry.BoxesOverlap(a, b);
    }

    /// <summary>Whether a sphere touches or overlaps the shape.</summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        WorldShape probe = WorldShape.Sphere(center, radius);
        return Overlaps(s, probe);
    }

    /// <summary>
    /// Entry of the ray origin + direction · t (direction of unit length) into the shape, for t in
    /// [0, maxDistance]. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        bool hit = s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, direction, out distance, out normal),
            _ => RayRounded(s, origin, direction, out distance, out normal),
        };
        // The range limit is applied only here, so after a hit that is too far the out values are
        // still filled in; read them only when the result is true.
        return hit && distance <= maxDistance;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 o = origin - s.Center;
        float ox = Vector3.Dot(o, s.AxisX), oy = Vector3.Dot(o, s.AxisY), oz = Vector3.Dot(o, s.AxisZ);
        Vector3 h = s.HalfExtents;
        // The comparison is strict, so an origin exactly on a face is not inside and can yield a
        // hit at distance 0.
        if (MathF.Abs(ox) < h.X && MathF.Abs(oy) < h.Y && MathF.Abs(oz) < h.Z)
        {
            return false;
        }
        // Starting tMin at 0 discards boxes behind the origin, whose exit parameter is negative.
        float tMin = 0f, tMax = float.PositiveInfinity;
        int entryAxis = -1;
        float entrySign = 0f;
        if (!SlabEntry(ox, Vector3.Dot(dir, s.AxisX), h.X, 0, ref tMin, ref tMax, ref entryAxis, ref entrySign)
            || !SlabEntry(oy, Vector3.Dot(dir, s.AxisY), h.Y, 1, ref tMin, ref tMax, ref entryAxis, ref entrySign)
            || !SlabEntry(oz, Vector3.Dot(dir, s.AxisZ), h.Z, 2, ref tMin, ref tMax, ref entryAxis, ref entrySign))
        {
            return false;
        }
        distance = tMin;
        Vector3 axis = entryAxis switch { 0 => s.AxisX, 1 => s.AxisY, 2 => s.AxisZ, _ => -dir };
        // No axis is recorded when no slab raised tMin above 0, as when the ray starts on a face;
        // the normal then faces back along the ray.
        normal = entryAxis < 0 ? -dir : axis * entrySign;
        return true;
    }

    /// <summary>
    /// Clips like Geometry.Slab but also remembers which face set tMin. With o = 3, d = -1 and half
    /// = 1, the crossings 4 and 2 are swapped, so entry is at 2 with sign +1, the positive face.
    /// </summary>
    private static bool SlabEntry(float o, float d, float half, int axis, ref float tMin, ref float tMax, ref int entryAxis, ref float entrySign)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= -half && o <= half;
        }
        float inv = 1f / d;
        float t1 = (-half - o) * inv;
        float t2 = (half - o) * inv;
        float sign = -1f; // entering through the -half face
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            sign = 1f;
        }
        // Only a strictly later entry replaces the recorded axis, so a ray through an edge or
        // corner keeps the normal of the first axis tested.
        if (t1 > tMin)
        {
            tMin = t1;
            entryAxis = axis;
            entrySign = sign;
        }
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private static bool RayRounded(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        float r = s.Radius;
        Vector3 a = s.SegmentA, b = s.SegmentB;
        // An origin within the radius of the segment is inside and reports no hit; this must come
        // first, because RaySphere would return 0 for it.
        if (Vector3.DistanceSquared(origin, Geometry.ClosestPointOnSegment(origin, a, b)) < r * r)
        {
            return false;
        }
        // A capsule is a cylinder plus two end spheres; the ray enters it where it first enters any part.
        float best = float.PositiveInfinity;
        if (RaySphere(origin, dir, a, r, out float ta))
        {
            best = ta;
        }
        if (RaySphere(origin, dir, b, r, out float tb) && tb < best)
        {
            best = tb;
        }
        Vector3 ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            Vector3 oa = origin - a;
            float bard = Vector3.Dot(ba, dir);
            float baoa = Vector3.Dot(ba, oa);
            // Falls to zero when the ray runs parallel to the axis; the side is then skipped and
            // the end spheres alone give the entry.
            float qa = baba - bard * bard;
            if (qa > 1e-12f)
            {
                float qb = baba * Vector3.Dot(dir, oa) - baoa * bard;
                float qc = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position along the axis, scaled by the segment's length, so 0 to baba lies
                    // between the ends and anything beyond is left to the spheres. For a =
                    // (0,0,0), b = (0,2,0), r = 0.5 and a ray from (-3,1,0) along +X, t = (12 - 2)
                    // / 4 = 2.5 and y = 2, within 0 to 4.
                    float y = baoa + t * bard;
                    if (t >= 0f && y >= 0f && y <= baba && t < best)
                    {
                        best = t;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        distance = best;
        Vector3 p = origin + dir * best;
        Vector3 n = p - Geometry.ClosestPointOnSegment(p, a, b);
        // With a radius near zero the hit point lies on the segment itself and gives no usable
        // direction, so the normal falls back to facing the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r, out float t)
    {
        t = 0f;
        Vector3 m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = Vector3.Dot(m, m) - r * r;
        // The origin is outside and the centre lies behind it, so the ray is moving away.
        if (c > 0f && b > 0f)
        {
            return false;
        }
        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }
        // Takes the nearer root, raised to 0 if the origin is already inside. From (-5,0,0) along
        // +X to a unit sphere at zero, b = -5, c = 24 and disc = 1, so t = 4.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }
}
