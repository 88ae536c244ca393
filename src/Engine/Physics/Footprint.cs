using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>
/// A static obstacle seen from above: a circle or an oriented rectangle on the ground plane
/// (x, z packed as a Vector2's X, Y) spanning heights [YMin, YMax]. The character controller
/// slides against footprints and the navigation grid is baked from them. World units.
/// </summary>
internal struct Footprint
{
    public bool IsCircle;
    public Vector2 Center;
    public Vector2 AxisU;
    public Vector2 AxisV;
    public Vector2 Half;
    public float Radius;
    public float YMin;
    public float YMax;

    public static Footprint Circle(Vector2 center, float radius, float yMin, float yMax) =>
        new() { IsCircle = true, Center = center, Radius = radius, YMin = yMin, YMax = yMax };

    public static Footprint Rect(Vector2 center, Vector2 axisU, Vector2 half, float yMin, float yMax) =>
        new() { Center = center, AxisU = axisU, AxisV = new Vector2(-axisU.Y, axisU.X), Half = half, YMin = yMin, YMax = yMax };

    /// <summary>The footprint of a world shape: exact for upright boxes and capsules, the bounds' rectangle otherwise.</summary>
    public static Footprint FromShape(in WorldShape s)
    {
        const float upright = 0.9999f;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Circle(Flat(s.Center), s.Radius, s.Center.Y - s.Radius, s.Center.Y + s.Radius);
            case ShapeKind.Capsule:
                Vector3 d = s.SegmentB - s.SegmentA;
                if (d.X * d.X + d.Z * d.Z <= 1e-8f * MathF.Max(1f, d.LengthSquared()))
                {
                    return Circle(Flat(s.Center), s.Radius, s.Bounds.Min.Y, s.Bounds.Max.Y);
                }
                break;
            case ShapeKind.Box:
                if (MathF.Abs(s.AxisY.Y) >= upright)
                {
                    return UprightBox(s.Center, s.AxisX, s.HalfExtents.X, s.HalfExtents.Z, s);
                }
                if (MathF.Abs(s.AxisX.Y) >= upright)
                {
                    return UprightBox(s.Center, s.AxisY, s.HalfExtents.Y, s.HalfExtents.Z, s);
                }
                if (MathF.Abs(s.AxisZ.Y) >= upright)
                {
                    return UprightBox(s.Center, s.AxisX, s.HalfExtents.X, s.HalfExtents.Y, s);
                }
                break;
        }
        Aabb b = s.Bounds;
        return Rect(Flat((b.Min + b.Max) * 0.5f), Vector2.UnitX, Flat((b.Max - b.Min) * 0.5f), b.Min.Y, b.Max.Y);
    }

    // u is one horizontal axis; the other is perpendicular to it, which the rectangle's own
    // perpendicular matches up to a sign that a centred rectangle does not see.
    private static Footprint UprightBox(Vector3 c, Vector3 u, float hu, float hv, in WorldShape s) =>
        Rect(Flat(c), Vector2.Normalize(Flat(u)), new Vector2(hu, hv), s.Bounds.Min.Y, s.Bounds.Max.Y);

    /// <summary>Ground-plane coordinates (x, z) of a world point.</summary>
    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Whether the obstacle reaches into the height band [bottom, top].</summary>
    public readonly bool SpansHeights(float bottom, float top) => YMax > bottom && YMin < top;

    /// <summary>Signed distance from a ground point to the outline: negative inside.</summary>
    public readonly float SignedDistance(Vector2 p)
    {
        if (IsCircle)
        {
            return Vector2.Distance(p, Center) - Radius;
        }
        Vector2 d = p - Center;
        float dx = MathF.Abs(Vector2.Dot(d, AxisU)) - Half.X;
        float dy = MathF.Abs(Vector2.Dot(d, AxisV)) - Half.Y;
        float ox = MathF.Max(dx, 0f), oy = MathF.Max(dy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(dx, dy), 0f);
    }

    /// <summary>Unit direction in which moving away from the outline grows the distance fastest.</summary>
    public readonly Vector2 OutwardNormal(Vector2 p)
    {
        if (IsCircle)
        {
            Vector2 r = p - Center;
            return r.LengthSquared() > 1e-12f ? Vector2.Normalize(r) : Vector2.UnitX;
        }
        Vector2 d = p - Center;
        float lu = Vector2.Dot(d, AxisU), lv = Vector2.Dot(d, AxisV);
        float dx = MathF.Abs(lu) - Half.X, dy = MathF.Abs(lv) - Half.Y;
        if (dx <= 0f && dy <= 0f)
        {
            // Inside: leave through the nearest side.
            return dx > dy ? AxisU * MathF.Sign(lu == 0f ? 1f : lu) : AxisV * MathF.Sign(lv == 0f ? 1f : lv);
        }
        Vector2 local = new(lu - Math.Clamp(lu, -Half.X, Half.X), lv - Math.Clamp(lv, -Half.Y, Half.Y));
        Vector2 n = AxisU * local.X + AxisV * local.Y;
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : AxisU;
    }

    /// <summary>Distance between the outline and an axis-aligned rectangle [min, max]; 0 when they meet.</summary>
    public readonly float DistanceToRect(Vector2 min, Vector2 max)
    {
        if (IsCircle)
        {
            Vector2 q = Vector2.Clamp(Center, min, max);
            return MathF.Max(0f, Vector2.Distance(q, Center) - Radius);
        }
        Span<Vector2> mine = stackalloc Vector2[4];
        Corners(mine);
        if (RectsOverlap(mine, min, max))
        {
            return 0f;
        }
        // Two separated convex outlines are closest at a corner of one of them.
        float best = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            Vector2 q = Vector2.Clamp(mine[i], min, max);
            best = MathF.Min(best, Vector2.Distance(q, mine[i]));
        }
        Span<Vector2> theirs = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
        for (int i = 0; i < 4; i++)
        {
            best = MathF.Min(best, MathF.Max(0f, SignedDistance(theirs[i])));
        }
        return best;
    }

    private readonly void Corners(Span<Vector2> corners)
    {
        Vector2 u = AxisU * Half.X, v = AxisV * Half.Y;
        corners[0] = Center - u - v;
        corners[1] = Center + u - v;
        corners[2] = Center + u + v;
        corners[3] = Center - u + v;
    }

    private readonly bool RectsOverlap(ReadOnlySpan<Vector2> mine, Vector2 min, Vector2 max)
    {
        // Separating axes: the world axes, then this rectangle's own two.
        float mnx = float.PositiveInfinity, mxx = float.NegativeInfinity, mny = float.PositiveInfinity, mxy = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            mnx = MathF.Min(mnx, mine[i].X);
            mxx = MathF.Max(mxx, mine[i].X);
            mny = MathF.Min(mny, mine[i].Y);
            mxy = MathF.Max(mxy, mine[i].Y);
        }
        if (mxx < min.X || mnx > max.X || mxy < min.Y || mny > max.Y)
        {
            return false;
        }
        Vector2 c = (min + max) * 0.5f, e = (max - min) * 0.5f;
        for (int k = 0; k < 2; k++)
        {
            Vector2 axis = k == 0 ? AxisU : AxisV;
            float h = k == 0 ? Half.X : Half.Y;
            float rOther = e.X * MathF.Abs(axis.X) + e.Y * MathF.Abs(axis.Y);
            if (MathF.Abs(Vector2.Dot(c - Center, axis)) > h + rOther)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The outline's axis-aligned bounds on the ground plane.</summary>
    public readonly (Vector2 Min, Vector2 Max) FlatBounds()
    {
        if (IsCircle)
        {
            return (Center - new Vector2(Radius), Center + new Vector2(Radius));
        }
        Vector2 e = Vector2.Abs(AxisU) * Half.X + Vector2.Abs(AxisV) * Half.Y;
        return (Center - e, Center + e);
    }

    /// <summary>
    /// First contact of a circle of radius <paramref name="r"/> moving from p by delta (t in [0, 1])
    /// with the outline: the ray against the outline grown by r. A circle already touching and
    /// moving inward hits at t = 0.
    /// </summary>
    public readonly bool SweepCircle(Vector2 p, Vector2 delta, float r, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = Vector2.Zero;
        float sd = SignedDistance(p) - r;
        if (sd <= 0f)
        {
            normal = OutwardNormal(p);
            // Moving along the wall is no hit: only a move into it is.
            return Vector2.Dot(delta, normal) < -1e-5f * delta.Length();
        }
        if (IsCircle)
        {
            if (!RayCircle(p, delta, Center, Radius + r, out t))
            {
                return false;
            }
            normal = Vector2.Normalize(p + delta * t - Center);
            return true;
        }
        // In the rectangle's frame: two grown slabs and four corner circles.
        Vector2 d0 = p - Center;
        Vector2 lp = new(Vector2.Dot(d0, AxisU), Vector2.Dot(d0, AxisV));
        Vector2 ld = new(Vector2.Dot(delta, AxisU), Vector2.Dot(delta, AxisV));
        float best = float.PositiveInfinity;
        Vector2 bestLocalNormal = Vector2.Zero;
        RayLocalBox(lp, ld, new Vector2(Half.X + r, Half.Y), ref best, ref bestLocalNormal);
        RayLocalBox(lp, ld, new Vector2(Half.X, Half.Y + r), ref best, ref bestLocalNormal);
        for (int i = 0; i < 4; i++)
        {
            Vector2 corner = new((i & 1) == 0 ? -Half.X : Half.X, (i & 2) == 0 ? -Half.Y : Half.Y);
            if (RayCircle(lp, ld, corner, r, out float tc) && tc < best)
            {
                best = tc;
                bestLocalNormal = Vector2.Normalize(lp + ld * tc - corner);
            }
        }
        if (best > 1f)
        {
            return false;
        }
        t = best;
        normal = AxisU * bestLocalNormal.X + AxisV * bestLocalNormal.Y;
        return true;
    }

    private static void RayLocalBox(Vector2 p, Vector2 d, Vector2 half, ref float best, ref Vector2 n)
    {
        float tMin = 0f, tMax = 1f;
        Vector2 entry = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? p.X : p.Y;
            float dd = axis == 0 ? d.X : d.Y;
            float h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(dd) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return;
                }
                continue;
            }
            float t1 = (-h - o) / dd, t2 = (h - o) / dd;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                entry = axis == 0 ? new Vector2(sign, 0f) : new Vector2(0f, sign);
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return;
            }
        }
        if (entry != Vector2.Zero && tMin < best)
        {
            best = tMin;
            n = entry;
        }
    }

    private static bool RayCircle(Vector2 p, Vector2 d, Vector2 c, float r, out float t)
    {
        t = 0f;
        Vector2 m = p - c;
        float a = Vector2.Dot(d, d);
        if (a < 1e-18f)
        {
            return false;
        }
        float b = Vector2.Dot(m, d);
        float cc = Vector2.Dot(m, m) - r * r;
        if (cc > 0f && b > 0f)
        {
            return false;
        }
        float disc = b * b - a * cc;
        if (disc < 0f)
        {
            return false;
        }
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f)
        {
            t = 0f;
        }
        return t <= 1f;
    }
}
