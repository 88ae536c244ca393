using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>
/// Moves a circle over the ground plane among footprints: swept contact, then slide along the
/// wall for the rest of the move. Because each leg is a continuous sweep rather than a jump, no
/// speed or frame time carries the circle through a wall, however thin.
/// </summary>
internal static class PlanarSlide
{
    /// <summary>Gap kept between the circle and a wall it stops against (world units).</summary>
    public const float Skin = 1e-3f;

    private const int MaxLegs = 6;
    private const int MaxPushIterations = 8;

    /// <summary>Moves p by delta; returns the end point. <paramref name="touched"/> tells whether any wall stopped or deflected it.</summary>
    public static Vector2 Move(Vector2 p, float radius, Vector2 delta, ReadOnlySpan<Footprint> walls, out bool touched)
    {
        touched = PushOut(ref p, radius, walls);
        Vector2 remaining = delta;
        Vector2 firstNormal = Vector2.Zero;
        for (int leg = 0; leg < MaxLegs; leg++)
        {
            float len = remaining.Length();
            if (len < 1e-7f)
            {
                break;
            }
            float tHit = float.PositiveInfinity;
            Vector2 n = Vector2.Zero;
            for (int i = 0; i < walls.Length; i++)
            {
                if (walls[i].SweepCircle(p, remaining, radius, out float t, out Vector2 wn) && t < tHit)
                {
                    tHit = t;
                    n = wn;
                }
            }
            if (float.IsPositiveInfinity(tHit))
            {
                p += remaining;
                break;
            }
            touched = true;
            float travel = MathF.Max(0f, tHit - Skin / len);
            p += remaining * travel;
            remaining *= 1f - tHit;
            remaining -= n * Vector2.Dot(remaining, n);
            if (firstNormal == Vector2.Zero)
            {
                firstNormal = n;
            }
            else if (Vector2.Dot(remaining, firstNormal) < 0f)
            {
                // Squeezed between two walls: on a plane two blocking walls leave no way on.
                break;
            }
        }
        touched |= PushOut(ref p, radius, walls);
        return p;
    }

    /// <summary>Pushes the circle out of any wall it overlaps; true when it had to move.</summary>
    public static bool PushOut(ref Vector2 p, float radius, ReadOnlySpan<Footprint> walls)
    {
        bool moved = false;
        for (int iter = 0; iter < MaxPushIterations; iter++)
        {
            bool any = false;
            for (int i = 0; i < walls.Length; i++)
            {
                float d = walls[i].SignedDistance(p);
                if (d < radius - 1e-5f)
                {
                    p += walls[i].OutwardNormal(p) * (radius - d + Skin * 0.5f);
                    any = true;
                }
            }
            if (!any)
            {
                break;
            }
            moved = true;
        }
        return moved;
    }
}
