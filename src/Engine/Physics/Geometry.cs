/*
 * Supplies the stateless distance and separation maths for points, segments and oriented boxes.
 * SegmentBoxDistance first asks SegmentHitsBox, which puts the segment in the box's frame and
 * clips it with Slab on each axis, and searches numerically only after a miss. BoxesOverlap looks
 * for a separating axis through Separated, which weighs the projected centre distance against two
 * Radius values. The box maths relies on the box's axes being unit length and mutually
 * perpendicular.
 */
using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>Closest-point and distance helpers over points, segments and boxes (world units).</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with squared lengths, this treats segments shorter than about 3.2e-5 units as
    /// points; Slab compares it with a plain, unsquared direction component.
    /// </summary>
    private const float Epsilon = 1e-9f;

    /// <summary>The point of segment ab nearest to p.</summary>
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        if (len2 <= Epsilon)
        {
            return a;
        }
        // Projects p onto the line, then clamps to the ends. With a = (0,0,0), b = (4,0,0) and p =
        // (6,1,0), 24 / 16 = 1.5 clamps to 1, giving b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1q1 and p2q2 (closest points on both, clamped).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            return Vector3.Dot(r, r);
        }
        if (a <= Epsilon)
        {
            s = 0f;
            // The first segment is a point here, so this just projects p1 onto the second one; e
            // is above Epsilon, so the division holds.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom shrinks to zero as the segments become parallel; any s then serves as a
                // start, so 0 is taken and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that fixed end. For (0,0,0)-(4,0,0) against (6,1,0)-(6,3,0), s clamps from 1.5
                // to 1, t comes out at -0.5 and becomes 0, s stays 1, and the result is 5.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        Vector3 diff = p1 + d1 * s - (p2 + d2 * t);
        return Vector3.Dot(diff, diff);
    }

    /// <summary>Distance between segment ab and a box, 0 when they meet.</summary>
    public static float SegmentBoxDistance(Vector3 a, Vector3 b, in WorldShape box)
    {
        if (Vector3.DistanceSquared(a, b) <= Epsilon)
        {
            return box.DistanceTo(a);
        }
        if (SegmentHitsBox(a, b, box))
        {
            return 0f;
        }
        // Distance to a convex set is convex along the segment: a golden-section search finds its minimum.
        const float invPhi = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - invPhi * (hi - lo), x2 = lo + invPhi * (hi - lo);
        float f1 = box.DistanceTo(Vector3.Lerp(a, b, x1)), f2 = box.DistanceTo(Vector3.Lerp(a, b, x2));
        // Each pass keeps about 0.618 of the interval and reuses one probe, so it costs a single
        // DistanceTo call. Forty passes shrink the interval to roughly 4e-9 of the segment.
        for (int i = 0; i < 40; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - invPhi * (hi - lo);
                f1 = box.DistanceTo(Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + invPhi * (hi - lo);
                f2 = box.DistanceTo(Vector3.Lerp(a, b, x2));
            }
        }
        // The probes only close in on an end of the segment, so both ends are measured directly in
        // case the minimum lies there.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(box.DistanceTo(a), box.DistanceTo(b)));
    }

    /// <summary>Whether segment ab passes through a box (slab test in the box's frame).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        // Left unnormalised, so t runs from 0 at a to 1 at b and the starting interval covers
        // exactly the segment.
        Vector3 d = b - a;
        Vector3 o = a - box.Center;
        float tMin = 0f, tMax = 1f;
        return Slab(Vector3.Dot(o, box.AxisX), Vector3.Dot(d, box.AxisX), box.HalfExtents.X, ref tMin, ref tMax)
            && Slab(Vector3.Dot(o, box.AxisY), Vector3.Dot(d, box.AxisY), box.HalfExtents.Y, ref tMin, ref tMax)
            && Slab(Vector3.Dot(o, box.AxisZ), Vector3.Dot(d, box.AxisZ), box.HalfExtents.Z, ref tMin, ref tMax);
    }

    /// <summary>Clips [tMin, tMax] of o + d·t to the slab |x| ≤ half; false when nothing is left.</summary>
    public static bool Slab(float o, float d, float half, ref float tMin, ref float tMax)
    {
        // Parallel to the slab, the line is either inside it for every t or for none, so the
        // interval stays untouched and no division by a tiny d takes place.
        if (MathF.Abs(d) < Epsilon)
        {
            return o >= -half && o <= half;
        }
        float inv = 1f / d;
        float t1 = (-half - o) * inv;
        float t2 = (half - o) * inv;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        // The interval only ever narrows, which lets callers chain one call per axis. With o = -3,
        // d = 4, half = 1 and [0, 1], the crossings are 0.5 and 1, leaving [0.5, 1].
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    /// <summary>Separating-axis test of two oriented boxes; touching counts as overlapping.</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        Vector3 t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, b))
            {
                return false;
            }
            if (Separated(axesB[i], t, a, b))
            {
                return false;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 axis = Vector3.Cross(axesA[i], axesB[j]);
                // Nearly parallel edges give a cross product too short to normalise reliably, and
                // the face axes already cover that case. Normalising keeps the slack in Separated
                // in world units.
                if (axis.LengthSquared() > 1e-8f && Separated(Vector3.Normalize(axis), t, a, b))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        float ra = Radius(axis, a);
        float rb = Radius(axis, b);
        // The small slack lets touching boxes, and gaps within rounding error, count as overlap.
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-6f;
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. A box with half extents of 1, turned 45
    /// degrees about Y, reaches 0.707 + 0.707 = 1.414 along world X.
    /// </summary>
    private static float Radius(Vector3 axis, in WorldShape box) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
